/*
 * Tests line breaking, run splitting, alignment and caching in TextLayout. UnitMetrics replaces a
 * real font with whole-number sizes, so expected positions can be worked out by counting
 * characters. Lay performs a single layout at font size 1, and Lines folds the placed runs back
 * into a string with "|" between lines.
 */
namespace Torvane.Engine.Tests.Rendering;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph 1 unit wide (2 when bold) at font size 1; lines 2 units apart.</summary>
    internal sealed class UnitMetrics : IFontMetrics
    {
        public float Advance(char c, float fontSize, bool bold) => fontSize * (bold ? 2f : 1f);
        public float LineHeight(float fontSize) => fontSize * 2f;
    }

    private static readonly UnitMetrics metrics = new();

    /// <summary>
    /// With the default height of 0 and upper-left alignment, a case that only checks line breaks
    /// needs to give just text and width.
    /// </summary>
    private static TextLayout Lay(string text, float width, float height = 0f,
        TextAlignment alignment = TextAlignment.UpperLeft, bool wrap = true)
    {
        var layout = new TextLayout();
        layout.Update(MarkupText.Parse(text), 1f, false, metrics, width, height, alignment, wrap);
        return layout;
    }

    /// <summary>
    /// Runs are grouped by line number first because a line with mixed weights holds several runs.
    /// Boldness is lost in the result.
    /// </summary>
    private static string Lines(TextLayout layout) =>
        string.Join("|", layout.Runs.GroupBy(r => r.Line).Select(g => string.Concat(g.Select(r => r.Text))));

    /// <summary>
    /// A line may fill the width exactly: "one two" is 7 wide and fits in 7. The space at a break
    /// is dropped, as are trailing spaces, and a word wider than the line is cut between
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("one two three", 7f, "one two|three")]
    [InlineData("one two three", 100f, "one two three")]
    [InlineData("one\ntwo", 100f, "one|two")]
    [InlineData("abcdefghij", 4f, "abcd|efgh|ij")]
    [InlineData("aa bb", 2f, "aa|bb")]
    [InlineData("trailing   ", 100f, "trailing")]
    public void BreaksLines(string text, float width, string expected) =>
        Assert.Equal(expected, Lines(Lay(text, width)));

    [Fact]
    public void WithoutWrapOnlyLineBreaksSplit() =>
        Assert.Equal("one two three|x", Lines(Lay("one two three\nx", 3f, wrap: false)));

    [Fact]
    public void BoldGlyphsAreMeasuredBoldAndSplitIntoRuns()
    {
        var layout = new TextLayout();
        layout.Update(MarkupText.Parse("ab<b>cd</b>e"), 1f, false, metrics, 100f, 0f, TextAlignment.UpperLeft, true);
        // The values after the bold flag are x, y, width and line. Bold "cd" takes 2 × 2 = 4
        // units, so "e" starts at 2 + 4 = 6.
        Assert.Equal(
            [new PlacedRun("ab", false, 0f, 0f, 2f, 0), new PlacedRun("cd", true, 2f, 0f, 4f, 0), new PlacedRun("e", false, 6f, 0f, 1f, 0)],
            layout.Runs);
        Assert.Equal(7f, layout.Width);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.UpperCenter, 3f, 0f)]
    [InlineData(TextAlignment.MiddleRight, 6f, 3f)]
    [InlineData(TextAlignment.LowerCenter, 3f, 6f)]
    public void AlignsInTheBox(TextAlignment alignment, float x, float y)
    {
        // "abcd" is 4 wide and one line of 2 high, in a 10×8 box.
        var run = Assert.Single(Lay("abcd", 10f, 8f, alignment).Runs);
        // The slack is 10 − 4 = 6 across and 8 − 2 = 6 down. Centring takes half of it, 3, and the
        // right or lower edge takes the full 6.
        Assert.Equal(x, run.X);
        Assert.Equal(y, run.Y);
    }

    [Fact]
    public void ZeroSizedBoxCentresAroundItsOrigin()
    {
        var layout = Lay("abcd\nxy", 0f, 0f, TextAlignment.MiddleCenter, wrap: false);
        Assert.Equal([-2f, -1f], layout.Runs.Select(r => r.X));
        Assert.Equal([-2f, 0f], layout.Runs.Select(r => r.Y));
    }

    [Fact]
    public void LaysOutAgainOnlyWhenAnInputChanges()
    {
        var layout = new TextLayout();
        var text = MarkupText.Parse("hello");
        // Update returns true when it lays the text out and false when it keeps the previous
        // result.
        Assert.True(layout.Update(text, 1f, false, metrics, 10f, 0f, TextAlignment.UpperLeft, true));
        var first = layout.Runs[0];
        Assert.False(layout.Update(text, 1f, false, metrics, 10f, 0f, TextAlignment.UpperLeft, true));
        // The same string instance shows that the runs weren't rebuilt.
        Assert.Same(first.Text, layout.Runs[0].Text);
        Assert.True(layout.Update(text, 2f, false, metrics, 10f, 0f, TextAlignment.UpperLeft, true));
        // Five regular glyphs at font size 2 are 10 wide, which still fits the width of 10.
        Assert.Equal(10f, layout.Width);
    }
}
