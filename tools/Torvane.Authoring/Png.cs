/*
 * Turns a pixel buffer into a complete PNG in memory: Encode checks the size, compresses the rows
 * and has WriteChunk frame the header, the pixel data and the empty end chunk, in the order the
 * format demands.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Torvane.Engine;

namespace Torvane.Authoring;

/// <summary>Writes 8-bit RGBA pictures as PNG files (no filtering, one zlib stream).</summary>
public static class Png
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Four bytes per pixel, rows top to bottom without padding: a 2 by 3 picture needs exactly
        // 24.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("the pixels do not match the size", nameof(rgba));

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGBA

        using var raw = new MemoryStream();
        // Must be disposed before raw is read, since closing it writes the last compressed bytes
        // and the checksum.
        using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none, so a row of 2 pixels takes 9
                // bytes.
                zlib.WriteByte(0);
                zlib.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream stream, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // The checksum covers type and data but not the length.
        var covered = new byte[typeBytes.Length + data.Length];
        typeBytes.CopyTo(covered, 0);
        data.CopyTo(covered.AsSpan(typeBytes.Length));
        var crc = Crc32.Compute(covered);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        stream.Write(word);
    }
}
