using System.Buffers.Binary;

namespace Torvane.Engine.Content;

/// <summary>
/// The payload of a "page" entry: one picture that the sprites of its archive are cut from
/// (an atlas page, packed by the content build). Version byte, width and height (u16), then
/// width × height RGBA8 pixels, top row first. It decodes to a <see cref="Texture"/>.
/// </summary>
public static class PagePayload
{
    public const byte Version = 1;
    public const int MaxSide = 4096;
    private const int HeaderLength = 1 + 2 + 2;

    public static byte[] Write(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"a page is 1 to {MaxSide} pixels on each side");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("the pixels do not match the size", nameof(rgba));
        var bytes = new byte[HeaderLength + rgba.Length];
        bytes[0] = Version;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(1), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(3), (ushort)height);
        rgba.CopyTo(bytes.AsSpan(HeaderLength));
        return bytes;
    }

    /// <summary>The page in <paramref name="payload"/>; <see cref="FormatException"/> when the
    /// bytes are not one.</summary>
    public static Texture Read(ReadOnlySpan<byte> payload, string name)
    {
        if (payload.Length < HeaderLength)
            throw new FormatException("the page payload is shorter than its header");
        if (payload[0] != Version)
            throw new FormatException($"page payload version {payload[0]} is not supported (expected {Version})");
        int width = BinaryPrimitives.ReadUInt16LittleEndian(payload[1..]);
        int height = BinaryPrimitives.ReadUInt16LittleEndian(payload[3..]);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new FormatException($"a page of {width}×{height} pixels is out of bounds");
        if (payload.Length - HeaderLength != width * height * 4)
            throw new FormatException($"a {width}×{height} page needs {width * height * 4} bytes of pixels, the payload has {payload.Length - HeaderLength}");
        return new Texture(name, width, height, payload[HeaderLength..].ToArray());
    }
}
