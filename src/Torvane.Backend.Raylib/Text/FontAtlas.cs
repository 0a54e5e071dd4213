using Torvane.Engine;

namespace Torvane.Backend.Raylib;

/// <summary>
/// Both cuts of a <see cref="PixelFont"/> rasterised into one RGBA picture for the GPU: white
/// ink on transparent paper (so a draw's colour tints it), each font pixel a square of
/// <see cref="TexelsPerPixel"/> texels, each glyph with <see cref="Padding"/> clear texels
/// around it so smooth filtering never bleeds one glyph into another.
/// </summary>
public sealed class FontAtlas
{
    public const int TexelsPerPixel = 4;
    public const int Padding = 2;
    private const int MaxWidth = 512;

    private readonly Dictionary<PixelGlyph, AtlasRect> places = new(ReferenceEqualityComparer.Instance);

    public FontAtlas(PixelFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        Font = font;
        var glyphs = new List<PixelGlyph>();
        foreach (var glyph in font.Glyphs)
        {
            if (glyph.Width == 0)
                continue;
            glyphs.Add(glyph);
            glyphs.Add(font.GetGlyph((char)glyph.CodePoint, true));
        }

        // Shelf packing: one shelf per row of glyph cells, all cells the same height.
        var cellHeight = font.Height * TexelsPerPixel + 2 * Padding;
        int x = 0, y = 0;
        foreach (var glyph in glyphs)
        {
            var cellWidth = glyph.Width * TexelsPerPixel + 2 * Padding;
            if (x + cellWidth > MaxWidth)
            {
                x = 0;
                y += cellHeight;
            }
            places[glyph] = new AtlasRect(x + Padding, y + Padding, glyph.Width * TexelsPerPixel, font.Height * TexelsPerPixel);
            x += cellWidth;
        }
        Width = MaxWidth;
        Height = NextPowerOfTwo(y + cellHeight);
        Pixels = new byte[Width * Height * 4];
        // White paper with no alpha, so filtering at a glyph's edge fades its ink instead of
        // darkening it.
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = 255;
            Pixels[i + 1] = 255;
            Pixels[i + 2] = 255;
        }
        foreach (var (glyph, rect) in places)
            Rasterise(glyph, rect);
    }

    public PixelFont Font { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Where a glyph's ink cell lies in the picture, in texels (padding excluded); an
    /// empty rectangle for glyphs that draw nothing.</summary>
    public AtlasRect Place(PixelGlyph glyph) => places.TryGetValue(glyph, out var rect) ? rect : default;

    private void Rasterise(PixelGlyph glyph, AtlasRect rect)
    {
        for (var gy = 0; gy < glyph.Height; gy++)
        {
            for (var gx = 0; gx < glyph.Width; gx++)
            {
                if (!glyph.IsInk(gx, gy))
                    continue;
                for (var ty = 0; ty < TexelsPerPixel; ty++)
                {
                    var row = (rect.Y + gy * TexelsPerPixel + ty) * Width;
                    for (var tx = 0; tx < TexelsPerPixel; tx++)
                    {
                        var at = (row + rect.X + gx * TexelsPerPixel + tx) * 4;
                        Pixels[at + 3] = 255;
                    }
                }
            }
        }
    }

    private static int NextPowerOfTwo(int value)
    {
        var result = 1;
        while (result < value)
            result <<= 1;
        return result;
    }
}

/// <summary>A rectangle of texels, from the picture's top left.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height);
