namespace Torvane.Engine;

/// <summary>
/// Reads a stream one line at a time as UTF-8 bytes, holding one buffer of the stream and at
/// most one line, so a file of any length reads in the same memory. A line is what comes before
/// a line feed (a carriage return before it is kept); the last line needs none. A line longer
/// than the limit is not held: it is skipped to its end and reported as <see cref="Overlong"/>.
/// </summary>
public sealed class LineReader
{
    private const byte LineFeed = (byte)'\n';

    private readonly Stream stream;
    private readonly int maxLineBytes;
    private readonly byte[] buffer;
    private byte[] line = [];
    private int start;
    private int end;
    private bool finished;

    /// <param name="stream">Read from where it stands to its end; not disposed here.</param>
    /// <param name="maxLineBytes">The longest line given; longer ones are <see cref="Overlong"/>.</param>
    /// <param name="bufferBytes">How much of the stream is read at a time.</param>
    public LineReader(Stream stream, int maxLineBytes, int bufferBytes = 64 * 1024)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLineBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferBytes);
        this.stream = stream;
        this.maxLineBytes = maxLineBytes;
        buffer = new byte[bufferBytes];
    }

    /// <summary>True when the line <see cref="Next"/> last gave was longer than the limit (it
    /// was then given empty).</summary>
    public bool Overlong { get; private set; }

    /// <summary>How many lines have been given so far.</summary>
    public long LineNumber { get; private set; }

    /// <summary>The next line without its line feed, valid until the next call; false at the
    /// end of the stream.</summary>
    /// <exception cref="IOException">The stream could not be read.</exception>
    public bool Next(out ReadOnlyMemory<byte> text)
    {
        Overlong = false;
        var held = 0;
        var any = false;
        while (true)
        {
            if (start == end && !Fill())
            {
                text = line.AsMemory(0, held);
                if (!any)
                    return false;
                LineNumber++;
                return true;
            }
            any = true;
            var span = buffer.AsSpan(start, end - start);
            var feed = span.IndexOf(LineFeed);
            var part = feed < 0 ? span : span[..feed];
            if (feed >= 0 && held == 0 && !Overlong && part.Length <= maxLineBytes)
            {
                // The whole line lies in the buffer: it is given from there.
                text = buffer.AsMemory(start, feed);
                start += feed + 1;
                LineNumber++;
                return true;
            }
            if (!Overlong)
            {
                if (held + part.Length > maxLineBytes)
                {
                    Overlong = true;
                    held = 0;
                }
                else
                {
                    Hold(held, part);
                    held += part.Length;
                }
            }
            start += part.Length;
            if (feed < 0)
                continue;
            start++;
            text = line.AsMemory(0, held);
            LineNumber++;
            return true;
        }
    }

    private void Hold(int held, ReadOnlySpan<byte> part)
    {
        if (held + part.Length > line.Length)
            Array.Resize(ref line, Math.Min(maxLineBytes, Math.Max(held + part.Length, Math.Max(256, line.Length * 2))));
        part.CopyTo(line.AsSpan(held));
    }

    private bool Fill()
    {
        if (finished)
            return false;
        start = 0;
        end = stream.Read(buffer, 0, buffer.Length);
        if (end > 0)
            return true;
        finished = true;
        end = 0;
        return false;
    }
}
