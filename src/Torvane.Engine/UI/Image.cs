namespace Torvane.Engine;

/// <summary>
/// A UI picture: its sprite stretched over the node's <see cref="LayoutRect"/>, tinted by
/// <see cref="Color"/>. Without a sprite it is a plain rectangle of its colour. A button
/// that uses it as its graphic adds its look (a tint and maybe another sprite) on top, which
/// <see cref="EffectiveColor"/> and <see cref="EffectiveSprite"/> include.
/// </summary>
public sealed class Image : SceneComponent
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    /// <summary>Optional material (shader and float properties); null draws plainly.</summary>
    public Material? Material;

    /// <summary>Keeps the sprite's aspect, fitted and centred in the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>When set, a pointer pressed on the image is taken by the UI even though no
    /// button is there, so it neither reaches buttons beneath nor feeds gestures (a panel
    /// behind a popup sets it).</summary>
    public bool BlocksPointers;

    internal Color StateTint = Color.White;
    internal Sprite? StateSprite;

    /// <summary>The colour drawn: <see cref="Color"/> times a button's tint.</summary>
    public Color EffectiveColor => Color * StateTint;

    /// <summary>The sprite drawn: a button's state sprite, if it sets one, else <see cref="Sprite"/>.</summary>
    public Sprite? EffectiveSprite => StateSprite ?? Sprite;

    /// <summary>The rectangle the sprite is drawn into, in screen pixels (bottom-left origin);
    /// the whole layout rectangle, or the fitted part of it with <see cref="PreserveAspect"/>.</summary>
    public Rect DrawRect()
    {
        var rect = Node.GetComponent<LayoutRect>();
        if (rect is null)
            return default;
        var screen = rect.ScreenRect;
        var sprite = EffectiveSprite;
        if (!PreserveAspect || sprite is null || sprite.Width <= 0 || sprite.Height <= 0 || screen.Width <= 0f || screen.Height <= 0f)
            return screen;
        var aspect = sprite.Width / (float)sprite.Height;
        var width = screen.Width;
        var height = width / aspect;
        if (height > screen.Height)
        {
            height = screen.Height;
            width = height * aspect;
        }
        return new Rect(screen.X + (screen.Width - width) * 0.5f, screen.Y + (screen.Height - height) * 0.5f, width, height);
    }
}
