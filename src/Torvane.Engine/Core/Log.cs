namespace Torvane.Engine;

/// <summary>
/// The engine's log: lines go to the console (or another writer) and, while a capture is open,
/// to a list that tests read. One shared instance serves code that has no world at hand.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();
    private List<LogEntry>? capture;

    /// <summary>The process-wide log.</summary>
    public static Log Shared { get; } = new();

    /// <summary>Where lines are echoed; the console's error stream by default, null for none.
    /// A writer that fails is dropped.</summary>
    public TextWriter? Writer { get; set; } = Console.Error;

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line written, after it is captured.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a failure that ended a lifecycle call, handler or task, with its stack.</summary>
    public void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception}");

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            capture?.Add(entry);
            try
            {
                Writer?.WriteLine(level switch
                {
                    LogLevel.Warning => "[warning] " + message,
                    LogLevel.Error => "[error] " + message,
                    _ => "[info] " + message,
                });
            }
            catch (IOException)
            {
                // NOTE: a console that cannot be written (a full disk behind a redirection) is
                // dropped; logging must never fail the code that logs, and there is no one left to tell.
                Writer = null;
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>Starts keeping every line written; returns the list that receives them.</summary>
    public IReadOnlyList<LogEntry> StartCapture()
    {
        lock (gate)
            return capture ??= new List<LogEntry>();
    }

    /// <summary>The lines captured so far (a copy), or none when no capture is open.</summary>
    public LogEntry[] Captured()
    {
        lock (gate)
            return capture is null ? [] : capture.ToArray();
    }

    public void ClearCapture()
    {
        lock (gate)
            capture?.Clear();
    }
}
