namespace Torvane.Engine;

/// <summary>
/// Text drawn in the world at its node, like a sprite: sized in world units, scaled by the
/// node's world scale, aligned around the node's position, on a named draw layer (by default
/// <see cref="DrawLayers.UI"/>, above the board). Understands <c>&lt;b&gt;</c> bold markup.
/// </summary>
public sealed class WorldText : SceneComponent
{
    [Authored] private string text = string.Empty;

    /// <summary>Height of a glyph em in world units at scale 1.</summary>
    public float FontSize = 0.5f;

    public Color Color = Color.White;

    /// <summary>How the text sits around the node: MiddleCenter centres it on the node.</summary>
    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    /// <summary>Draws every character bold.</summary>
    public bool Bold;

    public string Layer = DrawLayers.UI;

    /// <summary>Order within the layer; lower draws first.</summary>
    public int Order;

    /// <summary>Wrapping width in world units; 0 keeps each line whole.</summary>
    public float MaxWidth;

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

    /// <summary>The parsed text; parsed once per change of <see cref="Text"/>.</summary>
    public MarkupText Markup => markup ??= MarkupText.Parse(text);

    /// <summary>The text laid out with <paramref name="metrics"/>, in world units at scale 1,
    /// relative to the node; cached until something that affects it changes.</summary>
    public TextLayout GetLayout(IFontMetrics metrics)
    {
        layout.Update(Markup, FontSize, Bold, metrics, MaxWidth, 0f, Alignment, MaxWidth > 0f);
        return layout;
    }
}
