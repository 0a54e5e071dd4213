using Torvane.Engine;

namespace Torvane.Desktop;

/// <summary>
/// Connects the world to the player's data directory: the settings, the saved values (best
/// score), the analytics event file and a log of the last session. Nothing here may stop the game: a
/// directory that cannot be written leaves the game running with a warning.
/// </summary>
internal static class UserData
{
    public const string LogFileName = "torvane.log";
    public const string AnalyticsFileName = "analytics.jsonl";

    public static void Connect(GameWorld world)
    {
        world.UserSettings = GameSettings.Load(UserDataPaths.Combine(UserSettings.FileName), world.Log);
        world.Store = KeyValueStore.OpenDefault(world.Log);
        AnalyticsSdk.Current = new FileAnalyticsRecorder(UserDataPaths.Combine(AnalyticsFileName), world.Log);
        OpenLogFile(world.Log);
    }

    // The log of the last session only: each start replaces it.
    private static void OpenLogFile(Log log)
    {
        string path;
        TextWriter file;
        try
        {
            path = Path.Combine(UserDataPaths.EnsureRoot(), LogFileName);
            // Lines may come from loading threads as well as the main thread.
            file = TextWriter.Synchronized(new StreamWriter(path, append: false) { AutoFlush = true });
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The log file cannot be written ({exception.Message}); logging to the console only.");
            return;
        }
        log.Written += entry =>
        {
            try
            {
                file.WriteLine($"{DateTime.UtcNow:O} [{entry.Level.ToString().ToLowerInvariant()}] {entry.Message}");
            }
            catch (IOException)
            {
                // A full disk or a removed file ends the file log, never the game.
            }
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => file.Dispose();
    }
}
