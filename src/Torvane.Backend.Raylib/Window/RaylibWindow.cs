using Raylib_cs;
using Torvane.Engine;
using Rl = Raylib_cs.Raylib;

namespace Torvane.Backend.Raylib;

/// <summary>
/// The desktop window as the game sees it (<see cref="IGameWindow"/>). Fullscreen is the window
/// library's borderless fullscreen window. The host calls <see cref="Update"/> once a frame, which
/// notices a loss of the focus: only after the window has had the focus once, and only when
/// <see cref="ReportsFocusLoss"/> is set (a scripted run sets it off).
/// </summary>
public sealed class RaylibWindow : IGameWindow
{
    private readonly GameWorld world;
    private bool hadFocus;
    private bool vsync;

    public RaylibWindow(GameWorld world, bool vsync, bool reportsFocusLoss)
    {
        this.world = world;
        this.vsync = vsync;
        ReportsFocusLoss = reportsFocusLoss;
    }

    /// <summary>Whether a loss of the focus raises <see cref="FocusLost"/>.</summary>
    public bool ReportsFocusLoss { get; set; }

    /// <summary>True while the window is open (the window library answers only then).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The window has opened: what was asked before (or <paramref name="fullscreen"/>)
    /// takes effect now.</summary>
    internal void Opened(bool fullscreen)
    {
        IsOpen = true;
        var wanted = IsFullscreen || fullscreen;
        IsFullscreen = false;
        if (wanted)
            SetFullscreen(true);
    }

    internal void Closed() => IsOpen = false;

    public bool IsFullscreen { get; private set; }

    public event Action<bool>? FullscreenChanged;

    public event Action? FocusLost;

    public (int Width, int Height) Size => IsOpen ? (Rl.GetScreenWidth(), Rl.GetScreenHeight()) : (0, 0);

    public bool HasFocus => IsOpen && Rl.IsWindowFocused();

    public bool VSync
    {
        get => vsync;
        set
        {
            vsync = value;
            if (!IsOpen)
                return;
            if (value)
                Rl.SetWindowState(ConfigFlags.VSyncHint);
            else
                Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Asked before the window opens, it is kept for the opening.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (IsFullscreen == fullscreen)
            return;
        if (IsOpen)
            Rl.ToggleBorderlessWindowed();
        IsFullscreen = fullscreen;
        FullscreenChanged?.Invoke(fullscreen);
    }

    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (IsOpen && !IsFullscreen)
            Rl.SetWindowSize(width, height);
    }

    public void Close() => world.Quit();

    public string ClipboardText
    {
        get => IsOpen ? Rl.GetClipboardText_() ?? "" : "";
        set
        {
            if (IsOpen)
                Rl.SetClipboardText(value ?? "");
        }
    }

    /// <summary>Once a frame: notices the focus coming and going.</summary>
    public void Update()
    {
        if (!IsOpen)
            return;
        var focused = Rl.IsWindowFocused();
        if (focused)
        {
            hadFocus = true;
            return;
        }
        if (!hadFocus)
            return;
        hadFocus = false;
        if (ReportsFocusLoss)
            FocusLost?.Invoke();
    }
}
