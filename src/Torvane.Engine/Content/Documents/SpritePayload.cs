using System.Buffers.Binary;
using System.Numerics;

namespace Torvane.Engine.Content;

/// <summary>
/// The payload of a "sprite" entry: version byte, width and height (u16), pivot x and y and
/// pixels per unit (f32), then width × height RGBA8 pixels, top row first.
/// </summary>
public static class SpritePayload
{
    public const byte Version = 1;
    public const int MaxSide = 4096;
    private const int HeaderLength = 1 + 2 + 2 + 4 + 4 + 4;

    public static byte[] Write(int width, int height, Vector2 pivot, float pixelsPerUnit, ReadOnlySpan<byte> rgba)
    {
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"a sprite is 1 to {MaxSide} pixels on each side");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("the pixels do not match the size", nameof(rgba));
        var bytes = new byte[HeaderLength + rgba.Length];
        bytes[0] = Version;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(1), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(3), (ushort)height);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(5), pivot.X);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(9), pivot.Y);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(13), pixelsPerUnit);
        rgba.CopyTo(bytes.AsSpan(HeaderLength));
        return bytes;
    }

    /// <summary>The sprite in <paramref name="payload"/>; <see cref="FormatException"/> when the
    /// bytes are not one.</summary>
    public static Sprite Read(ReadOnlySpan<byte> payload, string name)
    {
        if (payload.Length < HeaderLength)
            throw new FormatException("the sprite payload is shorter than its header");
        if (payload[0] != Version)
            throw new FormatException($"sprite payload version {payload[0]} is not supported (expected {Version})");
        int width = BinaryPrimitives.ReadUInt16LittleEndian(payload[1..]);
        int height = BinaryPrimitives.ReadUInt16LittleEndian(payload[3..]);
        var pivot = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(payload[5..]), BinaryPrimitives.ReadSingleLittleEndian(payload[9..]));
        var pixelsPerUnit = BinaryPrimitives.ReadSingleLittleEndian(payload[13..]);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new FormatException($"a sprite of {width}×{height} pixels is out of bounds");
        if (payload.Length - HeaderLength != width * height * 4)
            throw new FormatException($"a {width}×{height} sprite needs {width * height * 4} bytes of pixels, the payload has {payload.Length - HeaderLength}");
        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0 || !float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y))
            throw new FormatException("the sprite's pivot or pixels per unit is not a usable number");
        var texture = new Texture(name, width, height, payload[HeaderLength..].ToArray());
        var sprite = Sprite.Whole(texture, pixelsPerUnit);
        sprite.Pivot = pivot;
        return sprite;
    }
}
