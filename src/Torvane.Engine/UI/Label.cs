namespace Torvane.Engine;

/// <summary>
/// UI text laid out in the node's <see cref="LayoutRect"/>: font size in canvas units,
/// colour, alignment inside the rectangle, word wrap at its width, and <c>&lt;b&gt;</c> bold
/// markup (parsed once per change of <see cref="Text"/>; <see cref="Bold"/> makes all of it
/// bold). Text overflowing the rectangle is still drawn.
/// </summary>
public sealed class Label : SceneComponent
{
    [Authored] private string text = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 24f;

    public Color Color = Color.White;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    public bool Bold;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap = true;

    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing = 1f;

    private MarkupText? markup;
    private readonly TextLayout layout = new();

    /// <summary>The text as written, markup included.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value == text)
                return;
            text = value;
            markup = null;
        }
    }

    /// <summary>The parsed text.</summary>
    public MarkupText Markup => markup ??= MarkupText.Parse(text);

    /// <summary>The text without its markup, as shown.</summary>
    public string PlainText => Markup.PlainText;

    /// <summary>The text laid out in the rectangle with <paramref name="metrics"/>, in canvas
    /// units from the rectangle's top left (see <see cref="PlacedRun"/>); cached until the
    /// text, the size or a setting changes.</summary>
    public TextLayout GetLayout(IFontMetrics metrics)
    {
        var size = Node?.GetComponent<LayoutRect>()?.Size ?? default;
        layout.Update(Markup, FontSize, Bold, metrics, size.X, size.Y, Alignment, WordWrap, LineSpacing);
        return layout;
    }

    /// <summary>The laid-out text with the world's font metrics.</summary>
    public TextLayout GetLayout() => GetLayout(World?.UI.FontMetrics ?? FixedWidthFontMetrics.Instance);
}
