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
