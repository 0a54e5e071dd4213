namespace Torvane.Engine;

/// <summary>
/// Gamepad buttons the engine knows, by position (A is the bottom face button, B the right one,
/// whatever the pad prints on them), independent of any backend's codes. The four
/// <c>LeftStick…</c> buttons are the left stick's pushes (see <see cref="InputState.MoveStick"/>).
/// </summary>
public enum GamepadButton
{
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    /// <summary>The bottom face button: confirm.</summary>
    A,
    /// <summary>The right face button: back.</summary>
    B,
    X,
    Y,
    Start,
    /// <summary>The small button left of the middle (Back, Select, View).</summary>
    Select,
    LeftShoulder,
    RightShoulder,
    LeftStickUp,
    LeftStickDown,
    LeftStickLeft,
    LeftStickRight,
}
