/*
 * Checks how horizontal and vertical layout groups place and size their children, and when they do
 * so again. Build makes a holder with a group and its children, the test changes the settings, and
 * a step or ArrangeIfNeeded runs the layout. LeftEdges and TopEdges then turn the local positions,
 * measured from the holder's centre, into distances from its left and top edge, so the expected
 * numbers read like padding and spacing.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    /// <summary>A 300×100 row (or column) at the canvas centre with children of the given sizes.</summary>
    private static (UIFixture Ui, T Group, List<LayoutRect> Children) Build<T>(Vector2 size, params Vector2[] childSizes)
        where T : LayoutGroup, new()
    {
        var ui = new UIFixture();
        var holder = UIFixture.AddRect(ui.CanvasNode, "Holder", size);
        var group = holder.Node.AddComponent<T>();
        // ToList creates the rectangles at once and only once; a lazy Select would add new nodes
        // each time it was read.
        var children = childSizes.Select((s, i) => UIFixture.AddRect(holder.Node, "C" + i, s)).ToList();
        return (ui, group, children);
    }

    // Left edges (row) or top edges (column) of the children, relative to the holder's rectangle.
    private static float[] LeftEdges(List<LayoutRect> children, float holderWidth) =>
        children.Select(c => c.Node.LocalPosition.X - c.Pivot.X * c.Width + holderWidth / 2).ToArray();

    /// <summary>
    /// Y grows upwards and the local position is that of the pivot, so the part above the pivot is
    /// added to reach the top edge. In a holder 100 tall, a child 20 tall centred at 40 has its top
    /// at 50, which gives 0.
    /// </summary>
    private static float[] TopEdges(List<LayoutRect> children, float holderHeight) =>
        children.Select(c => holderHeight / 2 - (c.Node.LocalPosition.Y + (1 - c.Pivot.Y) * c.Height)).ToArray();

    /// <summary>
    /// The run of 140 leaves 130 of the inner 270 free. Added to the left padding of 10, none, half
    /// or all of that gives a first edge of 10, 75 or 140. In height 80 is free, hence tops of 0,
    /// 40 and 80.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, new[] { 10f, 60f, 110f }, 0f)]
    [InlineData(TextAlignment.MiddleCenter, new[] { 75f, 125f, 175f }, 40f)]
    [InlineData(TextAlignment.LowerRight, new[] { 140f, 190f, 240f }, 80f)]
    public void RowPlacesChildrenWithSpacingPaddingAndAlignment(TextAlignment alignment, float[] lefts, float top)
    {
        // Inner area: 300 − 10 − 20 wide, 100 − 0 − 0 high; run 3×40 + 2×10 = 140.
        var (ui, group, children) = Build<HorizontalLayoutGroup>(new Vector2(300, 100),
            new Vector2(40, 20), new Vector2(40, 20), new Vector2(40, 20));
        group.Spacing = 10;
        group.Padding = new LayoutPadding(10, 20, 0, 0);
        group.ChildAlignment = alignment;
        ui.Host.Step();

        Assert.Equal(lefts, LeftEdges(children, 300));
        Assert.All(TopEdges(children, 100), t => Assert.Equal(top, t));
        // The content is the run of 140 plus the padding of 10 and 20, whatever the size of the
        // holder.
        Assert.Equal(new Vector2(170, 20), group.ContentSize);
    }

    [Fact]
    public void ColumnStacksTopToBottomInSiblingOrder()
    {
        var (ui, group, children) = Build<VerticalLayoutGroup>(new Vector2(100, 300),
            new Vector2(50, 30), new Vector2(50, 60), new Vector2(80, 10));
        group.Spacing = 5;
        group.Padding = new LayoutPadding(0, 0, 7, 0);
        group.ChildAlignment = TextAlignment.UpperCenter;
        ui.Host.Step();

        // Each top is the one before plus that child's height and the spacing: 7, 7 + 30 + 5 = 42,
        // 42 + 60 + 5 = 107. Across, each child is centred by its own width.
        Assert.Equal([7f, 42f, 107f], TopEdges(children, 300));
        Assert.Equal([25f, 25f, 10f], LeftEdges(children, 100));
    }

    [Fact]
    public void ControlledSizesShareTheInnerArea()
    {
        var (ui, group, children) = Build<HorizontalLayoutGroup>(new Vector2(300, 100),
            new Vector2(10, 10), new Vector2(10, 10));
        group.Spacing = 20;
        group.Padding = new LayoutPadding(5, 15, 10, 10);
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        ui.Host.Step();

        // Of 300, the padding takes 20 and the spacing 20, so each child gets half of 260. The
        // height is 100 less 10 above and below. The authored 10 x 10 no longer counts.
        Assert.All(children, c => Assert.Equal(new Vector2(130, 80), c.Size));
        Assert.Equal([5f, 155f], LeftEdges(children, 300));
    }

    [Fact]
    public void InactiveAndIgnoringChildrenTakeNoPlace()
    {
        var (ui, group, children) = Build<HorizontalLayoutGroup>(new Vector2(300, 100),
            new Vector2(40, 20), new Vector2(40, 20), new Vector2(40, 20), new Vector2(40, 20));
        children[1].Node.SetActive(false);
        children[2].IgnoreLayout = true;
        children[2].AnchoredPosition = new Vector2(77, 0);
        ui.Host.Step();

        // The last child follows the first directly, at 40. The ignoring one stays at its own
        // anchored position.
        Assert.Equal(0f, LeftEdges(children, 300)[0]);
        Assert.Equal(40f, LeftEdges(children, 300)[3]);
        Assert.Equal(77f, children[2].Node.LocalPosition.X);
    }

    [Fact]
    public void ArrangesAgainOnlyWhenSomethingChanged()
    {
        var (ui, group, children) = Build<HorizontalLayoutGroup>(new Vector2(300, 100),
            new Vector2(40, 20), new Vector2(40, 20));
        ui.Host.Step();
        // The result tells whether a pass was run; the step has already done the one that was due.
        Assert.False(group.ArrangeIfNeeded());

        // A new child, a new sibling order, a resized child and a setting each call for a pass.
        var extra = UIFixture.AddRect(group.Node, "Extra", new Vector2(40, 20));
        Assert.True(group.ArrangeIfNeeded());
        Assert.Equal([0f, 40f, 80f], LeftEdges([children[0], children[1], extra], 300));

        extra.Node.SetAsFirstSibling();
        Assert.True(group.ArrangeIfNeeded());
        Assert.Equal([0f, 40f, 80f], LeftEdges([extra, children[0], children[1]], 300));

        children[0].SizeDelta = new Vector2(60, 20);
        Assert.True(group.ArrangeIfNeeded());
        // The order is now extra, first, second: 40 + 60 puts the second at 100.
        Assert.Equal(100f, LeftEdges(children, 300)[1]);

        group.Spacing = 1;
        Assert.True(group.ArrangeIfNeeded());
        // The pass before has used up the change, so a second call finds nothing to do.
        Assert.False(group.ArrangeIfNeeded());

        extra.Node.Destroy();
        ui.Host.Step();
        Assert.Equal([0f, 61f], LeftEdges(children, 300));
    }

    [Fact]
    public void NestedGroupsArrangeTopDown()
    {
        // A column that controls its children's width holds a row: the row lays out in the
        // width the column gave it, in the same pass.
        var ui = new UIFixture();
        var column = UIFixture.AddRect(ui.CanvasNode, "Column", new Vector2(200, 200));
        var columnGroup = column.Node.AddComponent<VerticalLayoutGroup>();
        columnGroup.ControlChildWidth = true;
        var row = UIFixture.AddRect(column.Node, "Row", new Vector2(10, 50));
        row.Node.AddComponent<HorizontalLayoutGroup>().ChildAlignment = TextAlignment.UpperRight;
        var cell = UIFixture.AddRect(row.Node, "Cell", new Vector2(20, 20));
        ui.Host.Step();

        // The column widens the row from 10 to 200 first. The cell's right edge then lies at 100
        // from the row's centre, and its middle at 90.
        Assert.Equal(200f, row.Width);
        Assert.Equal(90f, cell.Node.LocalPosition.X);
    }
}
