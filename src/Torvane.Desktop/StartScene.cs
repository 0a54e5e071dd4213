using Torvane.Desktop.Demo;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Desktop;

/// <summary>
/// Decides which scenes the world can load and which one it starts in. The built-in content is
/// read off the main thread (<see cref="Begin"/>, while the window opens) and handed to the
/// world on the main thread (<see cref="Choose"/>), so nothing of the world runs elsewhere.
/// </summary>
internal sealed class StartScene
{
    // NOTE: the game opens in its start scene; the demo is there for --demo, and stands in
    // only when the build made no content.
    private static readonly bool GameOpensByDefault = true;

    private readonly GameWorld world;
    private readonly DesktopOptions options;
    private readonly Task<(BuiltInContent? Content, string? Error)> reading;

    private StartScene(GameWorld world, DesktopOptions options, Task<(BuiltInContent?, string?)> reading)
    {
        this.world = world;
        this.options = options;
        this.reading = reading;
    }

    /// <summary>The reading of the built-in content: the host waits for it before the world starts.</summary>
    public Task Loading => reading;

    /// <summary>Makes a content platform on <paramref name="contentDirectory"/> (the executable's
    /// folder when null) <see cref="ContentPlatform.Current"/> and starts reading its built-in
    /// content on a worker, when the build made it.</summary>
    public static StartScene Begin(GameWorld world, DesktopOptions options, string? contentDirectory = null)
    {
        var directory = contentDirectory ?? AppContext.BaseDirectory;
        var platform = new ContentPlatform(directory, world);
        ContentPlatform.Current = platform;
        var reading = File.Exists(BuiltInContent.PathIn(directory))
            ? Task.Run(() => Read(platform))
            : Task.FromResult<(BuiltInContent?, string?)>((null, null));
        return new StartScene(world, options, reading);
    }

    /// <summary>Main thread, once the content is read: makes it the world's, registers the demo,
    /// and returns the name
    /// of the first scene: the one asked for on the command line, else the game's start scene
    /// (the demo when there is no content).</summary>
    public string Choose()
    {
        var (content, error) = reading.GetAwaiter().GetResult();
        if (error is not null)
            world.Log.Error($"The built-in content could not be loaded: {error}");
        content?.AddTo(world);
        DemoScene.Register(world);
        if (options.Demo)
            return DemoScene.Name;
        if (options.Scene is { } asked)
            return asked;
        if (GameOpensByDefault && content?.StartScene is { } start)
            return start;
        return DemoScene.Name;
    }

    private static (BuiltInContent?, string?) Read(ContentPlatform platform)
    {
        try
        {
            var content = BuiltInContent.Read(platform);
            // The scenes are decoded here too, so loading one on the main thread only builds it.
            foreach (var scene in content.SceneNames)
                content.Archive.LoadAsset<SceneDefinition>(scene);
            return (content, null);
        }
        catch (ArchiveException exception)
        {
            return (null, exception.Message);
        }
    }
}
