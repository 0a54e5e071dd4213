using System.Numerics;

namespace Torvane.Engine;

/// <summary>A rectangle of whole pixels, from the window's top left, Y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// How the game's portrait picture sits in a window of any size: as large as fits, at the
/// design's aspect, centred, the rest left as black bars. The game sees only that picture: its
/// screen is the picture's size in pixels, with the origin at the picture's bottom left.
/// </summary>
public static class Letterbox
{
    /// <summary>The largest rectangle of the design's aspect that fits the window, centred.
    /// Rounding keeps the aspect within one pixel; it is never smaller than 1 × 1.</summary>
    public static PixelRect Fit(int windowWidth, int windowHeight, int designWidth, int designHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designHeight);
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = Math.Min(w / (double)designWidth, h / (double)designHeight);
        var width = Math.Clamp((int)Math.Round(designWidth * scale), 1, w);
        var height = Math.Clamp((int)Math.Round(designHeight * scale), 1, h);
        return new PixelRect((w - width) / 2, (h - height) / 2, width, height);
    }

    /// <summary>The window size that opens on a monitor: the design's aspect, as tall as
    /// <paramref name="fraction"/> of the monitor allows (leaving room for panels and the title
    /// bar), narrowed if the monitor is too narrow for that. With no monitor size known
    /// (0 or less) the design size itself.</summary>
    public static (int Width, int Height) WindowSize(int monitorWidth, int monitorHeight,
        int designWidth, int designHeight, float fraction = 0.9f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designHeight);
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (designWidth, designHeight);
        var fit = Fit((int)(monitorWidth * fraction), (int)(monitorHeight * fraction), designWidth, designHeight);
        return (fit.Width, fit.Height);
    }

    /// <summary>A point of the window (pixels from its top left, Y down) in the game's screen
    /// coordinates (pixels from the picture's bottom left, Y up). Points on the bars fall
    /// outside 0..size.</summary>
    public static Vector2 WindowToScreen(Vector2 window, PixelRect content) =>
        new(window.X - content.X, content.Y + content.Height - window.Y);
}
