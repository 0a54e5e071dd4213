using Torvane.Engine;

namespace Torvane.Backend.Raylib;

/// <summary>How the desktop window runs a world.</summary>
public sealed class HostOptions
{
    public string Title { get; set; } = "Torvane";

    /// <summary>The game's picture in design pixels; its aspect is kept in any window.</summary>
    public int DesignWidth { get; set; } = 540;

    public int DesignHeight { get; set; } = 960;

    /// <summary>A fixed window size; null fits the window to the screen it opens on.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Stop after the world has run this many frames (exit code 0); null runs until the
    /// window closes. A counted run steps the world by <see cref="FixedDelta"/> each frame and
    /// does not wait for the display, so what it shows depends only on the frame count. The
    /// frames the world needs to settle count, though they are not shown; the first complete
    /// frame is shown even when it comes after the count.</summary>
    public int? Frames { get; set; }

    /// <summary>With <see cref="Frames"/>: the PNG written after the last frame is drawn.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>With <see cref="Frames"/>: where the last frame's textured quads are written
    /// (see <see cref="FrameRecord"/>), for the frame-cost benchmark's bare program.</summary>
    public string? FrameRecordPath { get; set; }

    /// <summary>Seconds each frame of a counted run (or of a run on <see cref="FixedClock"/>) lasts.</summary>
    public float FixedDelta { get; set; } = 1f / 60f;

    /// <summary>Steps the world by <see cref="FixedDelta"/> each frame even when the frames are
    /// not counted, so a replayed run sees the same times as a recorded one; the frames are then
    /// paced to <see cref="FixedDelta"/> rather than to the display.</summary>
    public bool FixedClock { get; set; }

    /// <summary>Polled after the window's own devices every frame (see <see cref="IInputSource"/>).</summary>
    public IReadOnlyList<IInputSource> InputSources { get; set; } = [];

    /// <summary>Told after each frame is drawn (see <see cref="IFrameObserver"/>).</summary>
    public IReadOnlyList<IFrameObserver> FrameObservers { get; set; } = [];

    /// <summary>Opens filling the screen (the player's window setting) instead of in a window.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Tells the game when the window loses the focus (off for scripted input, which
    /// must play the same whatever the window manager does).</summary>
    public bool ReportFocusLoss { get; set; } = true;

    /// <summary>Waits for the display's refresh between frames.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Where F12 writes its pictures; the "Screenshots" folder of the user's data
    /// directory when null.</summary>
    public string? ScreenshotDirectory { get; set; }

    /// <summary>The window's icon at several sizes (RGBA pictures); the desktop shows the size it
    /// needs. macOS shows the application bundle's icon instead.</summary>
    public IReadOnlyList<Texture> WindowIcons { get; set; } = [];

    /// <summary>Opens the sound device (off for tests and benchmarks that need no sound).</summary>
    public bool Audio { get; set; } = true;
}
