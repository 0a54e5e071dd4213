namespace Torvane.Engine;

/// <summary>
/// What content loading needs from its surroundings: the read-only content directory, the
/// platform's path join, the decoders, the world whose main thread receives the completions of
/// asynchronous loads and whose scene manager learns the scenes of loaded archives, and the set
/// of archives loaded through it (references between assets resolve among them).
/// <para>The host creates one when it creates its world and sets <see cref="Current"/>; code
/// without a platform at hand (the archive package's static facade) uses <see cref="Current"/>.
/// Until a host sets it, <see cref="Current"/> is a platform on
/// <see cref="AppContext.BaseDirectory"/> without a world: synchronous loads work, scenes are not
/// registered, and asynchronous completions wait in its own <see cref="MainThread"/> queue until
/// someone drains it. Tests set their own and put back the old one.</para>
/// </summary>
public sealed class ContentPlatform
{
    private static ContentPlatform? current;

    private readonly object gate = new();
    private readonly List<ContentArchive> loaded = new();

    /// <param name="contentDirectory">The read-only content directory (archives live in its
    /// "Bundles" folder); <see cref="AppContext.BaseDirectory"/> when null.</param>
    /// <param name="world">The world whose main thread and scenes content uses; may be null.</param>
    /// <param name="decoders">The decoders; <see cref="AssetDecoderRegistry.Default"/> when null.</param>
    public ContentPlatform(string? contentDirectory = null, GameWorld? world = null, AssetDecoderRegistry? decoders = null)
    {
        ContentDirectory = contentDirectory ?? AppContext.BaseDirectory;
        World = world;
        Decoders = decoders ?? AssetDecoderRegistry.Default;
        MainThread = world?.MainThread ?? new MainThreadQueue();
    }

    /// <summary>The platform of the running game (see the type's summary).</summary>
    public static ContentPlatform Current
    {
        get => Volatile.Read(ref current) ?? InitialiseDefault();
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public string ContentDirectory { get; }

    public GameWorld? World { get; }

    public AssetDecoderRegistry Decoders { get; }

    /// <summary>Where asynchronous loads post their completions: the world's queue, or an own one.</summary>
    public MainThreadQueue MainThread { get; }

    public Log Log => World?.Log ?? Log.Shared;

    /// <summary>
    /// Runs the off-main-thread part of an asynchronous load (reading, validating, decoding).
    /// The thread pool by default; a test may run the work inline so completions are posted in
    /// the order the loads started.
    /// </summary>
    public Action<Action> RunInBackground { get; set; } = static work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    /// <summary>The platform's path join.</summary>
    public string Combine(string first, string second) => Path.Combine(first, second);

    /// <summary>Opens the archive file at <paramref name="path"/> (see <see cref="ContentArchive.LoadFromFile"/>).</summary>
    public ContentArchive LoadArchive(string path) => ContentArchive.LoadFromFile(path, this);

    /// <summary>Opens the archive file at <paramref name="path"/> off the main thread.</summary>
    public ArchiveLoadOp LoadArchiveAsync(string path) => ContentArchive.LoadFromFileAsync(path, this);

    /// <summary>Requests the load of the scene <paramref name="sceneName"/> in the world; without a
    /// world the operation fails at once.</summary>
    public AsyncOp LoadSceneAsync(string sceneName, SceneLoadMode mode)
    {
        if (World is null)
            return NoWorld($"Scene '{sceneName}' cannot be loaded: the content platform has no world.");
        return World.Scenes.LoadScene(sceneName, mode);
    }

    /// <summary>Requests the unload of the scene <paramref name="sceneName"/> in the world; without a
    /// world the operation fails at once.</summary>
    public AsyncOp UnloadSceneAsync(string sceneName)
    {
        if (World is null)
            return NoWorld($"Scene '{sceneName}' cannot be unloaded: the content platform has no world.");
        return World.Scenes.UnloadSceneAsync(sceneName);
    }

    /// <summary>The most recently loaded archive called <paramref name="archiveName"/> that is
    /// still loaded, or null. Safe from any thread.</summary>
    public ContentArchive? FindLoaded(string archiveName)
    {
        lock (gate)
        {
            for (var i = loaded.Count - 1; i >= 0; i--)
                if (loaded[i].Name == archiveName)
                    return loaded[i];
        }
        return null;
    }

    /// <summary>The archives loaded through this platform, oldest first (a copy).</summary>
    public ContentArchive[] GetLoadedArchives()
    {
        lock (gate)
            return loaded.ToArray();
    }

    internal void Track(ContentArchive archive)
    {
        lock (gate)
            loaded.Add(archive);
    }

    internal void Untrack(ContentArchive archive)
    {
        lock (gate)
            loaded.Remove(archive);
    }

    private AsyncOp NoWorld(string message)
    {
        Log.Error(message);
        var op = new AsyncOp();
        op.Fail(message);
        return op;
    }

    private static ContentPlatform InitialiseDefault()
    {
        Interlocked.CompareExchange(ref current, new ContentPlatform(), null);
        return current!;
    }
}
