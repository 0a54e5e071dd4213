using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A hint in the words of the device last used (<see cref="InputState.LastDevice"/>), as the
/// menu's controls line follows it: the label on this node shows <see cref="Keyboard"/>,
/// <see cref="Gamepad"/>, <see cref="Mouse"/> or <see cref="Touch"/>, and changes with the
/// next input from another device. The text is set only when the device changes.
/// </summary>
public sealed class DeviceHint : SceneComponent
{
    public string Keyboard = "";

    public string Gamepad = "";

    public string Mouse = "";

    /// <summary>The words for a finger; empty uses <see cref="Mouse"/>'s.</summary>
    public string Touch = "";

    private Label? label;
    private InputDevice? hinted;

    protected override void OnEnabled()
    {
        label ??= Node.GetComponent<Label>();
        Show();
    }

    protected override void OnUpdate()
    {
        if (World!.Input.LastDevice != hinted)
            Show();
    }

    /// <summary>The words this hint gives for <paramref name="device"/>.</summary>
    public string TextFor(InputDevice device) => device switch
    {
        InputDevice.Gamepad => Gamepad,
        InputDevice.Mouse => Mouse,
        InputDevice.Touch => Touch.Length > 0 ? Touch : Mouse,
        _ => Keyboard,
    };

    private void Show()
    {
        var device = World!.Input.LastDevice;
        hinted = device;
        if (label is not null)
            label.Text = TextFor(device);
    }
}
