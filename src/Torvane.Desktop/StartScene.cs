using Torvane.Desktop.Demo;
using Torvane.Engine;

namespace Torvane.Desktop;

/// <summary>Decides which scenes the world can load and which one it starts in.</summary>
internal static class StartScene
{
    /// <summary>Registers the scenes and returns the name of the first one.</summary>
    public static string Prepare(GameWorld world, DesktopOptions options)
    {
        DemoScene.Register(world);
        // The game's own content takes over here once it is built: load the built-in content
        // into the world and return its start scene, keeping the demo for --demo.
        if (options.Demo)
            return DemoScene.Name;
        return options.Scene ?? DemoScene.Name;
    }
}
