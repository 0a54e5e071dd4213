using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Crateflow;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// Content loading on a synthetic content set shaped like the shipped game's: ten archives
/// (records, sprites, clips, templates, scenes; about 2 MB) under a manifest with dependencies.
/// Targets: opening the manifest and loading every archive under 50 ms; decoding ~30 records
/// out of an opened archive under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class ArchiveBenchmarks
{
    private string root = "";
    private ContentPlatform platform = null!;
    private string[] archiveNames = [];
    private byte[] cardArchive = [];
    private ContentArchive warmCards = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Shared.Writer = null;
        root = Directory.CreateTempSubdirectory("torvane-bench-").FullName;
        var bundles = Path.Combine(root, BundleResources.PATH_IN_STREAMING_ASSETS);
        var decoders = new AssetDecoderRegistry();
        decoders.Register(new FieldRecordDecoder());
        decoders.RegisterType(typeof(BenchCard));
        platform = new ContentPlatform(root, decoders: decoders);
        archiveNames = SyntheticContent.Write(bundles);
        cardArchive = File.ReadAllBytes(Path.Combine(bundles, "basiccards"));
        warmCards = ContentArchive.LoadFromMemory(cardArchive, "warm-basiccards", platform);
        warmCards.LoadAllAssets<BenchCard>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var archive in platform.GetLoadedArchives())
            archive.Unload(true);
        Directory.Delete(root, true);
    }

    /// <summary>A new provider (which reads the manifest) loads every archive of the set; then
    /// all of them are closed again so the next run starts cold.</summary>
    [Benchmark]
    public int OpenManifestAndLoadEveryArchive()
    {
        var provider = new BundleResourcesProvider(platform);
        foreach (var name in archiveNames)
            provider.LoadBundle(name);
        var count = provider.GetDebugInterface().GetCurrentLoadedBundles().Count;
        foreach (var archive in platform.GetLoadedArchives())
            archive.Unload(true);
        return count;
    }

    /// <summary>Opening the card archive from memory and decoding its 30 cards (nothing cached).</summary>
    [Benchmark]
    public int LoadAllCardsCold()
    {
        var archive = ContentArchive.LoadFromMemory(cardArchive, "basiccards", platform);
        var cards = archive.LoadAllAssets<BenchCard>();
        archive.Unload(true);
        return cards.Length;
    }

    /// <summary>The same call on an archive whose cards were decoded before.</summary>
    [Benchmark]
    public int LoadAllCardsWarm() => warmCards.LoadAllAssets<BenchCard>().Length;
}

/// <summary>A card-like record: the kind of object the card archive holds.</summary>
public sealed class BenchCard : DataAsset
{
    public string Title = "";
    public string Description = "";
    public int Cost;
    public int Rarity;
    public float Weight;
    public bool Exhaust;
    public List<string> Actions = new();
}

/// <summary>Decodes "field=value" lines onto the authored fields of the entry's type, the way a
/// text-sourced record decoder does.</summary>
public sealed class FieldRecordDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Record;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        var type = context.ResolveType(context.Entry.TypeName) ?? throw context.Error("unknown type");
        var record = Activator.CreateInstance(type)!;
        foreach (var line in Encoding.UTF8.GetString(payload.Span).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var separator = line.IndexOf('=');
            var field = AuthoredFields.Find(type, line[..separator]) ?? throw context.Error($"unknown field {line[..separator]}");
            var text = line[(separator + 1)..];
            object value = field.FieldType == typeof(List<string>)
                ? text.Split(',').ToList()
                : Convert.ChangeType(text, field.FieldType, CultureInfo.InvariantCulture);
            field.SetValue(record, value);
        }
        return record;
    }
}

/// <summary>Writes the synthetic content set; answers the names of its archives.</summary>
public static class SyntheticContent
{
    public static string[] Write(string bundles)
    {
        var random = new Random(5);
        var archives = new (string Name, string[] Dependencies, ArchiveWriter Writer)[]
        {
            ("basiccards", ["cardart", "actions"], Cards()),
            ("actions", [], Records("action", 20, random)),
            ("cardart", ["sharedart"], Blobs("card-sprite", AssetKinds.Sprite, 40, 4096, random)),
            ("sharedart", [], Blobs("sprite", AssetKinds.Sprite, 60, 4096, random)),
            ("wallbasicmodules", ["sharedart"], Blobs("wall", AssetKinds.Sprite, 24, 4096, random)),
            ("audio", [], Blobs("clip", AssetKinds.Clip, 15, 64 * 1024, random)),
            ("templates", ["sharedart", "audio"], Blobs("template", AssetKinds.Template, 15, 2048, random)),
            ("rooms", ["templates", "wallbasicmodules"], Records("room", 25, random)),
            ("tutorial-scenes", ["templates", "basiccards"], Blobs("Tutorial", AssetKinds.Scene, 8, 8192, random)),
            ("ui", ["sharedart"], Blobs("panel", AssetKinds.Template, 12, 4096, random)),
        };
        var manifest = new ArchiveManifest(archives.Select(a => new KeyValuePair<string, IReadOnlyList<string>>(a.Name, a.Dependencies)));
        var manifestWriter = new ArchiveWriter();
        manifest.AddTo(manifestWriter);
        manifestWriter.Write(Path.Combine(bundles, BundleResources.PATH_IN_STREAMING_ASSETS));
        foreach (var (name, _, writer) in archives)
            writer.Write(Path.Combine(bundles, name));
        return archives.Select(a => a.Name).ToArray();
    }

    private static ArchiveWriter Cards()
    {
        var writer = new ArchiveWriter();
        for (var i = 0; i < 30; i++)
        {
            var text = $"Title=Card {i}\nDescription=Deal {i} damage to every enemy in reach and gain {i % 4} shield.\n" +
                       $"Cost={i % 3}\nRarity={i % 4}\nWeight={1.5 + i}\nExhaust={i % 5 == 0}\nActions=attack-{i},defend-{i % 7}\n";
            writer.Add("card-" + i, AssetKinds.Record, typeof(BenchCard).FullName!, Encoding.UTF8.GetBytes(text));
        }
        return writer;
    }

    private static ArchiveWriter Records(string prefix, int count, Random random) =>
        Blobs(prefix, AssetKinds.Record, count, 600, random);

    private static ArchiveWriter Blobs(string prefix, string kind, int count, int size, Random random)
    {
        var writer = new ArchiveWriter();
        var payload = new byte[size];
        for (var i = 0; i < count; i++)
        {
            random.NextBytes(payload);
            writer.Add($"{prefix}-{i}", kind, "Torvane.Engine.DataAsset", payload);
        }
        return writer;
    }
}
