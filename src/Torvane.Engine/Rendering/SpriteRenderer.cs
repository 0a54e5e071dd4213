namespace Torvane.Engine;

/// <summary>Draws a sprite at its node: tinted, scaled by the node's world scale around the
/// sprite's pivot (a negative horizontal scale flips it), on a named draw layer.</summary>
public sealed class SpriteRenderer : SceneComponent
{
    public Sprite? Sprite;
    public Color Tint = Color.White;
    public string Layer = DrawLayers.Default;
    public int Order;

    /// <summary>Optional material (shader and float properties); null draws plainly.</summary>
    public Material? Material;
}
