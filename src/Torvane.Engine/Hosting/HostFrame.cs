using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// One frame of the desktop host, as input sources and frame observers see it.
/// <para><see cref="Index"/> counts the frames run before this one: frame 0 is the first. On a
/// fixed clock frame n starts n times the host's fixed delta after the first.</para>
/// </summary>
public readonly struct HostFrame
{
    private readonly Func<string, bool>? capture;

    public HostFrame(int index, PixelRect content, int designWidth, int designHeight, Func<string, bool>? capture = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designHeight);
        Index = index;
        Content = content;
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        this.capture = capture;
    }

    public int Index { get; }

    /// <summary>The letterboxed picture in the window; its size is the world's screen size.</summary>
    public PixelRect Content { get; }

    public int DesignWidth { get; }

    public int DesignHeight { get; }

    /// <summary>A point of the design canvas (design pixels from the bottom left, Y up) in the
    /// world's screen pixels (from the picture's bottom left, Y up).</summary>
    public Vector2 DesignToScreen(Vector2 design) =>
        new(design.X * Content.Width / DesignWidth, design.Y * Content.Height / DesignHeight);

    /// <summary>Saves the picture drawn so far this frame as a PNG at <paramref name="path"/>
    /// (the folder is created). False, with an error in the log, when it could not be written
    /// or when this frame has no picture (input sources run before drawing).</summary>
    public bool Capture(string path) => capture is not null && capture(path);
}
