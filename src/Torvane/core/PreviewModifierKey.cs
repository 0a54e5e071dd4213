using Torvane.Engine;

namespace Torvane;

/// <summary>The modifier whose keys (left or right), held, make a slide key show the move's
/// preview before it is played.</summary>
public enum PreviewModifierKey
{
    Shift,
    Control,
    Alt,
}

/// <summary>Reading the preview modifier off the keyboard.</summary>
public static class PreviewModifierKeys
{
    /// <summary>True while either key of <paramref name="modifier"/> is held, as the game behind
    /// any screen sees the keyboard.</summary>
    public static bool IsHeld(this PreviewModifierKey modifier, InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return modifier switch
        {
            PreviewModifierKey.Control => input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl),
            PreviewModifierKey.Alt => input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt),
            _ => input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift),
        };
    }
}
