namespace Torvane.Engine;

/// <summary>
/// UI text laid out in the node's <see cref="LayoutRect"/>: font size in canvas units,
/// colour, alignment inside the rectangle, word wrap at its width, and <c>&lt;b&gt;</c> bold
/// markup (parsed once per change of <see cref="MarkupTextComponent.Text"/>;
/// <see cref="MarkupTextComponent.Bold"/> makes all of it bold). Text overflowing the
/// rectangle is still drawn.
/// </summary>
public sealed class Label : MarkupTextComponent
{
    /// <summary>Font size in canvas units.</summary>
    [ValueRange(1, 512)]
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap = true;

    /// <summary>Line height as a multiple of the font's.</summary>
    [ValueRange(0.1, 10)]
    public float LineSpacing = 1f;

    /// <summary>The text laid out in the rectangle with <paramref name="metrics"/>, in canvas
    /// units from the rectangle's top left (see <see cref="PlacedRun"/>); cached until the
    /// text, the size or a setting changes.</summary>
    public TextLayout GetLayout(IFontMetrics metrics)
    {
        var size = Node?.GetComponent<LayoutRect>()?.Size ?? default;
        CachedLayout.Update(Markup, FontSize, Bold, metrics, size.X, size.Y, Alignment, WordWrap, LineSpacing);
        return CachedLayout;
    }

    /// <summary>The laid-out text with the world's font metrics.</summary>
    public TextLayout GetLayout() => GetLayout(World?.UI.FontMetrics ?? FixedWidthFontMetrics.Instance);
}
