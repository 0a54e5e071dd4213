/*
 * Works in two passes, because the canvas size is known only once every sprite has a place: the
 * first walks the list in order and records a top left corner for each, the second draws pictures
 * and captions over the checkerboard. A caption wider than its picture widens the cell, so names
 * in a row stay apart.
 */
namespace Torvane.ArtPreview;

/// <summary>
/// Lays pictures out in rows, each scaled by a whole factor over a checkerboard (so transparency
/// shows) with its name underneath, and renders the sheet to one canvas.
/// </summary>
public static class ContactSheet
{
    private const int Gap = 6;
    private const int CaptionScale = 2;
    private static readonly (byte, byte, byte) CaptionColour = (220, 214, 200);

    public static RgbaCanvas Render(IReadOnlyList<BuiltSprite> sprites, int scale, int maxWidth = 1600)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        // At 5 rows of glyph this is 5 * 2 + 4 = 14: the text starts 3 pixels below the picture
        // and 1 is left under it.
        var captionHeight = PixelFont.GlyphHeight * CaptionScale + 4;
        var places = new List<(BuiltSprite Sprite, int X, int Y)>();
        int x = Gap, y = Gap, rowHeight = 0, width = 0;
        foreach (var sprite in sprites)
        {
            var cellWidth = Math.Max(sprite.Width * scale, PixelFont.Measure(sprite.Name, CaptionScale));
            var cellHeight = sprite.Height * scale + captionHeight;
            // The first cell of a row is placed even if it alone is wider than maxWidth, so a
            // sheet can exceed that limit.
            if (x > Gap && x + cellWidth + Gap > maxWidth)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            places.Add((sprite, x, y));
            x += cellWidth + Gap;
            width = Math.Max(width, x);
            rowHeight = Math.Max(rowHeight, cellHeight);
        }
        // The width already includes the right-hand gap. An empty list leaves it 0, which
        // RgbaCanvas refuses, so the result is then 1 by 12.
        var canvas = new RgbaCanvas(Math.Max(width, 1), y + rowHeight + Gap);
        Checkerboard(canvas);
        foreach (var (sprite, px, py) in places)
        {
            canvas.DrawScaled(sprite.Rgba, sprite.Width, sprite.Height, px, py, scale);
            PixelFont.Draw(canvas, sprite.Name, px, py + sprite.Height * scale + 3, CaptionScale, CaptionColour);
        }
        return canvas;
    }

    private static void Checkerboard(RgbaCanvas canvas)
    {
        for (var y = 0; y < canvas.Height; y += 8)
            for (var x = 0; x < canvas.Width; x += 8)
            {
                var light = ((x + y) / 8 % 2) == 0;
                canvas.Fill(x, y, 8, 8, (byte)(light ? 52 : 44), (byte)(light ? 50 : 42), (byte)(light ? 60 : 52), 255);
            }
    }
}
