using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The game's icon, painted from the hero's idle sprite in the game's palette
/// (content/art-palette.md): the hero stands on a rounded floor tile, in the violet glow of the
/// portal, with a few gold sparks. It is drawn on a grid of 24 × 24 icon pixels and scaled by
/// whole numbers only, so every size stays crisp; a size that is not a multiple of 24 keeps a
/// transparent margin. Below 24 pixels the hero alone is the icon. The window uses it on every
/// platform, and the packages carry it as PNG, ICO and ICNS files.
/// </summary>
public static class GameIcon
{
    /// <summary>The built-in sprite the icon is painted from.</summary>
    public const string HeroSpriteName = "HeroIdle1";

    /// <summary>Side of the icon's grid, in icon pixels.</summary>
    public const int GridSize = 24;

    /// <summary>The largest hero sprite the grid holds.</summary>
    public const int HeroBox = 16;

    // Palette colours (content/art-palette.md), as RGBA.
    private const uint Clear = 0;
    private const uint Ink = 0x0d0a12ff;
    private const uint Night = 0x1c1727ff;
    private const uint Slate = 0x2e283dff;
    private const uint Stone = 0x4a4260ff;
    private const uint Plum = 0x4e2a70ff;
    private const uint Violet = 0xa75fd8ff;
    private const uint Gold = 0xf6d25aff;

    /// <summary>The grid row the hero's feet stand on.</summary>
    private const int FeetRow = 20;

    /// <summary>A square icon of <paramref name="size"/> pixels (RGBA, top row first).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="size"/> is below 16.</exception>
    /// <exception cref="ArgumentException">The hero sprite is larger than 16 × 16 pixels.</exception>
    public static Texture Paint(Sprite hero, int size)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, HeroBox);
        if (hero.Width > HeroBox || hero.Height > HeroBox)
            throw new ArgumentException($"The icon's hero is drawn from a sprite of at most 16 × 16 pixels, not {hero.Width} × {hero.Height}.", nameof(hero));
        var (figure, width, height) = Figure(hero);
        var side = size < GridSize ? HeroBox : GridSize;
        var picture = new uint[side * side];
        // The figure centred across, its feet on the bottom row (the tile's floor on the grid).
        var left = (side - width) / 2;
        var top = (side == GridSize ? FeetRow + 1 : HeroBox) - height;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var (fx, fy) = (x - left, y - top);
                var over = fx >= 0 && fx < width && fy >= 0 && fy < height ? figure[fy * width + fx] : Clear;
                picture[y * side + x] = over != Clear || side == HeroBox ? over : Background(x, y);
            }
        }
        return Scale(picture, side, size);
    }

    /// <summary>The hero's opaque pixels, cropped to the rectangle they cover.</summary>
    private static (uint[] Pixels, int Width, int Height) Figure(Sprite hero)
    {
        var rgba = hero.CopyPixels();
        // A half-transparent pixel would blend differently on every desktop: it is either there or not.
        bool Opaque(int x, int y) => rgba[(y * hero.Width + x) * 4 + 3] >= 128;
        int minX = hero.Width, minY = hero.Height, maxX = -1, maxY = -1;
        for (var y = 0; y < hero.Height; y++)
        {
            for (var x = 0; x < hero.Width; x++)
            {
                if (!Opaque(x, y))
                    continue;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
        }
        if (maxX < 0)
            throw new ArgumentException($"The icon's hero sprite '{hero.Name}' has no opaque pixel.", nameof(hero));
        var (width, height) = (maxX - minX + 1, maxY - minY + 1);
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!Opaque(minX + x, minY + y))
                    continue;
                var i = ((minY + y) * hero.Width + minX + x) * 4;
                pixels[y * width + x] = (uint)(rgba[i] << 24 | rgba[i + 1] << 16 | rgba[i + 2] << 8) | 0xff;
            }
        }
        return (pixels, width, height);
    }

    private static uint Background(int x, int y)
    {
        if (!OnTile(x, y))
            return Clear;
        if (!OnTile(x - 1, y) || !OnTile(x + 1, y) || !OnTile(x, y - 1) || !OnTile(x, y + 1))
            return Ink;
        // The portal's glow: a disc of plum with a violet rim, behind the hero.
        var dx = x - 11.5f;
        var dy = y - 11f;
        var distance = MathF.Sqrt(dx * dx + dy * dy);
        if (distance <= 8.6f)
            return distance > 7.6f ? Violet : Plum;
        if ((x, y) is (3, 4) or (20, 3) or (21, 16) or (2, 15) or (19, 19))
            return Gold;
        if (y == 1)
            return Stone;
        return y >= GridSize - 3 ? Night : Slate;
    }

    /// <summary>The rounded tile: two pixels cut off each corner on the outer rows, one on the next.</summary>
    private static bool OnTile(int x, int y)
    {
        if (x < 0 || y < 0 || x >= GridSize || y >= GridSize)
            return false;
        var inset = y is 0 or GridSize - 1 ? 2 : y is 1 or GridSize - 2 ? 1 : 0;
        return x >= inset && x < GridSize - inset;
    }

    /// <summary>Draws a square picture of <paramref name="side"/> pixels at the largest
    /// whole-number scale that fits <paramref name="size"/>, centred, the rest transparent.</summary>
    private static Texture Scale(uint[] picture, int side, int size)
    {
        var scale = size / side;
        var margin = (size - side * scale) / 2;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < side * scale; y++)
        {
            for (var x = 0; x < side * scale; x++)
            {
                var colour = picture[y / scale * side + x / scale];
                var i = ((margin + y) * size + margin + x) * 4;
                rgba[i] = (byte)(colour >> 24);
                rgba[i + 1] = (byte)(colour >> 16);
                rgba[i + 2] = (byte)(colour >> 8);
                rgba[i + 3] = (byte)colour;
            }
        }
        return new Texture($"Icon{size}", size, size, rgba);
    }
}
