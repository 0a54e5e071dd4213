namespace Torvane.Engine;

/// <summary>
/// The keyboard as it is, whatever screen owns the input (<see cref="InputState.Raw"/>): what the
/// screens themselves, the host and the game's global shortcuts read. Free to make and to read.
/// </summary>
public readonly struct RawInput
{
    private readonly InputState input;

    internal RawInput(InputState input) => this.input = input;

    public bool IsKeyDown(Key key) => input.RawKeyDown(key);

    public bool IsKeyUp(Key key) => input.RawKeyUp(key);

    public bool IsKeyHeld(Key key) => input.RawKeyHeld(key);

    /// <summary>The first navigation command whose key went down this frame, in the order
    /// submit, cancel, up, down, left, right, next (previous with Shift held); none otherwise.</summary>
    public UICommand NavigationCommand(UINavigationKeys keys)
    {
        if (AnyDown(keys.Get(UICommand.Submit)))
            return UICommand.Submit;
        if (AnyDown(keys.Get(UICommand.Cancel)))
            return UICommand.Cancel;
        if (AnyDown(keys.Get(UICommand.Up)))
            return UICommand.Up;
        if (AnyDown(keys.Get(UICommand.Down)))
            return UICommand.Down;
        if (AnyDown(keys.Get(UICommand.Left)))
            return UICommand.Left;
        if (AnyDown(keys.Get(UICommand.Right)))
            return UICommand.Right;
        if (AnyDown(keys.Get(UICommand.Next)))
            return IsKeyHeld(Key.LeftShift) || IsKeyHeld(Key.RightShift) ? UICommand.Previous : UICommand.Next;
        return UICommand.None;
    }

    private bool AnyDown(ReadOnlySpan<Key> keys)
    {
        foreach (var key in keys)
            if (input.RawKeyDown(key))
                return true;
        return false;
    }
}
