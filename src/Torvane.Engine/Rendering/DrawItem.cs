using System.Numerics;

namespace Torvane.Engine;

/// <summary>What a <see cref="DrawItem"/> draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A <see cref="SpriteRenderer"/> in the world.</summary>
    Sprite,
    /// <summary>A <see cref="WorldText"/> in the world.</summary>
    WorldText,
    /// <summary>A UI <see cref="Engine.Image"/> on a canvas.</summary>
    Image,
    /// <summary>A UI <see cref="Engine.Label"/> on a canvas.</summary>
    Label,
}

/// <summary>
/// One thing to draw, with everything the backend needs read off the scene already.
/// <para>World items (<see cref="DrawKind.Sprite"/>, <see cref="DrawKind.WorldText"/>):
/// <see cref="Position"/> is the node's world position and <see cref="Scale"/> its world scale
/// (a negative X flips); the backend draws them through each camera.</para>
/// <para>Screen items (<see cref="DrawKind.Image"/>, <see cref="DrawKind.Label"/>):
/// <see cref="ScreenRect"/> is the rectangle in screen pixels (bottom-left origin; for an
/// image the part its sprite covers), <see cref="Position"/> the node's pivot in pixels, and
/// <see cref="Scale"/> pixels per canvas unit, by which a label's font size and run offsets
/// are multiplied. <see cref="RenderQueue.RunTopLeft(in DrawItem, in PlacedRun)"/> turns a run
/// into top-left pixel coordinates.</para>
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;

    /// <summary>The component drawn: a <see cref="SpriteRenderer"/>, <see cref="Engine.WorldText"/>,
    /// <see cref="Engine.Image"/> or <see cref="Engine.Label"/>.</summary>
    public SceneComponent Source;

    public Vector2 Position;
    public Vector2 Scale;
    public Rect ScreenRect;

    /// <summary>Colour to draw with (tint of a sprite or image, colour of text).</summary>
    public Color Color;

    /// <summary>The sprite drawn; null for text, or for an image drawn as a plain rectangle.</summary>
    public Sprite? Sprite;

    public Material? Material;

    /// <summary>The laid-out text of a label or world text, in font units.</summary>
    public TextLayout? Text;

    /// <summary>Font size of a label (canvas units) or world text (world units).</summary>
    public float FontSize;

    /// <summary>Rank of the draw layer (world items), or of the canvas in drawing order (screen items).</summary>
    public int LayerRank;

    /// <summary>Order within the layer (world items).</summary>
    public int Order;

    /// <summary>Place in the walk that collected it (scenes in load order, roots and children
    /// depth first); it breaks ties of layer and order.</summary>
    public int Sequence;

    public readonly SpriteRenderer? AsSprite => Source as SpriteRenderer;
    public readonly Engine.WorldText? AsWorldText => Source as Engine.WorldText;
    public readonly Engine.Image? AsImage => Source as Engine.Image;
    public readonly Engine.Label? AsLabel => Source as Engine.Label;
}
