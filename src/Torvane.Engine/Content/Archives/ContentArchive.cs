namespace Torvane.Engine;

/// <summary>
/// A loaded content archive: a validated file and the objects decoded out of it so far. An
/// asset is decoded the first time it is asked for and the same object is returned afterwards,
/// until the archive is unloaded. Assets are filtered by the type their entry names, resolved
/// before decoding; a scene-node template also answers for the components on its root.
/// <para>Opening an archive on a platform with a world registers every "scene" entry with the
/// world's scene manager, under the entry's name; unloading the archive takes them back.
/// Opening, unloading and the scene registrations happen on the main thread; loading assets is
/// safe from any thread (decoders run one at a time, under one lock shared by all archives, so
/// references between archives never deadlock).</para>
/// <para>Failures are exceptions: <see cref="ArchiveException"/> for a missing, unreadable or
/// damaged file, <see cref="AssetDecodeException"/> for an asset that cannot be decoded,
/// <see cref="InvalidOperationException"/> for use after unloading. The asynchronous forms never
/// throw: their operation completes with an empty result and <see cref="AsyncOp.Error"/> set.</para>
/// </summary>
public sealed class ContentArchive
{
    private static readonly object DecodeGate = new();

    private readonly ArchiveReader reader;
    private readonly Dictionary<string, object> decoded = new(StringComparer.Ordinal);
    private readonly HashSet<string> decoding = new(StringComparer.Ordinal);
    private readonly List<(SceneDefinition Definition, SceneDefinition? Previous)> registeredScenes = new();
    private readonly string[] sceneNames;
    private volatile bool unloaded;

    private ContentArchive(ArchiveReader reader, string path, ContentPlatform platform)
    {
        this.reader = reader;
        Path = path;
        Name = System.IO.Path.GetFileName(path);
        Platform = platform;
        var scenes = new List<string>();
        foreach (var entry in reader.Entries)
            if (entry.Kind == AssetKinds.Scene)
                scenes.Add(entry.Name);
        sceneNames = scenes.ToArray();
    }

    /// <summary>The archive's name: its file name.</summary>
    public string Name { get; }

    /// <summary>The file it was opened from (or the source name given for bytes in memory).</summary>
    public string Path { get; }

    public ContentPlatform Platform { get; }

    public IReadOnlyList<ArchiveEntry> Entries => reader.Entries;

    internal ArchiveReader Reader => reader;

    /// <summary>What the archive holds, in one number (<see cref="ArchiveReader.Fingerprint"/>).</summary>
    public uint Fingerprint => reader.Fingerprint;

    /// <summary>The names of the scenes this archive holds, in table order.</summary>
    public IReadOnlyList<string> SceneNames => sceneNames;

    public bool IsUnloaded => unloaded;

    /// <summary>Raised once, on the main thread, when the archive is unloaded (after its scenes
    /// are taken back and before its objects are released).</summary>
    public event Action<ContentArchive>? Unloaded;

    public bool Contains(string assetName) => reader.Find(assetName) is not null;

    public ArchiveEntry? GetEntry(string assetName) => reader.Find(assetName);

    /// <summary>Opens and validates the archive file at <paramref name="path"/> on
    /// <paramref name="platform"/> (<see cref="ContentPlatform.Current"/> when null). Main thread.</summary>
    public static ContentArchive LoadFromFile(string path, ContentPlatform? platform = null)
    {
        var reader = ArchiveReader.Open(path);
        return Attach(new ContentArchive(reader, path, platform ?? ContentPlatform.Current));
    }

    /// <summary>Reads and validates the archive file at <paramref name="path"/> on any thread,
    /// without joining <paramref name="platform"/>: its assets load, but it answers no
    /// references from other archives and its scenes are not loadable until
    /// <see cref="Attach"/> is called on the main thread.</summary>
    internal static ContentArchive OpenDetached(string path, ContentPlatform platform) =>
        new(ArchiveReader.Open(path), path, platform);

    /// <summary>Joins an archive opened by <see cref="OpenDetached"/> to its platform. Main thread.</summary>
    internal void Attach() => Attach(this);

    /// <summary>Opens an archive held in memory; <paramref name="path"/> gives its name. Main thread.</summary>
    public static ContentArchive LoadFromMemory(byte[] bytes, string path, ContentPlatform? platform = null)
    {
        var reader = ArchiveReader.FromBytes(bytes, path);
        return Attach(new ContentArchive(reader, path, platform ?? ContentPlatform.Current));
    }

