/*
 * Tests the built-in pixel font and the text format that fonts are parsed from. The glyph tests
 * read from the shared BuiltIn font, and a layout test feeds that font to TextLayout to tie run
 * widths to the font's own measurements. The last theory gives PixelFont.Parse malformed
 * definitions and checks the reported message.
 */
namespace Torvane.Engine.Tests;

public sealed class PixelFontTests
{
    private static readonly PixelFont font = PixelFont.BuiltIn;

    [Fact]
    public void Every_printable_ascii_character_has_its_own_glyph()
    {
        // The range runs from U+0021 to U+007E, 94 characters. Space lies just below it and is
        // tested through its advance instead.
        for (var c = '!'; c <= '~'; c++)
            Assert.True(font.HasGlyph(c), $"'{c}' has no glyph");
    }

    [Fact]
    public void Missing_characters_draw_the_replacement_glyph_and_control_characters_take_no_room()
    {
        // U+4E00 serves as a character the font lacks. Same asks for the identical glyph object,
        // not just one with equal pixels.
        Assert.Same(font.GetGlyph('\uFFFD', false), font.GetGlyph('\u4E00', false));
        // An advance is the glyph's width plus the font's spacing, so a missing character takes
        // the room of its replacement.
        Assert.Equal(font.GetGlyph('\uFFFD', false).Width + font.Spacing, font.AdvancePixels('\u4E00', false));
        Assert.Equal(0, font.AdvancePixels('\r', false));
        Assert.Equal(4 * font.AdvancePixels(' ', false), font.AdvancePixels('\t', false));
    }

    [Theory]
    [InlineData('A')]
    [InlineData('i')]
    [InlineData('m')]
    [InlineData('g')]
    public void Bold_widens_every_stroke_by_one_pixel(char c)
    {
        var regular = font.GetGlyph(c, false);
        var bold = font.GetGlyph(c, true);

        Assert.Equal(regular.Width + 1, bold.Width);
        Assert.Equal(font.AdvancePixels(c, false) + 1, font.AdvancePixels(c, true));
        // A pixel inked at x must be inked at both x and x + 1 in bold. Reading x + 1 stays inside
        // the bold glyph because it is one column wider.
        for (var y = 0; y < regular.Height; y++)
            for (var x = 0; x < regular.Width; x++)
                if (regular.IsInk(x, y))
                    Assert.True(bold.IsInk(x, y) && bold.IsInk(x + 1, y));
    }

    [Fact]
    public void Layout_measures_what_is_drawn()
    {
        // A label laid out with the font: each run is as wide as its glyphs advance, in font
        // pixels times the font size over the cell height.
        var layout = new TextLayout();
        // Wrapping is off, so the zero width can't break the label and its three runs stay on one
        // line.
        layout.Update(MarkupText.Parse("Deal <b>12</b> damage"), 18f, false, font, 0f, 0f, TextAlignment.UpperLeft, false);
        // Units per font pixel at size 18; multiplying a pixel measurement by it gives the
        // expected run width.
        var px = 18f / font.Height;

        Assert.Collection(layout.Runs,
            run => Assert.Equal(font.MeasurePixels("Deal ", false) * px, run.Width, 3),
            run => Assert.Equal(font.MeasurePixels("12", true) * px, run.Width, 3),
            run => Assert.Equal(font.MeasurePixels(" damage", false) * px, run.Width, 3));
        Assert.Equal(font.LineHeight(18f), layout.LineHeight, 3);
        Assert.True(font.MeasurePixels("12", true) > font.MeasurePixels("12", false));
    }

    [Theory]
    [InlineData("height 9\nbaseline 7\nspacing 1\n", "\"space\" is missing")]
    [InlineData("height 9\nbaseline 7\nspacing 1\nspace 3\n\nglyph A\n#.\n#\n\nglyph U+FFFD\n#\n", "line 8: glyph U+0041 has rows of different widths")]
    [InlineData("height 9\nbaseline 7\nspacing 1\nspace 3\n\nglyph A\n#x\n\nglyph U+FFFD\n#\n", "line 7: glyph U+0041 has 'x'")]
    [InlineData("height 2\nbaseline 1\nspacing 1\nspace 3\n\nglyph A\n#\n#\n#\n\nglyph U+FFFD\n#\n", "line 6: glyph U+0041 has 3 rows; the font is 2 tall")]
    [InlineData("height 9\nbaseline 7\nspacing 1\nspace 3\n\nglyph A\n#\n\nglyph A\n#\n", "line 9: glyph U+0041 is defined twice")]
    [InlineData("height 9\nbaseline 7\nspacing 1\nspace 3\n\nglyph A\n#\n", "replacement glyph")]
    [InlineData("height 9\nbaseline 7\nspacing 1\nspace 3\n\nglyph AB\n#\n", "\"AB\" is neither one character")]
    public void Malformed_font_text_is_rejected_with_the_line_at_fault(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => PixelFont.Parse(text, "test.txt"));

        Assert.Contains(message, error.Message);
    }
}
