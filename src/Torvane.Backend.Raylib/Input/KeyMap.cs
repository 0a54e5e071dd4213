/*
 * Pairs engine keys with window-library codes in one table, built once at class initialisation.
 * RaylibInput walks it each focused frame to report presses and releases, and again on focus loss
 * to release held keys, so it never reports a key missing here.
 */
using Raylib_cs;
using Torvane.Engine;

namespace Torvane.Backend.Raylib;

/// <summary>The engine's keys and the window library's codes for them. Every engine key but
/// <see cref="Key.None"/> has exactly one code.</summary>
public static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Code)[] pairs = Build();

    public static ReadOnlySpan<(Key Key, KeyboardKey Code)> Pairs => pairs;

    public static KeyboardKey ToCode(Key key)
    {
        foreach (var (k, code) in pairs)
            if (k == key)
                return code;
        // Reached for Key.None, or for a key the table lacks.
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // Pairs by offset, so both enums must number their letters consecutively in the same
        // order; i = 25 reaches KeyboardKey.Z.
        for (var i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        // Includes F11 and F12, whose presses RaylibHost's swallow callback withholds from the
        // world.
        for (var i = 0; i < 12; i++)
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
