using System.Numerics;

namespace Torvane.Engine.Tests.UI;

public sealed class LabelTests
{
    [Fact]
    public void MarkupIsParsedOncePerChangeOfText()
    {
        var label = new SceneNode("L").AddComponent<Label>();
        label.Text = "<b>Unique use.</b>\nDeal 2";
        var parsed = label.Markup;
        Assert.Same(parsed, label.Markup);
        Assert.Equal("Unique use.\nDeal 2", label.PlainText);

        label.Text = "<b>Unique use.</b>\nDeal 2";
        Assert.Same(parsed, label.Markup);
        label.Text = "Deal 3";
        Assert.NotSame(parsed, label.Markup);
        Assert.False(label.Markup.HasBold);
    }

    [Fact]
    public void WrapsAtTheRectangleWidthAndFollowsItsChanges()
    {
        var ui = new UIFixture();
        var rect = UIFixture.AddRect(ui.CanvasNode, "Text", new Vector2(60, 100));
        var label = rect.Node.AddComponent<Label>();
        label.FontSize = 10; // fixed-width glyphs of 6 units: ten to a line of 60
        label.Text = "aaaa bbbb cccc";

        Assert.Equal(2, label.GetLayout().LineCount);
        rect.SizeDelta = new Vector2(200, 100);
        Assert.Equal(1, label.GetLayout().LineCount);
    }

    // Fixed-width glyphs: 0.6 of the size wide, lines 1.2 of it apart; the box is 60 x 24.
    [Theory]
    [InlineData("aaaaaaaaaa", 10f, 0f, true, 10f, true)]        // ten glyphs of 6: exactly the width
    [InlineData("aaaaaaaaaaaa", 10f, 0f, false, 10f, false)]    // no fitting asked for: drawn as authored
    [InlineData("aaaaaaaaaaaa", 10f, 6f, false, 8f, true)]      // one line: shrinks until it is no wider
    [InlineData("aaaaaaaaaaaa", 10f, 6f, true, 8f, true)]       // a word broken inside does not count as fitting
    [InlineData("aaaa bbbb cccc dddd eeee", 10f, 6f, true, 7f, true)] // three lines too tall until 7 makes it two
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", 10f, 9f, false, 9f, false)] // stops at the smallest size, not fitting
    public void ShrinksTextThatDoesNotFitItsRectangleDownToTheSmallestSize(string text, float size, float min, bool wrap, float shown, bool fits)
    {
        var ui = new UIFixture();
        var rect = UIFixture.AddRect(ui.CanvasNode, "Text", new Vector2(60, 24));
        var label = rect.Node.AddComponent<Label>();
        label.FontSize = size;
        label.MinFontSize = min;
        label.WordWrap = wrap;
        label.Text = text;

        label.GetLayout();

        Assert.Equal((shown, fits), (label.ShownFontSize, label.Fits));
        Assert.Equal(shown, label.GetLayout().FontSize);
    }

    [Fact]
    public void AFittedLabelGrowsBackWhenItsTextGetsShorterAndIsDrawnAtTheFittedSize()
    {
        var ui = new UIFixture();
        var rect = UIFixture.AddRect(ui.CanvasNode, "Text", new Vector2(60, 12));
        var label = rect.Node.AddComponent<Label>();
        label.FontSize = 10;
        label.MinFontSize = 5;
        label.WordWrap = false;
        label.Text = "aaaaaaaaaaaaaaaaaaaa"; // 20 glyphs: 5 units fit
        ui.Host.Step();

        var queue = new RenderQueue();
        queue.Collect(ui.World);
        Assert.Equal(5f, queue.ScreenItems.ToArray().Single(i => i.Kind == DrawKind.Label).FontSize);

        label.Text = "aaa";
        Assert.Equal(10f, label.GetLayout().FontSize);
        rect.SizeDelta = new Vector2(12, 12);
        Assert.Equal(6f, label.GetLayout().FontSize);
    }

    [Fact]
    public void ClonedLabelKeepsItsText()
    {
        var template = new SceneNode("T");
        template.AddComponent<LayoutRect>();
        template.AddComponent<Label>().Text = "<b>Hi</b>";
        var clone = NodeCloner.Clone(template).GetComponent<Label>()!;
        Assert.Equal("<b>Hi</b>", clone.Text);
        Assert.True(clone.Markup.HasBold);
    }
}
