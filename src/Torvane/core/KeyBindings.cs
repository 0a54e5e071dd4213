using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Which keys play each <see cref="GameAction"/>: one key the player chooses (kept in the
/// settings under "key.…") and, for some actions, a fixed second key (W A S D for the slides,
/// Space for confirm, Backspace for back). A gamepad plays them too, on fixed buttons: the D-pad
/// and the left stick slide, A confirms, B goes back, Start pauses, Select shows the deck, Y describes
/// the board.
/// <para>A key plays at most one action: a rebinding to a key that another action has (chosen or
/// fixed) is refused with a message, as is a key the game keeps for itself (<see cref="MuteKey"/>,
/// the F keys, the modifiers).</para>
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Mutes and unmutes the sound; it cannot be bound.</summary>
    public const Key MuteKey = Key.M;

    private static readonly GameAction[] actions = Enum.GetValues<GameAction>();
    private readonly Setting<Key>[] chosen;

    internal KeyBindings(Setting<Key>[] chosen) => this.chosen = chosen;

    /// <summary>Every action, in the order of <see cref="GameAction"/>.</summary>
    public static ReadOnlySpan<GameAction> Actions => actions;

    /// <summary>The key the player chose for <paramref name="action"/>.</summary>
    public Key this[GameAction action] => chosen[(int)action].Value;

    /// <summary>The setting that keeps the chosen key of <paramref name="action"/>.</summary>
    public Setting<Key> SettingOf(GameAction action) => chosen[(int)action];

    /// <summary>The fixed second key of <paramref name="action"/>, or <see cref="Key.None"/>.</summary>
    public static Key FixedKey(GameAction action) => action switch
    {
        GameAction.SlideUp => Key.W,
        GameAction.SlideLeft => Key.A,
        GameAction.SlideDown => Key.S,
        GameAction.SlideRight => Key.D,
        GameAction.Confirm => Key.Space,
        GameAction.Back => Key.Backspace,
        _ => Key.None,
    };

    /// <summary>The key chosen for <paramref name="action"/> when nothing else is.</summary>
    public static Key DefaultKey(GameAction action) => action switch
    {
        GameAction.SlideUp => Key.Up,
        GameAction.SlideLeft => Key.Left,
        GameAction.SlideDown => Key.Down,
        GameAction.SlideRight => Key.Right,
        GameAction.Pause => Key.P,
        GameAction.Confirm => Key.Enter,
        GameAction.Back => Key.Escape,
        GameAction.ShowDeck => Key.Tab,
        GameAction.DescribeBoard => Key.I,
        _ => Key.None,
    };

    /// <summary>The words a screen shows for <paramref name="action"/>.</summary>
    public static string Title(GameAction action) => action switch
    {
        GameAction.SlideUp => "Slide up",
        GameAction.SlideLeft => "Slide left",
        GameAction.SlideDown => "Slide down",
        GameAction.SlideRight => "Slide right",
        GameAction.Pause => "Pause",
        GameAction.Confirm => "Confirm",
        GameAction.ShowDeck => "Show deck",
        GameAction.DescribeBoard => "Describe board",
        _ => "Back",
    };

    /// <summary>True when <paramref name="key"/> plays <paramref name="action"/>.</summary>
    public bool Plays(GameAction action, Key key) =>
        key != Key.None && (chosen[(int)action].Value == key || FixedKey(action) == key);

    /// <summary>The action <paramref name="key"/> plays, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        foreach (var action in actions)
            if (Plays(action, key))
                return action;
        return null;
    }

    /// <summary>The pad buttons of <paramref name="action"/> (a second one is the left stick's push).</summary>
    public static (GamepadButton? First, GamepadButton? Second) PadButtons(GameAction action) => action switch
    {
        GameAction.SlideUp => (GamepadButton.DPadUp, GamepadButton.LeftStickUp),
        GameAction.SlideLeft => (GamepadButton.DPadLeft, GamepadButton.LeftStickLeft),
        GameAction.SlideDown => (GamepadButton.DPadDown, GamepadButton.LeftStickDown),
        GameAction.SlideRight => (GamepadButton.DPadRight, GamepadButton.LeftStickRight),
        GameAction.Pause => (GamepadButton.Start, null),
        GameAction.Confirm => (GamepadButton.A, null),
        GameAction.ShowDeck => (GamepadButton.Select, null),
        GameAction.DescribeBoard => (GamepadButton.Y, null),
        _ => (GamepadButton.B, null),
    };

    /// <summary>True when a key or pad button of <paramref name="action"/> went down this frame,
    /// as the game behind any screen sees it (nothing while a screen owns the input).</summary>
    public bool WentDown(InputState input, GameAction action)
    {
        var key = chosen[(int)action].Value;
        var second = FixedKey(action);
        var (pad, stick) = PadButtons(action);
        return (key != Key.None && input.IsKeyDown(key)) || (second != Key.None && input.IsKeyDown(second))
            || (pad is { } p && input.IsButtonDown(p)) || (stick is { } s && input.IsButtonDown(s));
    }

    /// <summary><see cref="WentDown(InputState, GameAction)"/> whoever owns the input: for the
    /// game's global shortcuts.</summary>
    public bool WentDown(RawInput input, GameAction action)
    {
        var key = chosen[(int)action].Value;
        var second = FixedKey(action);
        var (pad, stick) = PadButtons(action);
        return (key != Key.None && input.IsKeyDown(key)) || (second != Key.None && input.IsKeyDown(second))
            || (pad is { } p && input.IsButtonDown(p)) || (stick is { } s && input.IsButtonDown(s));
    }

    /// <summary>Why <paramref name="key"/> cannot be chosen for <paramref name="action"/>, or
    /// null when it can.</summary>
    public string? Conflict(GameAction action, Key key)
    {
        if (IsReserved(key))
            return $"{KeyName(key)} is kept by the game and cannot be bound.";
        if (key == FixedKey(action))
            return $"{KeyName(key)} plays {Title(action)} already.";
        foreach (var other in actions)
        {
            if (other != action && Plays(other, key))
                return $"{KeyName(key)} is already bound to {Title(other)}.";
        }
        return null;
    }

    /// <summary>Chooses <paramref name="key"/> for <paramref name="action"/>; false, with the
    /// reason in <paramref name="message"/>, when it conflicts (nothing changes then).</summary>
    public bool TryRebind(GameAction action, Key key, out string message)
    {
        if (Conflict(action, key) is { } conflict)
        {
            message = conflict;
            return false;
        }
        chosen[(int)action].Value = key;
        message = $"{Title(action)}: {KeyName(key)}";
        return true;
    }

    /// <summary>Puts every default key back.</summary>
    public void ResetToDefaults()
    {
        foreach (var setting in chosen)
            setting.Reset();
    }

    /// <summary>True when no key plays two actions and none is reserved.</summary>
    public bool IsConsistent()
    {
        foreach (var action in actions)
        {
            if (Conflict(action, this[action]) is not null)
                return false;
        }
        return true;
    }

    /// <summary>Keys no action can have: the mute key, the F keys the window uses, modifiers.</summary>
    public static bool IsReserved(Key key) => key is Key.None or MuteKey
        or (>= Key.F1 and <= Key.F12)
        or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt;

    /// <summary>How a screen names <paramref name="key"/>.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };
}
