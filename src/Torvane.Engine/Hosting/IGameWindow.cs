namespace Torvane.Engine;

/// <summary>
/// The window the game runs in, as the game sees it: what it can ask of it and what it hears
/// from it. Every host implements it (the desktop window, and <see cref="HeadlessWindow"/> for
/// the headless host), so screens and settings reach the window through
/// <see cref="GameWorld.Window"/> and never reference a backend. Main thread only.
/// </summary>
public interface IGameWindow
{
    /// <summary>True while the game fills the screen.</summary>
    bool IsFullscreen { get; }

    /// <summary>Fills the screen or goes back to a window. Raises <see cref="FullscreenChanged"/>
    /// when that changes, whoever changed it (the host's own F11 and Alt+Enter too).</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Raised after the window went to fullscreen (true) or back (false).</summary>
    event Action<bool>? FullscreenChanged;

    /// <summary>The window's drawable area in pixels.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>Asks for a window of <paramref name="width"/> × <paramref name="height"/> pixels
    /// (when not fullscreen); the host may clamp it to the screen.</summary>
    void SetSize(int width, int height);

    /// <summary>Whether frames wait for the display's refresh.</summary>
    bool VSync { get; set; }

    /// <summary>True while the window has the keyboard focus.</summary>
    bool HasFocus { get; }

    /// <summary>Raised when the window, having had the focus, loses it. A window that never had
    /// it (one under a virtual display without a window manager) never raises it, nor does a
    /// host whose input is scripted.</summary>
    event Action? FocusLost;

    /// <summary>Asks the host to close the application after this frame.</summary>
    void Close();

    /// <summary>The text on the system's clipboard ("" when it holds none); setting it puts
    /// text there (a replay's share code, say).</summary>
    string ClipboardText { get; set; }
}
