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

    public bool IsButtonDown(GamepadButton button) => input.RawButtonDown(button);

    public bool IsButtonUp(GamepadButton button) => input.RawButtonUp(button);

    public bool IsButtonHeld(GamepadButton button) => input.RawButtonHeld(button);

    /// <summary>The first navigation command whose key or pad button went down this frame, in
    /// the order submit, cancel, up, down, left, right, next (previous with Shift held); none
    /// otherwise. A pad's A submits, B cancels, the D-pad and left stick move, the shoulders go
    /// to the previous and next control.</summary>
    public UICommand NavigationCommand(UINavigationKeys keys)
    {
        if (AnyDown(keys.Get(UICommand.Submit)) || IsButtonDown(GamepadButton.A))
            return UICommand.Submit;
        if (AnyDown(keys.Get(UICommand.Cancel)) || IsButtonDown(GamepadButton.B))
            return UICommand.Cancel;
        if (AnyDown(keys.Get(UICommand.Up)) || IsButtonDown(GamepadButton.DPadUp) || IsButtonDown(GamepadButton.LeftStickUp))
            return UICommand.Up;
        if (AnyDown(keys.Get(UICommand.Down)) || IsButtonDown(GamepadButton.DPadDown) || IsButtonDown(GamepadButton.LeftStickDown))
            return UICommand.Down;
        if (AnyDown(keys.Get(UICommand.Left)) || IsButtonDown(GamepadButton.DPadLeft) || IsButtonDown(GamepadButton.LeftStickLeft))
            return UICommand.Left;
        if (AnyDown(keys.Get(UICommand.Right)) || IsButtonDown(GamepadButton.DPadRight) || IsButtonDown(GamepadButton.LeftStickRight))
            return UICommand.Right;
        if (AnyDown(keys.Get(UICommand.Next)))
            return IsKeyHeld(Key.LeftShift) || IsKeyHeld(Key.RightShift) ? UICommand.Previous : UICommand.Next;
        if (IsButtonDown(GamepadButton.RightShoulder))
            return UICommand.Next;
        if (IsButtonDown(GamepadButton.LeftShoulder))
            return UICommand.Previous;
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
