/*
 * Checks the size FillWidthUI gives an element so that a chosen number of them fill one row of a
 * HorizontalLayoutGroup. SizeInRow builds the row with a single 200 by 100 element, steps one
 * frame and returns the element's rectangle for the tests to measure.
 */
using System.Numerics;
using Torvane.Engine;

namespace Torvane.Tests.Presentation;

public sealed class FillWidthUITests
{
    private static LayoutRect SizeInRow(float rowWidth, float spacing, int rightPadding, float elements)
    {
        var host = new HeadlessHost();
        var scene = host.World.Scenes.CreateScene("UI");
        var row = new SceneNode("row");
        row.AddComponent<LayoutRect>().Width = rowWidth;
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = new LayoutPadding(7, rightPadding, 0, 0);
        // Starts at half scale so that the check for a scale of one proves the component resets
        // it.
        var element = new SceneNode("card") { LocalScale = new Vector3(0.5f) };
        var rect = element.AddComponent<LayoutRect>();
        rect.Width = 200;
        rect.Height = 100;
        element.AddComponent<FillWidthUI>().NumberOfElementsInLine = elements;
        row.AddChild(element);
        scene.AddRoot(row);
        host.Step();
        Assert.Equal(Vector3.One, element.LocalScale);
        return rect;
    }

    [Fact]
    public void ThreeElementsShareTheRowKeepingTheirAspect()
    {
        // The width is (1000 - 2 * 20 - 2 * 10) / 3 = 313.333: the right padding counts twice, the
        // left padding of 7 not at all, and three elements have two gaps. The height is half of
        // that, as in 200 by 100.
        var rect = SizeInRow(1000, 10, 20, 3);
        Assert.Equal(313.333f, rect.Width, 0.01f);
        Assert.Equal(156.667f, rect.Height, 0.01f);
    }

    [Fact]
    public void OneElementTakesTheRowLessTwiceTheRightPadding()
    {
        // One element has no gap, so the spacing of 10 drops out: 1000 - 2 * 20 = 960.
        var rect = SizeInRow(1000, 10, 20, 1);
        Assert.Equal(960f, rect.Width, 0.01f);
        Assert.Equal(480f, rect.Height, 0.01f);
    }
}
