/*
 * Reads texels back from the font atlas and compares their alpha with the glyphs' ink, for a few
 * characters in regular and bold. The places collected on the way are then compared pair by pair,
 * so that no glyph is drawn over another.
 */
using Torvane.Backend.Raylib;
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

public sealed class FontAtlasTests
{
    private static readonly PixelFont font = PixelFont.BuiltIn;

    [Fact]
    public void The_atlas_holds_each_glyph_s_ink_in_its_own_place()
    {
        var atlas = new FontAtlas(font);
        var places = new List<AtlasRect>();
        foreach (var c in "AgW|.")
        {
            foreach (var bold in new[] { false, true })
            {
                var glyph = font.GetGlyph(c, bold);
                var place = atlas.Place(glyph);
                places.Add(place);
                for (var y = 0; y < glyph.Height; y++)
                {
                    for (var x = 0; x < glyph.Width; x++)
                    {
                        // A glyph pixel spans TexelsPerPixel texels; the + 1 samples one texel
                        // past the first of that span.
                        var tx = place.X + x * FontAtlas.TexelsPerPixel + 1;
                        var ty = place.Y + y * FontAtlas.TexelsPerPixel + 1;
                        // Texels are stored row by row, four bytes each, with alpha last.
                        var alpha = atlas.Pixels[(ty * atlas.Width + tx) * 4 + 3];
                        Assert.Equal(glyph.IsInk(x, y) ? 255 : 0, alpha);
                    }
                }
            }
        }
        for (var i = 0; i < places.Count; i++)
            for (var j = i + 1; j < places.Count; j++)
                Assert.False(Overlap(places[i], places[j]), $"{places[i]} overlaps {places[j]}");
    }

    /// <summary>
    /// The comparisons are strict, so places that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(AtlasRect a, AtlasRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
