namespace Torvane.Engine;

/// <summary>
/// Copies a log's lines into a file, one line each, with a UTC timestamp and the level. The
/// file is a record of the session, never a reason to stop it: a line that cannot be written
/// (a full disk, a removed drive) ends the file log with one warning on the log's own writer
/// (the console), and closing it never throws, also when it still holds unwritten bytes.
/// Lines may come from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object gate = new();
    private readonly Log log;
    private readonly string name;
    private TextWriter? writer;

    /// <summary>Writes <paramref name="log"/>'s lines to <paramref name="stream"/>;
    /// <paramref name="name"/> names it in the warning.</summary>
    public LogFile(Log log, Stream stream, string name)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        ArgumentNullException.ThrowIfNull(stream);
        this.name = name;
        writer = new StreamWriter(stream) { AutoFlush = true };
        log.Written += OnWritten;
    }

    /// <summary>Starts the log of this session in <paramref name="path"/>, replacing the last
    /// one; null, with a warning, when it cannot be written (also when something other than an
    /// ordinary file is in its place: a pipe would block the start, a device is not ours).</summary>
    public static LogFile? Open(Log log, string path)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            var kind = FileProbe.KindOf(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"'{path}' is {FileProbe.Describe(kind)}");
            return new LogFile(log, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1), path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The log file cannot be written ({exception.Message}); logging to the console only.");
            return null;
        }
    }

    /// <summary>True while lines still reach the file.</summary>
    public bool IsWriting
    {
        get
        {
            lock (gate)
                return writer is not null;
        }
    }

    private void OnWritten(LogEntry entry)
    {
        string? failure = null;
        lock (gate)
        {
            if (writer is null)
                return;
            try
            {
                writer.WriteLine($"{DateTime.UtcNow:O} [{entry.Level.ToString().ToLowerInvariant()}] {entry.Message}");
            }
            catch (Exception exception) when (exception is IOException or ObjectDisposedException or NotSupportedException)
            {
                failure = exception.Message;
                Close();
            }
        }
        // Outside the lock: the warning comes back through this handler, which finds the file closed.
        if (failure is not null)
            log.Warning($"The log file '{name}' can no longer be written ({failure}); logging to the console only.");
    }

    /// <summary>Stops copying lines and closes the file; bytes that cannot be written are dropped.</summary>
    public void Dispose()
    {
        log.Written -= OnWritten;
        lock (gate)
            Close();
    }

    private void Close()
    {
        var closing = writer;
        writer = null;
        if (closing is null)
            return;
        try
        {
            closing.Dispose();
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException or NotSupportedException)
        {
            // NOTE: a full disk leaves unwritten bytes in the stream's buffer, which closing tries
            // to write once more; they are lost either way, and the game must end cleanly.
        }
    }
}
