/*
 * Checks the arithmetic between a rectangle's anchors, pivot, size and anchored position and the
 * local position of its node, in both directions, and the scaling of the canvas around it. The
 * tests set one side, mostly step a frame so that the layout runs, and read the other. Local
 * positions are measured from the parent's centre with Y upwards, so a parent of 400 x 200 has its
 * lower left corner at -200, -100.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.UI;

public sealed class LayoutRectTests
{
    // Parent 400×200 with its pivot at the centre; every child is 40×20 unless it stretches.
    [Theory]
    // anchorMin, anchorMax, pivot, anchored, expected size, expected local position of the pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 40f, 20f, -200f, -100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 40f, 20f, 195f, 95f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, 0f, 40f, 20f, -190f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 440f, 220f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 440f, 20f, 0f, -100f)]
    public void AnchorsPlaceAndSizeTheRectangle(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float width, float height, float localX, float localY)
    {
        var ui = new UIFixture();
        var parent = UIFixture.AddRect(ui.CanvasNode, "Parent", new Vector2(400, 200));
        var child = UIFixture.AddRect(parent.Node, "Child", new Vector2(40, 20));
        child.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);

        // Read without stepping a frame, so both values must be up to date as soon as they are
        // asked for. The size is the parent's share between the anchors plus 40 x 20: a full
        // stretch gives 440 x 220. The position is the anchor point plus the anchored position:
        // the upper right corner 200, 100 less 5 gives 195, 95.
        Assert.Equal(new Vector2(width, height), child.Size);
        Assert.Equal(new Vector3(localX, localY, 0f), child.Node.LocalPosition);
    }

    [Fact]
    public void SettingWidthKeepsStretchAnchors()
    {
        var ui = new UIFixture();
        var parent = UIFixture.AddRect(ui.CanvasNode, "Parent", new Vector2(400, 200));
        var child = UIFixture.AddRect(parent.Node, "Child", new Vector2(0, 0));
        child.SetAnchors(Vector2.Zero, Vector2.One);
        // With stretched anchors the width is stored as the difference from the parent: 300 - 400
        // = -100. That is why a parent of 500 later makes it 400 and not 300.
        child.Width = 300f;
        Assert.Equal(new Vector2(-100f, 0f), child.SizeDelta);
        parent.SizeDelta = new Vector2(500, 200);
        Assert.Equal(400f, child.Width);
    }

    [Fact]
    public void ChildFollowsItsAnchorsWhenTheParentResizes()
    {
        var ui = new UIFixture();
        var parent = UIFixture.AddRect(ui.CanvasNode, "Parent", new Vector2(400, 200));
        var corner = UIFixture.AddRect(parent.Node, "Corner", new Vector2(40, 20), anchor: Vector2.One, position: new Vector2(-10, -10));
        ui.Host.Step();
        Assert.Equal(new Vector3(190, 90, 0), corner.Node.LocalPosition);

        parent.SizeDelta = new Vector2(600, 300);
        ui.Host.Step();
        // The corner moves from 200, 100 to 300, 150 and the child stays 10 inside it, with its
        // anchored position unchanged.
        Assert.Equal(new Vector3(290, 140, 0), corner.Node.LocalPosition);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
    }

    [Fact]
    public void OutsideMovesBecomeTheAnchoredPosition()
    {
        var ui = new UIFixture();
        var parent = UIFixture.AddRect(ui.CanvasNode, "Parent", new Vector2(400, 200));
        var child = UIFixture.AddRect(parent.Node, "Child", new Vector2(40, 20), anchor: Vector2.Zero);
        ui.Host.Step();

        // Writing the node's position directly must not be undone by the next pass. It is taken
        // over as the distance from the anchor in the lower left corner: -150 + 200 = 50 and -60 +
        // 100 = 40.
        child.Node.LocalPosition = new Vector3(-150, -60, 0);
        ui.Host.Step();
        Assert.Equal(new Vector3(-150, -60, 0), child.Node.LocalPosition);
        Assert.Equal(new Vector2(50, 40), child.AnchoredPosition);

        parent.SizeDelta = new Vector2(200, 200);
        ui.Host.Step();
        // The new distance holds from then on: with the parent 200 wide the corner is at -100, and
        // 50 further is -50.
        Assert.Equal(new Vector3(-50, -60, 0), child.Node.LocalPosition);
    }

    [Fact]
    public void MovingToAnotherParentKeepsTheLocalPosition()
    {
        var ui = new UIFixture();
        var a = UIFixture.AddRect(ui.CanvasNode, "A", new Vector2(400, 200));
        var b = UIFixture.AddRect(ui.CanvasNode, "B", new Vector2(100, 100));
        var child = UIFixture.AddRect(a.Node, "Child", new Vector2(10, 10), anchor: Vector2.Zero, position: new Vector2(5, 5));
        ui.Host.Step();
        var local = child.Node.LocalPosition;

        // The child is at -195, -95 in A. B's lower left corner is at -50, -50, so keeping that
        // place takes an anchored position of -145, -45.
        child.Node.SetParent(b.Node);
        ui.Host.Step();
        Assert.Equal(local, child.Node.LocalPosition);
        Assert.Equal(new Vector2(-145, -45), child.AnchoredPosition);
    }

    [Fact]
    public void ScreenRectIsInPixelsOnAScaledCanvas()
    {
        // 1080×1920 is twice the 540×960 reference: one canvas unit is two pixels.
        var ui = new UIFixture(1080, 1920);
        var rect = UIFixture.AddRect(ui.CanvasNode, "Box", new Vector2(100, 50), anchor: Vector2.Zero,
            position: new Vector2(10, 20), pivot: Vector2.Zero);
        ui.Host.Step();

        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(540, 960), ui.Canvas.Size);
        Assert.Equal(new Rect(20, 40, 200, 100), rect.ScreenRect);
        Assert.Equal(new Vector3(20, 40, 0), rect.Node.Position);
        // The pivot is the lower left corner, so scaling leaves 20, 40 in place and only the size
        // grows. The new rectangle is read without another step.
        rect.Node.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        Assert.Equal(new Rect(20, 40, 300, 150), rect.ScreenRect);
    }

    [Theory]
    [InlineData(CanvasScaleMode.Fit, 1080, 960, 1f, 1080f, 960f)]
    [InlineData(CanvasScaleMode.Fit, 540, 1920, 1f, 540f, 1920f)]
    [InlineData(CanvasScaleMode.MatchWidth, 1080, 960, 2f, 540f, 480f)]
    [InlineData(CanvasScaleMode.MatchHeight, 1080, 480, 0.5f, 2160f, 960f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 800, 600, 1f, 800f, 600f)]
    public void CanvasScalesItsReferenceResolution(CanvasScaleMode mode, int screenW, int screenH, float scale, float width, float height)
    {
        var ui = new UIFixture(screenW, screenH);
        ui.Canvas.ScaleMode = mode;
        ui.Host.Step();
        // Fit takes the smaller of the two ratios to the reference of 540 x 960: 1080 x 960 gives
        // 2 and 1, so 1. The match modes use one ratio alone, as in 480 / 960 = 0.5. The canvas
        // size is the screen divided by the scale, here 2160 x 960.
        Assert.Equal(scale, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(width, height), ui.Canvas.Size);
        Assert.Equal(new Vector3(screenW / 2f, screenH / 2f, 0), ui.CanvasNode.Position);
    }

    [Fact]
    public void ClonedRectangleKeepsItsLayoutUnderANewParent()
    {
        var ui = new UIFixture();
        var holder = UIFixture.AddRect(ui.CanvasNode, "Holder", new Vector2(300, 100));
        var template = new SceneNode("Card");
        var rect = template.AddComponent<LayoutRect>();
        // The template never joins the scene, so its values have to reach the clone as they are.
        // Under the holder, the lower right corner 150, -50 plus -15, 20 gives 135, -30.
        rect.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        rect.SizeDelta = new Vector2(30, 40);
        rect.AnchoredPosition = new Vector2(-15, 20);

        var clone = ui.World.Instantiate(template, holder.Node).GetComponent<LayoutRect>()!;
        ui.Host.Step();
        Assert.Equal(new Vector2(30, 40), clone.Size);
        Assert.Equal(new Vector2(-15, 20), clone.AnchoredPosition);
        Assert.Equal(new Vector3(135, -30, 0), clone.Node.LocalPosition);
    }

    [Fact]
    public void CloneMovedByCodeBeforeItsFirstPassStaysWhereItWasPut()
    {
        // A card row clones its widget under the holder and sets its local position at once.
        var ui = new UIFixture();
        var holder = UIFixture.AddRect(ui.CanvasNode, "Holder", new Vector2(300, 100));
        var template = new SceneNode("Card");
        template.AddComponent<LayoutRect>().AnchoredPosition = new Vector2(5, 5);

        var clone = ui.World.Instantiate(template, holder.Node);
        // Set between cloning and the first step, this must win over the 5, 5 copied from the
        // template. The anchor is in the holder's centre, so the anchored position becomes the
        // same -75, 0.
        clone.LocalPosition = new Vector3(-75, 0, 0);
        ui.Host.Step();
        Assert.Equal(new Vector3(-75, 0, 0), clone.LocalPosition);
        Assert.Equal(new Vector2(-75, 0), clone.GetComponent<LayoutRect>()!.AnchoredPosition);
    }
}
