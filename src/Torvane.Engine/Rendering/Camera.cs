using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// An orthographic camera. It looks at its node's world position (X, Y), shows
/// <see cref="WorldHeight"/> world units from the bottom to the top of its viewport, as wide
/// as the viewport's aspect allows, and draws into <see cref="Viewport"/>, a rectangle of the
/// screen in normalised coordinates (0..1, from the bottom left).
/// <para>Screen positions are in pixels with the origin at the bottom left of the screen and
/// Y growing upward, the same as pointer positions and canvas layout. A backend whose pixels
/// count from the top flips Y once: <c>top = screenHeight − y</c>.</para>
/// </summary>
public sealed class Camera : SceneComponent
{
    /// <summary>World units visible from the bottom to the top of the viewport.</summary>
    [ValueRange(0.01, 10000)]
    public float WorldHeight = 10f;

    /// <summary>Part of the screen drawn into, normalised.</summary>
    public Rect Viewport = Rect.Unit;

    /// <summary>Colour the viewport is cleared to before drawing.</summary>
    public Color ClearColor = Color.Black;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public int Depth;

    /// <summary>The world point at the viewport's centre.</summary>
    public Vector2 Center
    {
        get
        {
            var p = Node.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelViewport(int screenWidth, int screenHeight) => new(
        Viewport.X * screenWidth, Viewport.Y * screenHeight,
        Viewport.Width * screenWidth, Viewport.Height * screenHeight);

    /// <summary>Screen pixels per world unit (the same on both axes).</summary>
    public float PixelsPerUnit(int screenWidth, int screenHeight) =>
        WorldHeight <= 0f ? 0f : Viewport.Height * screenHeight / WorldHeight;

    /// <summary>The world rectangle this camera shows.</summary>
    public Rect VisibleWorld(int screenWidth, int screenHeight)
    {
        var ppu = PixelsPerUnit(screenWidth, screenHeight);
        var vp = PixelViewport(screenWidth, screenHeight);
        var width = ppu > 0f ? vp.Width / ppu : 0f;
        var c = Center;
        return new Rect(c.X - width * 0.5f, c.Y - WorldHeight * 0.5f, width, WorldHeight);
    }

    public Vector2 WorldToScreen(Vector3 world, int screenWidth, int screenHeight) =>
        WorldToScreen(new Vector2(world.X, world.Y), screenWidth, screenHeight);

    /// <summary>The screen pixel (bottom-left origin) at which <paramref name="world"/> appears.</summary>
    public Vector2 WorldToScreen(Vector2 world, int screenWidth, int screenHeight)
    {
        var ppu = PixelsPerUnit(screenWidth, screenHeight);
        return PixelViewport(screenWidth, screenHeight).Center + (world - Center) * ppu;
    }

    /// <summary>The world point under the screen pixel <paramref name="screen"/>.</summary>
    public Vector2 ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        var ppu = PixelsPerUnit(screenWidth, screenHeight);
        if (ppu <= 0f)
            return Center;
        return Center + (screen - PixelViewport(screenWidth, screenHeight).Center) / ppu;
    }

    /// <summary>True when the screen pixel lies in this camera's viewport.</summary>
    public bool ContainsScreenPoint(Vector2 screen, int screenWidth, int screenHeight) =>
        PixelViewport(screenWidth, screenHeight).Contains(screen);
}