    /// <summary>Reads and validates the archive file off the main thread; the operation completes
    /// on the platform's main thread, where the archive is then registered.</summary>
    public static ArchiveLoadOp LoadFromFileAsync(string path, ContentPlatform? platform = null)
    {
        var target = platform ?? ContentPlatform.Current;
        var op = new ArchiveLoadOp(path);
        Background(target, () =>
        {
            try
            {
                var archive = new ContentArchive(ArchiveReader.Open(path), path, target);
                target.MainThread.Post(() => op.Finish(Attach(archive), null));
            }
            catch (Exception exception)
            {
                var message = exception is ArchiveException ? exception.Message : $"{path}: {exception.Message}";
                target.MainThread.Post(() => op.Finish(null, message));
            }
        }, () => op.Finish(null, $"{path}: the load could not be started"));
        return op;
    }

    /// <summary>The asset <paramref name="assetName"/> if it is a <typeparamref name="T"/>, else null.</summary>
    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>The asset <paramref name="assetName"/> if it is a <paramref name="type"/>, else null.</summary>
    public object? LoadAsset(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfUnloaded();
        var entry = reader.Find(assetName);
        if (entry is null || !MayMatch(entry, type))
            return null;
        return Convert(Decode(entry), type);
    }

    /// <summary>Every asset that is a <typeparamref name="T"/>, in table order.</summary>
    public T[] LoadAllAssets<T>() where T : class
    {
        var all = LoadAllAssets(typeof(T));
        var typed = new T[all.Length];
        for (var i = 0; i < all.Length; i++)
            typed[i] = (T)all[i];
        return typed;
    }

    /// <summary>Every asset that is a <paramref name="type"/>, in table order.</summary>
    public object[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfUnloaded();
        var results = new List<object>();
        foreach (var entry in reader.Entries)
        {
            if (!MayMatch(entry, type))
                continue;
            if (Convert(Decode(entry), type) is { } match)
                results.Add(match);
        }
        return results.ToArray();
    }

    public AssetLoadOp LoadAssetAsync<T>(string assetName) where T : class => LoadAssetAsync(assetName, typeof(T));

    /// <summary>Decodes <paramref name="assetName"/> off the main thread; the operation yields
    /// it (or nothing) on the main thread.</summary>
    public AssetLoadOp LoadAssetAsync(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(type);
        return StartAsync(() => LoadAsset(assetName, type) is { } asset ? [asset] : []);
    }

    public AssetLoadOp LoadAllAssetsAsync<T>() where T : class => LoadAllAssetsAsync(typeof(T));

    /// <summary>Decodes every asset of <paramref name="type"/> off the main thread.</summary>
    public AssetLoadOp LoadAllAssetsAsync(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return StartAsync(() => LoadAllAssets(type));
    }

