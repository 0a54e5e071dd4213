using Torvane.Engine;

namespace Torvane;

/// <summary>Sizes this element once so that <see cref="NumberOfElementsInLine"/> such elements
/// fill the parent row's width, keeping the element's aspect.</summary>
public sealed class FillWidthUI : SceneComponent
{
    [ValueRange(1, 100)]
    public float NumberOfElementsInLine = 1f;

    protected override void OnStart()
    {
        var parent = Node.Parent!;
        var row = parent.GetComponent<LayoutRect>()!;
        var group = parent.GetComponent<HorizontalLayoutGroup>()!;
        var own = Node.GetComponent<LayoutRect>()!;

        var rowWidth = row.Width;
        var spacing = group.Spacing;
        // NOTE: only the right padding enters the formula, counted for both sides.
        var padding = group.Padding.Right;
        var aspect = own.Width / own.Height;

        var width = (rowWidth - spacing * (NumberOfElementsInLine - 1) - 2 * padding) / NumberOfElementsInLine;
        own.Width = width;
        own.Height = width / aspect;
        Node.LocalScale = System.Numerics.Vector3.One;
    }
}
