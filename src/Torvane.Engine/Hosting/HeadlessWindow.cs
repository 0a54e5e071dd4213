namespace Torvane.Engine;

/// <summary>
/// The window of a world with no window: it keeps what it is asked (fullscreen, size, vsync) and
/// raises the same events a real window would, so tests can play a focus loss or the player's
/// F11 with <see cref="LoseFocus"/> and <see cref="SetFullscreen"/>. It starts with the focus.
/// </summary>
public sealed class HeadlessWindow : IGameWindow
{
    private readonly GameWorld? world;
    private (int Width, int Height) size = (540, 960);

    public HeadlessWindow(GameWorld? world = null) => this.world = world;

    public bool IsFullscreen { get; private set; }

    public event Action<bool>? FullscreenChanged;

    public event Action? FocusLost;

    public (int Width, int Height) Size => size;

    public bool VSync { get; set; } = true;

    public bool HasFocus { get; private set; } = true;

    /// <summary>True once <see cref="Close"/> was called.</summary>
    public bool CloseRequested { get; private set; }

    public void SetFullscreen(bool fullscreen)
    {
        if (IsFullscreen == fullscreen)
            return;
        IsFullscreen = fullscreen;
        FullscreenChanged?.Invoke(fullscreen);
    }

    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        size = (width, height);
    }

    /// <summary>Plays the window losing the focus (raises <see cref="FocusLost"/> if it had it).</summary>
    public void LoseFocus()
    {
        if (!HasFocus)
            return;
        HasFocus = false;
        FocusLost?.Invoke();
    }

    /// <summary>Plays the window getting the focus back.</summary>
    public void GainFocus() => HasFocus = true;

    /// <summary>A clipboard of this window's own, in memory.</summary>
    public string ClipboardText { get; set; } = "";

    public void Close()
    {
        CloseRequested = true;
        world?.Quit();
    }
}
