using Torvane.Desktop.Demo;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Desktop;

/// <summary>
/// Decides which scenes the world can load and which one it starts in. The content directory
/// is checked and the built-in content read off the main thread (<see cref="Begin"/>, while the
/// window opens), and handed to the world on the main thread (<see cref="Choose"/>), so nothing
/// of the world runs elsewhere.
/// </summary>
internal sealed class StartScene
{
    public const string CannotStart = "Torvane cannot start";

    private readonly GameWorld world;
    private readonly DesktopOptions options;
    private readonly string directory;
    private readonly Task<Reading> reading;

    private StartScene(GameWorld world, DesktopOptions options, string directory, Task<Reading> reading)
    {
        this.world = world;
        this.options = options;
        this.directory = directory;
        this.reading = reading;
    }

    /// <summary>The check and reading of the content: the host waits for it before the world starts.</summary>
    public Task Loading => reading;

    /// <summary>Makes a content platform on <paramref name="contentDirectory"/> (the executable's
    /// folder when null) <see cref="ContentPlatform.Current"/>, and starts checking the folder
    /// and reading its built-in content on a worker.</summary>
    public static StartScene Begin(GameWorld world, DesktopOptions options, string? contentDirectory = null)
    {
        // NOTE: the path is made absolute here, on the main thread: the window host changes the
        // working directory while the window opens, and the worker reads meanwhile.
        var directory = Path.GetFullPath(contentDirectory ?? AppContext.BaseDirectory);
        var platform = new ContentPlatform(directory, world);
        ContentPlatform.Current = platform;
        return new StartScene(world, options, directory, Task.Run(() => Read(platform, directory)));
    }

    /// <summary>
    /// Main thread, once the content is read: makes it the world's, registers the demo, and
    /// returns the name of the first scene: the demo with <c>--demo</c>, the scene asked for with
    /// <c>--scene</c>, else the game's start scene. Without its content (or with content it cannot
    /// read) the game does not start: the world fails with a message naming the folder it looked
    /// in, shows its fault screen, and null is returned. Only <c>--demo</c> runs without content.
    /// </summary>
    public string? Choose()
    {
        var (content, missing, damaged) = reading.GetAwaiter().GetResult();
        DemoScene.Register(world);
        if (options.Demo)
        {
            // The demo needs nothing of the content, but a scene it is asked to load may.
            content?.AddTo(world);
            if (damaged is not null)
                world.Log.Warning($"The built-in content could not be loaded: {damaged}");
            return DemoScene.Name;
        }
        if (missing is not null)
            return Fail(missing);
        if (damaged is not null)
            return Fail($"The game's content is damaged: {damaged}.");
        content!.AddTo(world);
        if (options.Scene is { } asked)
            return asked;
        return content.StartScene ?? Fail($"The game's content in '{directory}' has no scene '{BuiltInContent.StartSceneName}' to start in.");
    }

    /// <summary>What the worker found: the content, or why there is none.</summary>
    private readonly record struct Reading(BuiltInContent? Content, string? Missing, string? Damaged);

    private static Reading Read(ContentPlatform platform, string directory)
    {
        if (InstalledContent.Check(directory) is { } missing)
            return new Reading(null, missing, null);
        try
        {
            var content = BuiltInContent.Read(platform);
            // The scenes are decoded here too, so loading one on the main thread only builds it.
            foreach (var scene in content.SceneNames)
                content.Archive.LoadAsset<SceneDefinition>(scene);
            return new Reading(content, null, null);
        }
        catch (ArchiveException exception)
        {
            return new Reading(null, null, exception.Message);
        }
    }

    private string? Fail(string problem)
    {
        world.Fail(new GameFault(CannotStart, $"{problem}\n\nReinstall the game, or start it from the folder that holds its content (Bundles and Resources)."));
        return null;
    }
}
