/*
 * Holds the pixels that sheets, captions and mock rooms are composed in, until ToPng encodes them.
 * Pixels is one array without row padding, so the pixel at (x, y) starts at (y * Width + x) * 4.
 * Both drawing methods write straight into it, so the order of calls decides what ends up on top:
 * Fill replaces all four channels, while DrawScaled blends.
 */
using Torvane.Authoring;

namespace Torvane.ArtPreview;

/// <summary>A picture in memory, 8-bit RGBA, top row first.</summary>
public sealed class RgbaCanvas
{
    public RgbaCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Fills a rectangle, clipped to the canvas.</summary>
    public void Fill(int x, int y, int width, int height, byte r, byte g, byte b, byte a)
    {
        // Without this clipping a span past the left or right edge would spill into a neighbouring
        // row. With x = -2 and width 5, columns 0 to 2 are filled.
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + width);
        var y1 = Math.Min(Height, y + height);
        for (var yy = y0; yy < y1; yy++)
        {
            for (var xx = x0; xx < x1; xx++)
            {
                var at = (yy * Width + xx) * 4;
                Pixels[at] = r;
                Pixels[at + 1] = g;
                Pixels[at + 2] = b;
                Pixels[at + 3] = a;
            }
        }
    }

    /// <summary>Draws an RGBA picture scaled by a whole factor, blending its alpha over what is there.</summary>
    public void DrawScaled(ReadOnlySpan<byte> rgba, int width, int height, int x, int y, int scale)
    {
        for (var sy = 0; sy < height; sy++)
        {
            for (var sx = 0; sx < width; sx++)
            {
                var at = (sy * width + sx) * 4;
                var alpha = rgba[at + 3];
                // A fully transparent source pixel leaves the destination as it was, its alpha
                // included.
                if (alpha == 0)
                    continue;
                for (var dy = 0; dy < scale; dy++)
                {
                    var py = y + sy * scale + dy;
                    if (py < 0 || py >= Height)
                        continue;
                    for (var dx = 0; dx < scale; dx++)
                    {
                        var px = x + sx * scale + dx;
                        if (px < 0 || px >= Width)
                            continue;
                        var to = (py * Width + px) * 4;
                        // The destination's own alpha plays no part: 200 at alpha 128 over 50
                        // gives (25600 + 6350) / 255 = 125, and the pixel ends up opaque.
                        for (var c = 0; c < 3; c++)
                            Pixels[to + c] = (byte)((rgba[at + c] * alpha + Pixels[to + c] * (255 - alpha)) / 255);
                        Pixels[to + 3] = 255;
                    }
                }
            }
        }
    }

    public byte[] ToPng() => Png.Encode(Width, Height, Pixels);
}
