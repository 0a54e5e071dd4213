using Torvane.Engine;
using RlButton = Raylib_cs.GamepadButton;

namespace Torvane.Backend.Raylib;

/// <summary>The engine's gamepad buttons and the window library's codes for them. Every engine
/// button but the stick's pushes (which come from the axes) has exactly one code.</summary>
public static class GamepadMap
{
    private static readonly (GamepadButton Button, RlButton Code)[] pairs =
    [
        (GamepadButton.DPadUp, RlButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlButton.LeftFaceRight),
        (GamepadButton.A, RlButton.RightFaceDown),
        (GamepadButton.B, RlButton.RightFaceRight),
        (GamepadButton.X, RlButton.RightFaceLeft),
        (GamepadButton.Y, RlButton.RightFaceUp),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.Select, RlButton.MiddleLeft),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
    ];

    public static ReadOnlySpan<(GamepadButton Button, RlButton Code)> Pairs => pairs;

    /// <summary>True for the buttons the axes make (the left stick's pushes), which have no code.</summary>
    public static bool IsStickPush(GamepadButton button) =>
        button is GamepadButton.LeftStickUp or GamepadButton.LeftStickDown or GamepadButton.LeftStickLeft or GamepadButton.LeftStickRight;

    public static RlButton ToCode(GamepadButton button)
    {
        foreach (var (b, code) in pairs)
            if (b == button)
                return code;
        return RlButton.Unknown;
    }
}
