using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>The shipped menu in a headless world, and the log the benchmarks' worlds write to:
/// a benchmark of a scene that logged a problem measures nothing.</summary>
internal static class ShippedMenu
{
    /// <summary>A silent log that adds every warning and error to <paramref name="problems"/>,
    /// but the one a headless world always logs for having no sound device.</summary>
    public static Log ProblemLog(List<string> problems)
    {
        var log = new Log { Writer = null, MinimumLevel = LogLevel.Warning };
        log.Written += entry =>
        {
            if (entry.Message != AudioSystem.NoDeviceWarning)
                problems.Add(entry.Message);
        };
        return log;
    }

    /// <summary>A world on the built-in content, started in the game's start scene and run until
    /// the menu is up; <paramref name="prepare"/> sees the world before the scene loads.</summary>
    public static HeadlessHost Open(Log log, Action<GameWorld>? prepare = null)
    {
        var menu = new HeadlessHost(new WorldSettings { Log = log, Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
        ShippedContent.LoadInto(menu.World);
        prepare?.Invoke(menu.World);
        menu.World.Scenes.LoadScene("Start");
        if (!menu.RunUntil(() => menu.World.Scenes.GetLoaded("Initialization") is not null, 20))
            throw new InvalidOperationException("The menu did not open.");
        return menu;
    }
}
