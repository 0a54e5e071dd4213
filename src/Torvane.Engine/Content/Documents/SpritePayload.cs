using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Torvane.Engine.Content;

/// <summary>
/// The payload of a "sprite" entry, in one of two versions. Version 1 holds its own pixels:
/// version byte, width and height (u16), pivot x and y and pixels per unit (f32), then
/// width × height RGBA8 pixels, top row first. Version 2 is a rectangle of a page of the same
/// archive (see <see cref="PagePayload"/>): version byte, the page's entry name (u16 length,
/// UTF-8), x, y, width and height in the page (u16, from its top left), then pivot x and y and
/// pixels per unit (f32). The content build packs every sprite of an archive into pages, so the
/// game draws many sprites from one texture; version 1 is what a sprite is on its own.
/// </summary>
public static class SpritePayload
{
    public const byte Version = 1;
    public const byte RegionVersion = 2;
    public const int MaxSide = 4096;
    private const int HeaderLength = 1 + 2 + 2 + 4 + 4 + 4;

    public static byte[] Write(int width, int height, Vector2 pivot, float pixelsPerUnit, ReadOnlySpan<byte> rgba)
    {
        CheckSize(width, height);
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

    /// <summary>A version 2 payload: the sprite is the rectangle (<paramref name="x"/>,
    /// <paramref name="y"/>, <paramref name="width"/>, <paramref name="height"/>) of page
    /// <paramref name="page"/>.</summary>
    public static byte[] WriteRegion(string page, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit)
    {
        ArgumentException.ThrowIfNullOrEmpty(page);
        CheckSize(width, height);
        if (x is < 0 or >= PagePayload.MaxSide || y is < 0 or >= PagePayload.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(x), "the rectangle lies outside any page");
        var name = Encoding.UTF8.GetBytes(page);
        if (name.Length > ArchiveFormat.MaxNameBytes)
            throw new ArgumentException("the page name is too long", nameof(page));
        var bytes = new byte[1 + 2 + name.Length + 8 + 12];
        bytes[0] = RegionVersion;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(1), (ushort)name.Length);
        name.CopyTo(bytes.AsSpan(3));
        var at = 3 + name.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), (ushort)x);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at + 2), (ushort)y);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at + 4), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at + 6), (ushort)height);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 8), pivot.X);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 12), pivot.Y);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 16), pixelsPerUnit);
        return bytes;
    }

    /// <summary>The sprite in <paramref name="payload"/>; a version 2 sprite takes its page from
    /// <paramref name="pages"/> (by entry name; null when there is no such page).
    /// <see cref="FormatException"/> when the bytes are not a sprite, or a version 2 sprite's page
    /// is missing or does not hold its rectangle.</summary>
    public static Sprite Read(ReadOnlySpan<byte> payload, string name, Func<string, Texture?>? pages = null)
    {
        if (payload.Length < 1)
            throw new FormatException("the sprite payload is empty");
        if (payload[0] == RegionVersion)
            return ReadRegion(payload, name, pages);
        if (payload.Length < HeaderLength)
            throw new FormatException("the sprite payload is shorter than its header");
        if (payload[0] != Version)
            throw new FormatException($"sprite payload version {payload[0]} is not supported (expected {Version} or {RegionVersion})");
        int width = BinaryPrimitives.ReadUInt16LittleEndian(payload[1..]);
        int height = BinaryPrimitives.ReadUInt16LittleEndian(payload[3..]);
        var (pivot, pixelsPerUnit) = ReadPlacement(payload[5..]);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new FormatException($"a sprite of {width}×{height} pixels is out of bounds");
        if (payload.Length - HeaderLength != width * height * 4)
            throw new FormatException($"a {width}×{height} sprite needs {width * height * 4} bytes of pixels, the payload has {payload.Length - HeaderLength}");
        var texture = new Texture(name, width, height, payload[HeaderLength..].ToArray());
        var sprite = Sprite.Whole(texture, pixelsPerUnit);
        sprite.Pivot = pivot;
        return sprite;
    }

    /// <summary>The page a version 2 payload is cut from; null for a sprite with its own pixels
    /// or bytes that are not a version 2 sprite.</summary>
    public static string? PageOf(ReadOnlySpan<byte> payload)
    {
        if (payload.Length < 3 || payload[0] != RegionVersion)
            return null;
        int length = BinaryPrimitives.ReadUInt16LittleEndian(payload[1..]);
        return payload.Length < 3 + length ? null : Encoding.UTF8.GetString(payload.Slice(3, length));
    }

    private static Sprite ReadRegion(ReadOnlySpan<byte> payload, string name, Func<string, Texture?>? pages)
    {
        var page = PageOf(payload) ?? throw new FormatException("the sprite payload is shorter than its page's name");
        var at = 3 + Encoding.UTF8.GetByteCount(page);
        if (payload.Length != at + 8 + 12)
            throw new FormatException($"a sprite of a page takes {at + 20} bytes, the payload has {payload.Length}");
        int x = BinaryPrimitives.ReadUInt16LittleEndian(payload[at..]);
        int y = BinaryPrimitives.ReadUInt16LittleEndian(payload[(at + 2)..]);
        int width = BinaryPrimitives.ReadUInt16LittleEndian(payload[(at + 4)..]);
        int height = BinaryPrimitives.ReadUInt16LittleEndian(payload[(at + 6)..]);
        var (pivot, pixelsPerUnit) = ReadPlacement(payload[(at + 8)..]);
        var texture = pages?.Invoke(page) ?? throw new FormatException($"its page '{page}' is not in the archive");
        if (width < 1 || height < 1 || x + width > texture.Width || y + height > texture.Height)
            throw new FormatException($"its rectangle {x},{y} {width}×{height} does not lie in the {texture.Width}×{texture.Height} page '{page}'");
        return new Sprite
        {
            Name = name,
            Texture = texture,
            X = x,
            Y = y,
            Width = width,
            Height = height,
            Pivot = pivot,
            PixelsPerUnit = pixelsPerUnit,
        };
    }

    private static (Vector2 Pivot, float PixelsPerUnit) ReadPlacement(ReadOnlySpan<byte> bytes)
    {
        var pivot = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(bytes), BinaryPrimitives.ReadSingleLittleEndian(bytes[4..]));
        var pixelsPerUnit = BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]);
        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0 || !float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y))
            throw new FormatException("the sprite's pivot or pixels per unit is not a usable number");
        return (pivot, pixelsPerUnit);
    }

    private static void CheckSize(int width, int height)
    {
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"a sprite is 1 to {MaxSide} pixels on each side");
    }
}
