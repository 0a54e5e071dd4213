using System.Numerics;

namespace Torvane.Engine;

/// <summary>How a canvas maps its reference resolution onto the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference resolution fits on screen (the smaller of the two ratios).</summary>
    Fit,
    /// <summary>Canvas width always equals the reference width.</summary>
    MatchWidth,
    /// <summary>Canvas height always equals the reference height.</summary>
    MatchHeight,
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space UI tree, drawn over every camera. The canvas is laid out in
/// canvas units: with the default <see cref="CanvasScaleMode.Fit"/> a 540×960 reference
/// resolution shows whole on any screen, and the canvas grows in the other direction to fill
/// it. The canvas places its node at the centre of the screen with a uniform scale of
/// <see cref="ScaleFactor"/>, so the world position of any node below it is in screen pixels
/// (bottom-left origin) and its world scale converts canvas units to pixels.
/// <para>A canvas node must be a root (or under nodes at the origin with scale 1). A canvas
/// inside another canvas counts as part of the outer one.</para>
/// </summary>
public sealed class Canvas : SceneComponent
{
    public Vector2 ReferenceResolution = new(540f, 960f);

    public CanvasScaleMode ScaleMode = CanvasScaleMode.Fit;

    /// <summary>Canvases draw in increasing order, over the world; a later one is on top and
    /// receives pointers first. Equal orders go by the order the canvases were shown.</summary>
    public int SortingOrder;

    /// <summary>Pixels per canvas unit, as of the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Size of the canvas in canvas units, as of the last layout pass.</summary>
    public Vector2 Size { get; private set; } = new(540f, 960f);

    /// <summary>Screen size (pixels) the canvas was last fitted to.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRoot => Node.Parent?.GetComponentInParent<Canvas>() is null;

    internal int RegistrationSequence { get; set; }

    /// <summary>Something in this canvas's tree changed since its last layout.</summary>
    internal bool LayoutDirty { get; set; } = true;

    private (Vector2 Reference, CanvasScaleMode Mode, int Width, int Height)? fitted;

    /// <summary>True when the canvas was not yet fitted to a screen of this size with its
    /// present reference resolution and scale mode.</summary>
    public bool NeedsFit(int screenWidth, int screenHeight) =>
        fitted != (ReferenceResolution, ScaleMode, screenWidth, screenHeight);

    /// <summary>Fits the canvas to a screen of the given pixel size and places its node.</summary>
    public void Fit(int screenWidth, int screenHeight)
    {
        fitted = (ReferenceResolution, ScaleMode, screenWidth, screenHeight);
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var refW = ReferenceResolution.X > 0f ? ReferenceResolution.X : w;
        var refH = ReferenceResolution.Y > 0f ? ReferenceResolution.Y : h;
        var scale = ScaleMode switch
        {
            CanvasScaleMode.MatchWidth => w / refW,
            CanvasScaleMode.MatchHeight => h / refH,
            CanvasScaleMode.ConstantPixelSize => 1f,
            _ => Math.Min(w / refW, h / refH),
        };
        ScaleFactor = scale;
        Size = new Vector2(w / scale, h / scale);
        ScreenSize = new Vector2(w, h);
        Node.LocalPosition = new Vector3(w * 0.5f, h * 0.5f, Node.LocalPosition.Z);
        Node.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Screen pixel (bottom-left origin) of a point given in canvas units from the
    /// canvas's bottom-left corner.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => ScaleFactor > 0f ? screenPoint / ScaleFactor : screenPoint;

    protected override void OnEnabled()
    {
        World?.UI.Register(this);
        if (World is { } world)
            Fit(world.ScreenWidth, world.ScreenHeight);
    }

    protected override void OnDisabled() => World?.UI.Unregister(this);

    protected override void OnDestroyed() => World?.UI.Unregister(this);
}
