namespace Torvane.Engine;

/// <summary>
/// UI text laid out in the node's <see cref="LayoutRect"/>: font size in canvas units,
/// colour, alignment inside the rectangle, word wrap at its width, and <c>&lt;b&gt;</c> bold
/// markup (parsed once per change of <see cref="MarkupTextComponent.Text"/>;
/// <see cref="MarkupTextComponent.Bold"/> makes all of it bold). Text overflowing the
/// rectangle is still drawn.
/// <para>Fitting: with <see cref="MinFontSize"/> set, text that does not fit the rectangle at
/// <see cref="FontSize"/> (after wrapping) is laid out one unit smaller at a time, down to
/// <see cref="MinFontSize"/>; <see cref="ShownFontSize"/> is the size chosen and
/// <see cref="Fits"/> tells whether the text fits at it. The search runs again only when the
/// text, the rectangle's size or a setting changes.</para>
/// <para>Enlarged text (<see cref="UISystem.SetTextSize"/>): both sizes grow by the UI's text
/// scale and stay at or above its minimum; a label that does not fit may shrink back as far as
/// its authored size, never below the minimum (<see cref="EffectiveMinFontSize"/>).</para>
/// </summary>
public sealed class Label : MarkupTextComponent
{
    /// <summary>Units a fitted label steps down by per try.</summary>
    public const float FitStep = 1f;

    // Slack for the sums of glyph advances, which are not exact in floating point.
    private const float FitSlack = 0.01f;

    /// <summary>Font size in canvas units.</summary>
    [ValueRange(1, 512)]
    public float FontSize = 24f;

    /// <summary>The smallest size text may shrink to so as to fit its rectangle, in canvas
    /// units; 0 (or a value not below <see cref="FontSize"/>) keeps <see cref="FontSize"/>.</summary>
    public float MinFontSize;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap = true;

    /// <summary>Line height as a multiple of the font's.</summary>
    [ValueRange(0.1, 10)]
    public float LineSpacing = 1f;

    private FitInputs fitted;

    /// <summary>The font size of the last layout: <see cref="EffectiveFontSize"/>, or a smaller
    /// one that fitting chose.</summary>
    public float ShownFontSize => CachedLayout.LineCount > 0 ? CachedLayout.FontSize : EffectiveFontSize;

    /// <summary>Whether the last layout fits its rectangle: no line wider, all lines together
    /// no taller, and no word broken inside. A label without a rectangle always fits.</summary>
    public bool Fits { get; private set; } = true;

    /// <summary>The size the text is laid out at before any fitting: <see cref="FontSize"/>,
    /// enlarged as the UI's text size asks (<see cref="UISystem.SetTextSize"/>): times its
    /// scale, and never below its minimum.</summary>
    public float EffectiveFontSize => Enlarge(FontSize, World?.UI);

    /// <summary>The smallest size fitting may shrink the text to, as enlarged: with enlarged
    /// text a label shrinks no further than its authored minimum enlarged (or, with none, its
    /// authored size), and never below the UI's minimum; 0 when it does not shrink.</summary>
    public float EffectiveMinFontSize
    {
        get
        {
            var ui = World?.UI;
            if (ui is not { IsTextEnlarged: true })
                return MinFontSize;
            var smallest = Math.Max(MinFontSize > 0f && MinFontSize < FontSize ? MinFontSize * ui.TextScale : FontSize, ui.MinimumTextSize);
            return Math.Min(smallest, EffectiveFontSize);
        }
    }

    private static float Enlarge(float size, UISystem? ui) =>
        ui is not { IsTextEnlarged: true } ? size : Math.Max(size * ui.TextScale, ui.MinimumTextSize);

    /// <summary>The text laid out in the rectangle with <paramref name="metrics"/>, in canvas
    /// units from the rectangle's top left (see <see cref="PlacedRun"/>); cached until the
    /// text, the size or a setting changes.</summary>
    public TextLayout GetLayout(IFontMetrics metrics)
    {
        var rect = Node?.GetComponent<LayoutRect>();
        var size = rect?.Size ?? default;
        var largest = EffectiveFontSize;
        var smallest = EffectiveMinFontSize;
        var inputs = new FitInputs(Markup, metrics, size.X, size.Y, largest, smallest, Bold, Alignment, WordWrap, LineSpacing);
        if (inputs == fitted)
            return CachedLayout;
        fitted = inputs;
        var fontSize = largest;
        while (true)
        {
            CachedLayout.Update(Markup, fontSize, Bold, metrics, size.X, size.Y, Alignment, WordWrap, LineSpacing);
            Fits = rect is null || FitsIn(CachedLayout, size.X, size.Y);
            if (Fits || !(smallest > 0f) || fontSize <= smallest)
                break;
            fontSize = Math.Max(fontSize - FitStep, smallest);
        }
        return CachedLayout;
    }

    /// <summary>The laid-out text with the world's font metrics.</summary>
    public TextLayout GetLayout() => GetLayout(World?.UI.FontMetrics ?? FixedWidthFontMetrics.Instance);

    private static bool FitsIn(TextLayout layout, float width, float height) =>
        !layout.BrokeWord && layout.Width <= width + FitSlack && layout.Height <= height + FitSlack;

    private readonly record struct FitInputs(
        MarkupText? Text, IFontMetrics? Metrics, float Width, float Height, float FontSize, float MinFontSize,
        bool Bold, TextAlignment Alignment, bool Wrap, float LineSpacing);
}
