namespace Torvane.Engine;

/// <summary>
/// Replaces a file so that a reader, or the next start after a crash, finds either the old
/// content or the whole new one, never a part: the bytes go to a temporary file beside the
/// target, reach the disk, and the temporary file then takes the target's place.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through
    /// <paramref name="temporaryPath"/>, making the folder first. On failure the temporary file
    /// is removed (as far as it can be) and the exception is passed on; the target is untouched.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string temporaryPath)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        try
        {
            using (var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporaryPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporaryPath);
            throw;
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
            // A stray temporary file is harmless: the next write replaces it.
        }
    }
}
