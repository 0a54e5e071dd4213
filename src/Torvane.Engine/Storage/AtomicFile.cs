namespace Torvane.Engine;

/// <summary>
/// Replaces a file so that a reader, or the next start after a crash, finds either the old
/// content or the whole new one, never a part: the bytes go to a temporary file beside the
/// target, reach the disk, and the temporary file then takes the target's place.
/// <para>Only ordinary files are replaced: a directory, a named pipe or a device node at the
/// target (or at the temporary path) is refused, so a write never blocks on a pipe nor turns
/// a device into a file.</para>
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through
    /// <paramref name="temporaryPath"/>, making the folder first. On failure the temporary file
    /// is removed (as far as it can be) and the exception is passed on; the target is untouched.</summary>
    /// <exception cref="IOException">The target or the temporary path is not an ordinary file,
    /// or the write failed (a full disk, say).</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string temporaryPath)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        RefuseNonFile(path);
        RefuseNonFile(temporaryPath);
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

    private static void RefuseNonFile(string path)
    {
        var kind = FileProbe.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"'{path}' is {FileProbe.Describe(kind)}, not an ordinary file; it is left as it is.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (FileProbe.KindOf(path) == FileKind.Regular)
                File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next write replaces it.
        }
    }
}
