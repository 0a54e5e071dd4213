namespace Torvane.Engine;

/// <summary>The kind of device that gave the latest input (<see cref="InputState.LastDevice"/>).</summary>
public enum InputDevice
{
    Keyboard,
    Mouse,
    Touch,
    Gamepad,
}
