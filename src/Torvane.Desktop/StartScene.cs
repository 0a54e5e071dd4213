using Torvane.Desktop.Demo;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Desktop;

/// <summary>Decides which scenes the world can load and which one it starts in.</summary>
internal static class StartScene
{
    // NOTE: the game opens in its start scene; the demo is there for --demo, and stands in
    // only when the build made no content.
    private static readonly bool GameOpensByDefault = true;

    /// <summary>Loads the built-in content (when the build made it), registers the demo, and
    /// returns the name of the first scene: the one asked for on the command line, else the game's
    /// start scene (the demo when there is no content).</summary>
    public static string Prepare(GameWorld world, DesktopOptions options)
    {
        var content = LoadBuiltInContent(world);
        DemoScene.Register(world);
        if (options.Demo)
            return DemoScene.Name;
        if (options.Scene is { } asked)
            return asked;
        if (GameOpensByDefault && content?.StartScene is { } start)
            return start;
        return DemoScene.Name;
    }

    private static BuiltInContent? LoadBuiltInContent(GameWorld world)
    {
        var directory = AppContext.BaseDirectory;
        if (!File.Exists(BuiltInContent.PathIn(directory)))
        {
            ContentPlatform.Current = new ContentPlatform(directory, world);
            return null;
        }
        try
        {
            return BuiltInContent.Load(world, directory);
        }
        catch (ArchiveException exception)
        {
            world.Log.Error($"The built-in content could not be loaded: {exception.Message}");
            return null;
        }
    }
}
