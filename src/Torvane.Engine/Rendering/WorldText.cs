namespace Torvane.Engine;

/// <summary>
/// Text drawn in the world at its node, like a sprite: sized in world units, scaled by the
/// node's world scale, aligned around the node's position, on a named draw layer (by default
/// <see cref="DrawLayers.UI"/>, above the board). Understands <c>&lt;b&gt;</c> bold markup.
/// </summary>
public sealed class WorldText : MarkupTextComponent
{
    /// <summary>Height of a glyph em in world units at scale 1.</summary>
    [ValueRange(0.01, 100)]
    public float FontSize = 0.5f;

    /// <summary>How the text sits around the node: MiddleCenter centres it on the node.</summary>
    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public string Layer = DrawLayers.UI;

    /// <summary>Order within the layer; lower draws first.</summary>
    public int Order;

    /// <summary>Wrapping width in world units; 0 keeps each line whole.</summary>
    public float MaxWidth;

    /// <summary>The text laid out with <paramref name="metrics"/>, in world units at scale 1,
    /// relative to the node; cached until something that affects it changes.</summary>
    public TextLayout GetLayout(IFontMetrics metrics)
    {
        CachedLayout.Update(Markup, FontSize, Bold, metrics, MaxWidth, 0f, Alignment, MaxWidth > 0f);
        return CachedLayout;
    }
}
