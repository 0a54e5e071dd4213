using Torvane.Engine;

namespace Torvane.Desktop;

/// <summary>
/// Connects the world to the player's data directory: the settings, the saved values (best
/// score), the saved run and the run history, the analytics event file and a log of the last session. Nothing here may stop the game: a
/// directory that cannot be written leaves the game running with a warning.
/// <para>The files are opened on a worker (<see cref="Open"/>) while the world is made, and the
/// world is connected to them on the main thread (<see cref="Connect"/>) before its window opens.</para>
/// </summary>
internal sealed class UserData
{
    public const string LogFileName = "torvane.log";
    public const string AnalyticsFileName = "analytics.jsonl";

    private readonly UserSettings settings;
    private readonly KeyValueStore store;
    private readonly FileAnalyticsRecorder analytics;
    private readonly RunArchive runs;

    private UserData(UserSettings settings, KeyValueStore store, FileAnalyticsRecorder analytics, RunArchive runs)
    {
        this.settings = settings;
        this.store = store;
        this.analytics = analytics;
        this.runs = runs;
    }

    /// <summary>Opens the data directory's files on a worker; what they report goes to <paramref name="log"/>.</summary>
    public static Task<UserData> Open(Log log) => Task.Run(() =>
    {
        // The log comes first, so that what opening the others finds reaches it too.
        OpenLogFile(log);
        return new UserData(
            GameSettings.Load(UserDataPaths.Combine(UserSettings.FileName), log),
            KeyValueStore.OpenDefault(log),
            new FileAnalyticsRecorder(UserDataPaths.Combine(AnalyticsFileName), log),
            new RunArchive(UserDataPaths.Root, log));
    });

    /// <summary>Main thread: the world takes the settings, saved values and runs, and analytics go to the file.</summary>
    public void Connect(GameWorld world)
    {
        world.UserSettings = settings;
        world.Store = store;
        RunArchive.Attach(world, runs);
        AnalyticsSdk.Current = analytics;
    }

    // The log of the last session only: each start replaces it.
    private static void OpenLogFile(Log log)
    {
        var file = LogFile.Open(log, UserDataPaths.Combine(LogFileName));
        if (file is not null)
            AppDomain.CurrentDomain.ProcessExit += (_, _) => file.Dispose();
    }
}
