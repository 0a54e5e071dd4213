using Torvane.Engine;

namespace Torvane.Desktop.Diagnostics;

/// <summary>Writes a dump so that a reader sees the old file or the whole new one, never a
/// part: the bytes go to a temporary file beside the target, which then replaces it.</summary>
public static class StateDumpFile
{
    /// <summary>Writes <paramref name="dump"/> to <paramref name="path"/> (its folder is made).
    /// False, with an error in the log, when it cannot be written.</summary>
    public static bool Write(string path, StateDump dump, Log log)
    {
        ArgumentNullException.ThrowIfNull(dump);
        ArgumentNullException.ThrowIfNull(log);
        string? temporary = null;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            temporary = $"{full}.{Environment.ProcessId}.tmp";
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(dump.ToJson());
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"State dump '{path}' could not be written: {exception.Message}");
            if (temporary is not null)
                TryDelete(temporary);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless.
        }
    }
}
