using Torvane.Engine;

namespace Torvane.Desktop;

/// <summary>
/// Connects the world to the player's data directory: the settings, the saved values (best
/// score), the saved run and the run history, the analytics event file and a log of the last session. Nothing here may stop the game: a
/// directory that cannot be written leaves the game running with a warning.
/// </summary>
internal static class UserData
{
    public const string LogFileName = "torvane.log";
    public const string AnalyticsFileName = "analytics.jsonl";

    public static void Connect(GameWorld world)
    {
        // The log comes first, so that what opening the others finds reaches it too.
        OpenLogFile(world.Log);
        world.UserSettings = GameSettings.Load(UserDataPaths.Combine(UserSettings.FileName), world.Log);
        world.Store = KeyValueStore.OpenDefault(world.Log);
        RunArchive.Attach(world, new RunArchive(UserDataPaths.Root, world.Log));
        AnalyticsSdk.Current = new FileAnalyticsRecorder(UserDataPaths.Combine(AnalyticsFileName), world.Log);
    }

    // The log of the last session only: each start replaces it.
    private static void OpenLogFile(Log log)
    {
        var file = LogFile.Open(log, UserDataPaths.Combine(LogFileName));
        if (file is not null)
            AppDomain.CurrentDomain.ProcessExit += (_, _) => file.Dispose();
    }
}
