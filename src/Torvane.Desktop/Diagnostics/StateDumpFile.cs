using Torvane.Engine;

namespace Torvane.Desktop.Diagnostics;

/// <summary>Writes a dump atomically (<see cref="AtomicFile"/>): a reader sees the old file or
/// the whole new one, never a part.</summary>
public static class StateDumpFile
{
    /// <summary>Writes <paramref name="dump"/> to <paramref name="path"/> (its folder is made).
    /// False, with a warning in the log, when it cannot be written (also when something other than an ordinary file is in its place).</summary>
    public static bool Write(string path, StateDump dump, Log log)
    {
        ArgumentNullException.ThrowIfNull(dump);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            var full = Path.GetFullPath(path);
            AtomicFile.Write(full, dump.ToJson(), $"{full}.{Environment.ProcessId}.tmp");
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"State dump '{path}' could not be written: {exception.Message}");
            return false;
        }
    }
}
