namespace Torvane.Engine;

/// <summary>
/// Which keys give each <see cref="UICommand"/> on the screen that has the focus. The defaults
/// are the arrows and W A S D, Enter and Space, Escape and Backspace, and Tab (with Shift held
/// for <see cref="UICommand.Previous"/>); a game with rebindable keys puts its own in with
/// <see cref="Set"/>. The gamepad's D-pad, left stick, A and B always count.
/// </summary>
public sealed class UINavigationKeys
{
    private readonly Key[][] keys = new Key[Enum.GetValues<UICommand>().Length][];

    public UINavigationKeys()
    {
        for (var i = 0; i < keys.Length; i++)
            keys[i] = [];
        Set(UICommand.Up, Key.Up, Key.W);
        Set(UICommand.Down, Key.Down, Key.S);
        Set(UICommand.Left, Key.Left, Key.A);
        Set(UICommand.Right, Key.Right, Key.D);
        Set(UICommand.Next, Key.Tab);
        Set(UICommand.Submit, Key.Enter, Key.Space);
        Set(UICommand.Cancel, Key.Escape, Key.Backspace);
    }

    /// <summary>The keys of <paramref name="command"/> from now on (<see cref="Key.None"/> is left out).</summary>
    public void Set(UICommand command, params Key[] commandKeys)
    {
        ArgumentNullException.ThrowIfNull(commandKeys);
        if (command is UICommand.None or UICommand.Previous)
            throw new ArgumentOutOfRangeException(nameof(command), command, "None has no keys, and Previous is Next with Shift.");
        keys[(int)command] = Array.FindAll(commandKeys, static k => k != Key.None);
    }

    public ReadOnlySpan<Key> Get(UICommand command) => keys[(int)command];

    /// <summary>True when <paramref name="key"/> gives any command.</summary>
    public bool IsNavigationKey(Key key)
    {
        foreach (var list in keys)
            if (Array.IndexOf(list, key) >= 0)
                return true;
        return false;
    }
}
