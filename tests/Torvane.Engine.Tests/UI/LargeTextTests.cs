/*
 * Checks how the interface copes with enlarged text in three steps: the font sizes a label works
 * out after SetTextSize, the changes a LargeTextLayout makes to its node, and the problems
 * LayoutAudit.Check reports. Every test builds its own UIFixture and changes the text size, if at
 * all, through ui.World.UI. Text places the one-line labels for the audit tests, where the
 * positions are chosen so that one rule at a time is broken. The audit reads a laid-out scene, so
 * those tests step a frame before they call it.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.UI;

/// <summary>Enlarged text: the sizes labels are laid out at, the layouts made for it, and the
/// audit that finds what does not fit.</summary>
public sealed class LargeTextTests
{
    // Scale 1.25, never below 17.
    [Theory]
    [InlineData(24f, 0f, 30f, 24f)]   // no minimum: may shrink back to its own size, no further
    [InlineData(24f, 16f, 30f, 20f)]  // its minimum grows with it
    [InlineData(12f, 10f, 17f, 17f)]  // small text comes up to the least size, and stays there
    [InlineData(14f, 0f, 17.5f, 17f)] // just above: the least size bounds the shrinking too
    public void EnlargedTextIsScaledAndNeverBelowTheLeastSize(float size, float min, float shown, float smallest)
    {
        var ui = new UIFixture();
        var label = UIFixture.AddRect(ui.CanvasNode, "Text", new Vector2(400, 100)).Node.AddComponent<Label>();
        label.FontSize = size;
        label.MinFontSize = min;
        label.Text = "a";
        // Until a text size is set, the effective sizes are the authored ones.
        Assert.Equal((size, min), (label.EffectiveFontSize, label.EffectiveMinFontSize));

        ui.World.UI.SetTextSize(1.25f, 17f);

        // The shown size is the larger of size × 1.25 and 17: 24 gives 30, while 12 gives 15 and
        // so 17. The smallest is the minimum treated the same way, 16 giving 20 and 10 giving 12.5
        // and so 17; with no minimum it is the larger of the authored size and 17.
        Assert.Equal((shown, smallest), (label.EffectiveFontSize, label.EffectiveMinFontSize));
        // The box of 400 x 100 is far larger than one letter, so no fitting shrinks the text and
        // the layout has the full shown size.
        Assert.Equal(shown, label.GetLayout().FontSize);
        ui.World.UI.SetTextSize(1f, 0f);
        Assert.Equal(size, label.GetLayout().FontSize);
    }

    [Fact]
    public void ALargeTextLayoutGrowsMovesShowsAndHidesItsNodeAndPutsItBack()
    {
        var ui = new UIFixture();
        var rect = UIFixture.AddRect(ui.CanvasNode, "Panel", new Vector2(100, 40), position: new Vector2(10, 20));
        var layout = rect.Node.AddComponent<LargeTextLayout>();
        layout.Grow = new Vector2(20, 30);
        layout.Move = new Vector2(0, -15);
        var back = UIFixture.AddRect(ui.CanvasNode, "Back", new Vector2(10, 10)).Node;
        var onlyLarge = back.AddComponent<LargeTextLayout>();
        onlyLarge.ShownWith = TextSizeShown.LargeText;
        // Called after ShownWith is set, so that it acts on that choice: Back starts hidden, as
        // the text is still of normal size.
        onlyLarge.Apply();
        var icon = UIFixture.AddRect(ui.CanvasNode, "Icon", new Vector2(10, 10)).Node;
        var onlyNormal = icon.AddComponent<LargeTextLayout>();
        onlyNormal.ShownWith = TextSizeShown.NormalText;
        onlyNormal.Apply();
        ui.Host.Step();
        Assert.Equal((new Vector2(100, 40), new Vector2(10, 20), false, true), (rect.SizeDelta, rect.AnchoredPosition, back.ActiveSelf, icon.ActiveSelf));

        ui.World.UI.SetTextSize(1.25f, 17f);
        // Applying Grow a second time would make the panel 140 x 100 instead of 120 x 70.
        ui.World.UI.SetTextSize(1.5f, 17f); // still enlarged: applied once, not twice
        // No frame is stepped after SetTextSize, so the call itself has to reach the layouts, also
        // the one on Back, which is inactive at that moment.
        Assert.Equal((new Vector2(120, 70), new Vector2(10, 5), true, false), (rect.SizeDelta, rect.AnchoredPosition, back.ActiveSelf, icon.ActiveSelf));

        ui.World.UI.SetTextSize(1f, 0f);
        Assert.Equal((new Vector2(100, 40), new Vector2(10, 20), false, true), (rect.SizeDelta, rect.AnchoredPosition, back.ActiveSelf, icon.ActiveSelf));
    }

    [Fact]
    public void ALayoutFirstShownWhileTheTextIsLargeIsLaidOutForItThen()
    {
        var ui = new UIFixture();
        ui.World.UI.SetTextSize(1.25f, 17f);
        var popup = new SceneNode("Popup");
        // Hidden before it joins the canvas, so the layout inside is not active when the text size
        // is set nor in the step that follows. Showing it must then add the 20 to the height of
        // 40.
        popup.SetActive(false);
        popup.SetParent(ui.CanvasNode);
        var rect = UIFixture.AddRect(popup, "Panel", new Vector2(100, 40));
        rect.Node.AddComponent<LargeTextLayout>().Grow = new Vector2(0, 20);
        ui.Host.Step();

        popup.SetActive(true);
        ui.Host.Step();

        Assert.Equal(new Vector2(100, 60), rect.SizeDelta);
    }

    private static Label Text(SceneNode parent, string name, string text, Vector2 size, Vector2 position, float fontSize = 10f)
    {
        var label = UIFixture.AddRect(parent, name, size, position: position).Node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        // Without wrapping the text stays on one line, so its width is simply the number of
        // letters × 0.6 × the size: four letters at size 10 take 24.
        label.WordWrap = false;
        return label;
    }

    // Fixed-width glyphs of 0.6 of the size, cells of the size; a 540 x 960 screen, one unit a pixel.
    [Theory]
    [InlineData("fits", null)]
    [InlineData("too long", "Canvas/A: \"aaaaaaaaaaaaaaaaaaaaaaaaa\" needs 150 x 12 at size 10; its box is 100 x 20")]
    [InlineData("over other text", "Canvas/A: \"aaaa\" overlaps Canvas/B: \"bbbb\"")]
    [InlineData("across a button's edge", "Canvas/A: \"aaaa\" overlaps the control Canvas/Button")]
    [InlineData("off the picture", "Canvas/A: \"aaaa\" leaves the picture")]
    [InlineData("too small", "Canvas/A: \"aaaa\" is 10 px tall, below 12")]
    [InlineData("under an opaque panel", null)]
    [InlineData("on its button", null)]
    public void TheAuditNamesWhatDoesNotFitOverlapsOrLeavesThePicture(string how, string? problem)
    {
        var ui = new UIFixture();
        var canvas = ui.CanvasNode;
        switch (how)
        {
            case "fits":
                Text(canvas, "A", "aaaa", new Vector2(100, 20), new Vector2(0, 0));
                Text(canvas, "B", "bbbb", new Vector2(100, 20), new Vector2(0, 30));
                break;
            case "too long":
                // 25 letters of 6 make 150, in a box 100 wide.
                Text(canvas, "A", new string('a', 25), new Vector2(100, 20), Vector2.Zero);
                break;
            case "over other text":
                Text(canvas, "A", "aaaa", new Vector2(100, 20), new Vector2(0, 0));
                // The two boxes are 20 tall and only 5 apart, so the lines run into each other; in
                // the "fits" case they are 30 apart.
                Text(canvas, "B", "bbbb", new Vector2(100, 20), new Vector2(0, 5));
                break;
            case "across a button's edge":
                Text(canvas, "A", "aaaa", new Vector2(100, 20), Vector2.Zero);
                // The button spans -70 to -30 across and A's box starts at -50, so the button's
                // right edge falls inside the box.
                ui.AddButton(canvas, "Button", new Vector2(40, 40), new Vector2(-50, 10));
                break;
            case "off the picture":
                // The box starts at 270 from the centre, which is just where a screen 540 wide
                // ends.
                Text(canvas, "A", "aaaa", new Vector2(100, 20), new Vector2(320, 0));
                break;
            case "too small":
                Text(canvas, "A", "aaaa", new Vector2(100, 20), Vector2.Zero);
                break;
            case "under an opaque panel":
                Text(canvas, "A", "aaaa", new Vector2(100, 20), new Vector2(0, 0));
                // The order of the siblings matters: the panel comes after A and hides it, and B
                // comes after the panel. B would overlap A, but text that is covered is not
                // reported.
                UIFixture.AddRect(canvas, "Panel", new Vector2(200, 40)).Node.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 1f);
                Text(canvas, "B", "bbbb", new Vector2(100, 20), new Vector2(0, 5));
                break;
            case "on its button":
                var button = ui.AddButton(canvas, "Button", new Vector2(100, 40), Vector2.Zero);
                // A is a child of the button, so it counts as the button's own text and not as
                // text running across a control.
                Text(button.Node, "A", "aaaa", new Vector2(80, 20), Vector2.Zero);
                Text(canvas, "B", "bbbb", new Vector2(100, 20), new Vector2(0, 60));
                break;
        }
        ui.Host.Step();

        // Only the "too small" case asks for a least height in pixels; 0 leaves that check out of
        // the others.
        var problems = LayoutAudit.Check(ui.World, FixedWidthFontMetrics.Instance, how == "too small" ? 12f : 0f);

        if (problem is null)
            Assert.Empty(problems);
        else
            Assert.StartsWith(problem, Assert.Single(problems));
    }

    [Fact]
    public void WhileAModalScreenOwnsTheInputOnlyItIsChecked()
    {
        var ui = new UIFixture();
        Text(ui.CanvasNode, "Behind", "bbbb", new Vector2(100, 20), Vector2.Zero);
        // The screen has no Image, so it does not cover Behind, and Front at 5 above would overlap
        // it. The empty result therefore rests on the FocusScope alone.
        var screen = UIFixture.AddRect(ui.CanvasNode, "Screen", new Vector2(540, 960)).Node;
        screen.AddComponent<FocusScope>();
        Text(screen, "Front", "ffff", new Vector2(100, 20), new Vector2(0, 5));
        ui.Host.Step();

        Assert.Empty(LayoutAudit.Check(ui.World, FixedWidthFontMetrics.Instance));
    }
}