    /// <summary>
    /// Closes the archive: its scenes are no longer loadable and it no longer answers references.
    /// With <paramref name="unloadAllLoadedObjects"/>, the objects decoded from it are released
    /// too (disposable ones are disposed); without, they stay usable by whoever holds them.
    /// A second call does nothing. Main thread.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded)
            return;
        unloaded = true;
        Platform.Untrack(this);
        UnregisterScenes();
        try
        {
            Unloaded?.Invoke(this);
        }
        catch (Exception exception)
        {
            Platform.Log.Exception(exception, $"A listener to the unloading of {Path} failed");
        }
        object[] objects;
        lock (DecodeGate)
        {
            objects = [.. decoded.Values];
            decoded.Clear();
        }
        if (!unloadAllLoadedObjects)
            return;
        foreach (var item in objects)
        {
            if (item is not IDisposable disposable)
                continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception exception)
            {
                Platform.Log.Exception(exception, $"Releasing an asset of {Path} failed");
            }
        }
    }

    public override string ToString() => $"ContentArchive '{Name}'";

    private static ContentArchive Attach(ContentArchive archive)
    {
        archive.Platform.Track(archive);
        archive.RegisterScenes();
        return archive;
    }

    private void RegisterScenes()
    {
        var scenes = Platform.World?.Scenes;
        if (scenes is null)
            return;
        foreach (var name in sceneNames)
        {
            var definition = new ArchiveScene(name, this);
            registeredScenes.Add((definition, scenes.GetDefinition(name)));
            scenes.Register(definition);
        }
    }

    private void UnregisterScenes()
    {
        var scenes = Platform.World?.Scenes;
        if (scenes is null)
            return;
        // NOTE: a scene this archive shadowed (a built-in of the same name) becomes loadable again.
        for (var i = registeredScenes.Count - 1; i >= 0; i--)
        {
            var (definition, previous) = registeredScenes[i];
            if (scenes.Unregister(definition) && previous is not null)
                scenes.Register(previous);
        }
        registeredScenes.Clear();
    }

    private AssetLoadOp StartAsync(Func<object[]> load)
    {
        var op = new AssetLoadOp();
        var platform = Platform;
        Background(platform, () =>
        {
            try
            {
                var assets = load();
                platform.MainThread.Post(() => op.Finish(assets, null));
            }
            catch (Exception exception)
            {
                var message = exception is ArchiveException ? exception.Message : $"{Path}: {exception.Message}";
                platform.MainThread.Post(() => op.Finish([], message));
            }
        }, () => op.Finish([], $"{Path}: the load could not be started"));
        return op;
    }

    private static void Background(ContentPlatform platform, Action work, Action failedToStart)
    {
        try
        {
            platform.RunInBackground(work);
        }
        catch (Exception exception)
        {
            platform.Log.Exception(exception, "Starting a content load failed");
            platform.MainThread.Post(failedToStart);
        }
    }

    private bool MayMatch(ArchiveEntry entry, Type type)
    {
        if (type == typeof(object))
            return true;
        var entryType = Platform.Decoders.ResolveType(entry.TypeName);
        if (entryType is null)
            return false;
        if (type.IsAssignableFrom(entryType))
            return true;
        return entryType == typeof(SceneNode) && (type.IsInterface || typeof(SceneComponent).IsAssignableFrom(type));
    }

    private static object? Convert(object value, Type type)
    {
        if (type.IsInstanceOfType(value))
            return value;
        if (value is SceneNode node)
            foreach (var component in node.Components)
                if (type.IsInstanceOfType(component))
                    return component;
        return null;
    }

    private object Decode(ArchiveEntry entry)
    {
        lock (DecodeGate)
        {
            ThrowIfUnloaded();
            if (decoded.TryGetValue(entry.Name, out var cached))
                return cached;
            if (!decoding.Add(entry.Name))
                throw new AssetDecodeException(Path, entry.Name, "its references lead back to itself");
            try
            {
                var decoder = Platform.Decoders.Find(entry.Kind)
                    ?? throw new AssetDecodeException(Path, entry.Name, $"no decoder reads entries of kind '{entry.Kind}'");
                object? result;
                try
                {
                    var context = new AssetDecodeContext(this, entry);
                    result = decoder is IDeferringAssetDecoder deferring
                        ? deferring.Decode(context)
                        : decoder.Decode(reader.GetPayload(entry), context);
                }
                catch (ArchiveException)
                {
                    throw;
                }
                catch (Exception exception)
                {
                    throw new AssetDecodeException(Path, entry.Name, exception.Message, exception);
                }
                if (result is null)
                    throw new AssetDecodeException(Path, entry.Name, $"the '{entry.Kind}' decoder produced nothing");
                var declared = Platform.Decoders.ResolveType(entry.TypeName);
                if (declared is not null && !declared.IsInstanceOfType(result))
                    throw new AssetDecodeException(Path, entry.Name, $"the entry says {entry.TypeName} but its decoder produced {result.GetType().FullName}");
                if (result is DataAsset asset)
                    asset.Name = entry.Name;
                decoded[entry.Name] = result;
                return result;
            }
            finally
            {
                decoding.Remove(entry.Name);
            }
        }
    }

    private void ThrowIfUnloaded()
    {
        if (unloaded)
            throw new InvalidOperationException($"The archive {Path} was unloaded.");
    }

    /// <summary>A scene of an archive, decoded when it is first loaded.</summary>
    private sealed class ArchiveScene(string name, ContentArchive archive) : SceneDefinition(name)
    {
        public override void Populate(Scene scene)
        {
            var definition = archive.LoadAsset<SceneDefinition>(Name)
                ?? throw new AssetDecodeException(archive.Path, Name, "the scene entry does not decode to a scene");
            definition.Populate(scene);
        }
    }
}
