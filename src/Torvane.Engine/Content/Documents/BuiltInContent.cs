namespace Torvane.Engine.Content;

/// <summary>
/// The content the application ships outside the archive folder: the built-in archive
/// <c>Resources/builtin</c> of the read-only content directory, made by the content build from
/// <c>content/builtin/</c>. Loading it puts every asset that is not a scene into the world's
/// <see cref="GameWorld.Resources"/> under its name, and makes every scene loadable by name.
/// </summary>
public sealed class BuiltInContent
{
    /// <summary>The archive's name; <c>@builtin:Name</c> refers to one of its assets.</summary>
    public const string ArchiveName = "builtin";

    /// <summary>The folder of the content directory that holds it.</summary>
    public const string FolderName = "Resources";

    /// <summary>The scene the application loads first.</summary>
    public const string StartSceneName = "Start";

    private BuiltInContent(ContentArchive archive) => Archive = archive;

    public ContentArchive Archive { get; }

    /// <summary>The names of the built-in scenes.</summary>
    public IReadOnlyList<string> SceneNames => Archive.SceneNames;

    /// <summary>The first scene to load, or null when the content has none.</summary>
    public string? StartScene => Archive.SceneNames.Contains(StartSceneName) ? StartSceneName : null;

    /// <summary>Path of the built-in archive under <paramref name="contentDirectory"/>.</summary>
    public static string PathIn(string contentDirectory) => Path.Combine(contentDirectory, FolderName, ArchiveName);

    /// <summary>
    /// Sets up content loading for <paramref name="world"/> and loads the built-in content: a
    /// <see cref="ContentPlatform"/> on <paramref name="contentDirectory"/> (the executable's
    /// folder when null) becomes <see cref="ContentPlatform.Current"/>, with the content
    /// decoders registered, and the built-in archive is loaded on it. A missing or damaged
    /// archive throws an <see cref="ArchiveException"/> naming the file.
    /// </summary>
    public static BuiltInContent Load(GameWorld world, string? contentDirectory = null)
    {
        var platform = new ContentPlatform(contentDirectory, world);
        ContentDecoders.Register(platform.Decoders);
        ContentPlatform.Current = platform;
        return Load(world, platform);
    }

    /// <summary>Loads the built-in archive of <paramref name="platform"/>'s content directory
    /// into <paramref name="world"/>: <see cref="Read"/>, then <see cref="AddTo"/>. Main thread.</summary>
    public static BuiltInContent Load(GameWorld world, ContentPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(world);
        var content = Read(platform);
        content.AddTo(world);
        return content;
    }

    /// <summary>
    /// Reads and validates the built-in archive of <paramref name="platform"/>'s content
    /// directory and decodes every asset that is not a scene, on any thread: nothing of a world
    /// is touched, so it can run while the window opens. <see cref="AddTo"/> then hands it to the
    /// world on the main thread. A missing or damaged archive throws an
    /// <see cref="ArchiveException"/> naming the file.
    /// </summary>
    public static BuiltInContent Read(ContentPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ContentDecoders.Register(platform.Decoders);
        var archive = ContentArchive.OpenDetached(PathIn(platform.ContentDirectory), platform);
        var assets = new List<(string, object)>();
        foreach (var entry in archive.Entries)
        {
            if (entry.Kind != AssetKinds.Scene && archive.LoadAsset(entry.Name, typeof(object)) is { } asset)
                assets.Add((entry.Name, asset));
        }
        return new BuiltInContent(archive) { assets = assets };
    }

    private List<(string Name, object Asset)>? assets;

    /// <summary>Main thread, once: the archive joins its platform's loaded archives, its scenes
    /// become loadable in <paramref name="world"/> and every other asset is one of the world's
    /// resources under its name.</summary>
    public void AddTo(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var decoded = assets ?? throw new InvalidOperationException("The built-in content was added to a world already.");
        assets = null;
        // A platform with this world registers the scenes as the archive joins it.
        Archive.Attach();
        if (Archive.Platform.World != world)
            foreach (var name in Archive.SceneNames)
                world.Scenes.Register(Archive.LoadAsset<SceneDefinition>(name)!);
        foreach (var (name, asset) in decoded)
            world.Resources.Register(name, asset);
    }
}
