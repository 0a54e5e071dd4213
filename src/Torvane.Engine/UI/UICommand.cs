namespace Torvane.Engine;

/// <summary>What a key or gamepad button asks of the screen that has the focus.</summary>
public enum UICommand
{
    None,
    Up,
    Down,
    Left,
    Right,
    /// <summary>The next control in the screen's order (Tab).</summary>
    Next,
    /// <summary>The previous control in the screen's order (Shift+Tab).</summary>
    Previous,
    /// <summary>Press the focused control (Enter, Space, a gamepad's A).</summary>
    Submit,
    /// <summary>Leave the screen (Escape, Backspace, a gamepad's B).</summary>
    Cancel,
}
