namespace Torvane.Engine;

/// <summary>
/// Adds lines at the end of a file that only grows (a history, a journal), in time that does not
/// depend on the file's length: the line is written after what is there and reaches the disk
/// before the call returns. A crash can leave at most the last line torn, never a line before it.
/// <para>A torn last line (one without its line feed, left by a crash or a full disk) is closed
/// with a line feed first, so the new line never joins it. A write that fails part way is cut
/// back, as far as the system lets it, to the length the file had, so a full disk leaves no torn
/// line of its own. Only ordinary files are appended to: a directory, a named pipe or a device
/// node in the file's place is refused, so an append never blocks on a pipe.</para>
/// </summary>
public static class LineFile
{
    private const byte LineFeed = (byte)'\n';

    /// <summary>Appends <paramref name="line"/> (UTF-8, without its line feed, which this adds)
    /// to <paramref name="path"/>, making the file and its folder when they are missing.</summary>
    /// <exception cref="IOException">Something other than an ordinary file is in the file's place,
    /// or the write failed (a full disk, say); the file is then as it was, as far as it can be.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static void Append(string path, ReadOnlySpan<byte> line)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var kind = FileProbe.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"'{path}' is {FileProbe.Describe(kind)}, not an ordinary file; it is left as it is.");
        // Unbuffered: the line goes to the system in one write, and a failed one leaves nothing to flush.
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        var length = stream.Length;
        var torn = false;
        if (length > 0)
        {
            stream.Position = length - 1;
            torn = stream.ReadByte() != LineFeed;
        }
        var bytes = new byte[(torn ? 1 : 0) + line.Length + 1];
        if (torn)
            bytes[0] = LineFeed;
        line.CopyTo(bytes.AsSpan(torn ? 1 : 0));
        bytes[^1] = LineFeed;
        stream.Position = length;
        try
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            CutBack(stream, length);
            throw;
        }
    }

    private static void CutBack(FileStream stream, long length)
    {
        try
        {
            stream.SetLength(length);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // What was written stays as a torn line, which the next append closes.
        }
    }
}
