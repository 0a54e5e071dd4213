using Torvane.Desktop.Demo;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Desktop;

/// <summary>Decides which scenes the world can load and which one it starts in.</summary>
internal static class StartScene
{
    public const string CannotStart = "Torvane cannot start";

    /// <summary>Loads the built-in content, registers the demo, and returns the name of the first
    /// scene: the demo with <c>--demo</c>, the scene asked for with <c>--scene</c>, else the game's
    /// start scene. Without its content (or with content it cannot read) the game does not start:
    /// the world fails with a message naming the folder it looked in, shows its fault screen, and
    /// null is returned. Only <c>--demo</c> runs without content.</summary>
    public static string? Prepare(GameWorld world, DesktopOptions options, string? contentDirectory = null)
    {
        var directory = contentDirectory ?? AppContext.BaseDirectory;
        DemoScene.Register(world);
        if (options.Demo)
        {
            // The demo needs nothing of the content, but a scene it is asked to load may.
            if (InstalledContent.Check(directory) is null)
                TryLoad(world, directory);
            else
                ContentPlatform.Current = new ContentPlatform(directory, world);
            return DemoScene.Name;
        }
        if (InstalledContent.Check(directory) is { } missing)
            return Fail(world, directory, missing);
        BuiltInContent content;
        try
        {
            content = BuiltInContent.Load(world, directory);
        }
        catch (ArchiveException exception)
        {
            return Fail(world, directory, $"The game's content is damaged: {exception.Message}.");
        }
        if (options.Scene is { } asked)
            return asked;
        return content.StartScene ?? Fail(world, directory, $"The game's content in '{Path.GetFullPath(directory)}' has no scene '{BuiltInContent.StartSceneName}' to start in.");
    }

    private static void TryLoad(GameWorld world, string directory)
    {
        try
        {
            BuiltInContent.Load(world, directory);
        }
        catch (ArchiveException exception)
        {
            world.Log.Warning($"The built-in content could not be loaded: {exception.Message}");
        }
    }

    private static string? Fail(GameWorld world, string directory, string problem)
    {
        if (ContentPlatform.Current.World != world)
            ContentPlatform.Current = new ContentPlatform(directory, world);
        world.Fail(new GameFault(CannotStart, $"{problem}\n\nReinstall the game, or start it from the folder that holds its content (Bundles and Resources)."));
        return null;
    }
}
