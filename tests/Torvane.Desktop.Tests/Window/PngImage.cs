/*
 * Decodes a PNG file into pixels and offers the measures by which tests judge a screenshot: single
 * colours, the number of colours, and the share of pixels that differ from another picture. Load
 * does the whole decoding, from chunks through inflating to undoing the row filters, and is the
 * only way to get an instance. The other methods read the finished pixels through Rgb.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Torvane.Desktop.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG, enough to read back the game's screenshots.</summary>
internal sealed class PngImage
{
    /// <summary>
    /// Four bytes per pixel in the order red, green, blue, alpha, row by row from the top, with no
    /// padding.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y) from the top left, as 0xRRGGBB (alpha dropped).</summary>
    public int Rgb(int x, int y)
    {
        var at = (y * Width + x) * 4;
        return (rgba[at] << 16) | (rgba[at + 1] << 8) | rgba[at + 2];
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                set.Add(Rgb(x, y));
        return set.Count;
    }

    /// <summary>The share of pixels that differ clearly between this picture and another of its size.</summary>
    public double Difference(PngImage other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        var differing = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                int p = Rgb(x, y), q = other.Rgb(x, y);
                var d = Math.Abs((p >> 16) - (q >> 16)) + Math.Abs(((p >> 8) & 0xFF) - ((q >> 8) & 0xFF)) + Math.Abs((p & 0xFF) - (q & 0xFF));
                // The three channel distances are summed: 8 in each channel gives 24 and still
                // counts as equal, 25 counts as different.
                if (d > 24)
                    differing++;
            }
        }
        return differing / (double)(Width * Height);
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException($"{path} is not a PNG.");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks together form one zlib stream that may be split anywhere, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        var at = 8;
        while (at < data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0)
                    throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are read.");
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"Colour type {body[9]} is not read."),
                };
            }
            else if (type == "IDAT")
                idat.Write(body);
            else if (type == "IEND")
                break;
            // Besides its body a chunk has 12 bytes: length, type and checksum, four each. The
            // checksum is skipped unchecked.
            at += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter byte, so rows lie stride + 1 apart. A picture 2
            // pixels wide in RGB has a stride of 6, and its second row starts at byte 7.
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var output = pixels.AsSpan(y * stride, stride);
            var previous = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left, above and above left, taken
                // from bytes already restored, so rows and bytes must be handled in order.
                // Neighbours outside the picture count as 0.
                int a = i >= channels ? output[i - channels] : 0;
                int b = y > 0 ? previous[i] : 0;
                int c = i >= channels && y > 0 ? previous[i - channels] : 0;
                // Sums wrap at 256, as the format requires: 200 + 100 gives 44. The average of
                // filter 3 is taken in int, so a + b does not wrap first.
                output[i] = filter switch
                {
                    0 => line[i],
                    1 => (byte)(line[i] + a),
                    2 => (byte)(line[i] + b),
                    3 => (byte)(line[i] + (a + b) / 2),
                    4 => (byte)(line[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown filter {filter}."),
                };
            }
        }
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
