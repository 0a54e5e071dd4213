using System.Text;
using Torvane.Authoring;
using Torvane.Engine;

namespace Crateflow.Tests;

/// <summary>Tests here change the static facade and the current content platform.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticContentCollection
{
    public const string Name = "Static content state";
}

public sealed class Card : DataAsset
{
    public string Text = "";
}

public sealed class Relic : DataAsset
{
}

/// <summary>Payload "relic" makes a <see cref="Relic"/>, "boom" fails, anything else a <see cref="Card"/>.</summary>
public sealed class CardDecoder : IAssetDecoder
{
    public string Kind => "card";

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        var text = Encoding.UTF8.GetString(payload.Span);
        return text switch
        {
            "boom" => throw new InvalidDataException("unreadable card"),
            "relic" => new Relic(),
            _ => new Card { Text = text },
        };
    }
}

/// <summary>A scene whose payload names its one root node.</summary>
public sealed class RootSceneDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Scene;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        var root = Encoding.UTF8.GetString(payload.Span);
        return SceneDefinition.FromBuilder(context.Entry.Name, scene => scene.AddRoot(new SceneNode(root)));
    }
}

/// <summary>
/// A content directory in a temporary folder with a headless world and a captured log, made the
/// current platform for the test's life. Background work runs inline, so each asynchronous load
/// posts its completion when it starts; with <see cref="Hold"/> the test runs them in any order.
/// </summary>
public sealed class ContentSet : IDisposable
{
    private readonly ContentPlatform previous;
    private readonly List<ContentArchive> watched = new();

    public ContentSet()
    {
        Root = Directory.CreateTempSubdirectory("crateflow-").FullName;
        Bundles = Path.Combine(Root, "Bundles");
        Directory.CreateDirectory(Bundles);
        Log = new Log { Writer = null };
        Log.StartCapture();
        Host = new HeadlessHost(new WorldSettings { Log = Log });
        var decoders = new AssetDecoderRegistry();
        decoders.Register(new CardDecoder());
        decoders.Register(new RootSceneDecoder());
        decoders.RegisterType(typeof(Card));
        decoders.RegisterType(typeof(Relic));
        Platform = new ContentPlatform(Root, Host.World, decoders) { RunInBackground = work => work() };
        previous = ContentPlatform.Current;
        ContentPlatform.Current = Platform;
        BundleResources.ResetProvider();
    }

    public string Root { get; }
    public string Bundles { get; }
    public Log Log { get; }
    public HeadlessHost Host { get; }
    public ContentPlatform Platform { get; }
    public MainThreadQueue MainThread => Host.World.MainThread;

    /// <summary>Archive names in the order they were unloaded (of archives opened so far).</summary>
    public List<string> UnloadOrder { get; } = new();

    /// <summary>The standard set: a depends on b and c, b on c; d stands alone.</summary>
    public static ContentSet Standard()
    {
        var set = new ContentSet();
        set.Manifest(("a", ["b", "c"]), ("b", ["c"]), ("c", []), ("d", []));
        foreach (var name in new[] { "a", "b", "c", "d" })
            set.Cards(name, ("card-" + name, name.ToUpperInvariant()));
        return set;
    }

    public void Manifest(params (string Name, string[] Direct)[] archives)
    {
        var manifest = new ArchiveManifest(archives.Select(a => new KeyValuePair<string, IReadOnlyList<string>>(a.Name, a.Direct)));
        var writer = new ArchiveWriter();
        manifest.AddTo(writer);
        writer.Write(Path.Combine(Bundles, "Bundles"));
    }

    /// <summary>Writes a manifest that also records what each of <paramref name="archives"/>
    /// holds, as the content build's does: the fingerprint of each archive file written so far.</summary>
    public void ManifestWithIdentities(params (string Name, string[] Direct)[] archives)
    {
        var fingerprints = archives.ToDictionary(a => a.Name, a => ArchiveReader.Open(Path.Combine(Bundles, a.Name)).Fingerprint);
        var manifest = new ArchiveManifest(archives.Select(a => new KeyValuePair<string, IReadOnlyList<string>>(a.Name, a.Direct)), fingerprints);
        var writer = new ArchiveWriter();
        manifest.AddTo(writer);
        writer.Write(Path.Combine(Bundles, "Bundles"));
    }

    public void Cards(string archive, params (string Name, string Text)[] cards)
    {
        var writer = new ArchiveWriter();
        foreach (var (name, text) in cards)
            writer.Add(name, "card", (text == "relic" ? typeof(Relic) : typeof(Card)).FullName!, Encoding.UTF8.GetBytes(text));
        writer.Write(Path.Combine(Bundles, archive));
    }

    public void Scenes(string archive, params string[] scenes)
    {
        var writer = new ArchiveWriter();
        foreach (var scene in scenes)
            writer.Add(scene, AssetKinds.Scene, typeof(SceneDefinition).FullName!, Encoding.UTF8.GetBytes(scene + "-root"));
        writer.Write(Path.Combine(Bundles, archive));
    }

    public void Damage(string archive, byte[] bytes) => File.WriteAllBytes(Path.Combine(Bundles, archive), bytes);

    public void Hold() => MainThread.HoldCompletions = true;

    /// <summary>Runs every completion posted so far, in order.</summary>
    public void Drain()
    {
        MainThread.Drain();
        while (MainThread.Held.Count > 0)
            MainThread.RunHeld(0);
    }

    /// <summary>Moves posted completions into the held list (while holding).</summary>
    public void Collect() => MainThread.Drain();

    /// <summary>Names of the archives the platform holds open, oldest first.</summary>
    public string[] Open() => Platform.GetLoadedArchives().Select(a => a.Name).ToArray();

    /// <summary>Starts recording the unloading of every archive open now.</summary>
    public void WatchUnloads()
    {
        foreach (var archive in Platform.GetLoadedArchives())
        {
            if (watched.Contains(archive))
                continue;
            watched.Add(archive);
            archive.Unloaded += a => UnloadOrder.Add(a.Name);
        }
    }

    public string[] Lines(LogLevel level) => Log.Captured().Where(e => e.Level == level).Select(e => e.Message).ToArray();

    public string[] Infos => Lines(LogLevel.Info);
    public string[] Warnings => Lines(LogLevel.Warning);
    public string[] Errors => Lines(LogLevel.Error);

    public void Dispose()
    {
        BundleResources.ResetProvider();
        ContentPlatform.Current = previous;
        Directory.Delete(Root, true);
    }
}
