namespace Torvane.Engine.Tests.Input;

/// <summary>The gamepad as the engine's input model sees it: buttons, stick pushes, hot-plugging.</summary>
public sealed class GamepadTests
{
    private readonly HeadlessHost host = new(new WorldSettings { Log = new Log { Writer = null } });
    private readonly Watcher watcher;

    public GamepadTests()
    {
        var node = new SceneNode("Watcher");
        watcher = node.AddComponent<Watcher>();
        host.World.Place(node);
        host.Step();
    }

    /// <summary>Writes down every button that goes down or up, frame by frame.</summary>
    internal sealed class Watcher : SceneComponent
    {
        public readonly List<string> Seen = new();

        protected override void OnUpdate()
        {
            var input = World!.Input;
            foreach (var button in Enum.GetValues<GamepadButton>())
            {
                if (input.IsButtonDown(button))
                    Seen.Add(button.ToString());
                if (input.Raw.IsButtonUp(button))
                    Seen.Add("let go " + button);
            }
        }
    }

    private InputState Input => host.World.Input;

    [Theory]
    [InlineData("0.3,0 0.45,0.2", "")]                                                // inside the push: nothing
    [InlineData("0.6,0.1 0.9,0 1,0.4 0.3,0 0.6,0", "LeftStickRight")]                   // held out, wobbling: one push
    [InlineData("0.6,0 0.2,0 0.6,0", "LeftStickRight,let go LeftStickRight,LeftStickRight")] // back in the dead zone: a second push
    [InlineData("0.6,0 0,0.8 0,0", "LeftStickRight,let go LeftStickRight")]             // swung round without centring: the same push
    [InlineData("0.55,-0.6 0,0", "LeftStickDown,let go LeftStickDown")]                 // the longer axis wins
    [InlineData("-0.7,0.7 0,0", "LeftStickLeft,let go LeftStickLeft")]                  // a tie goes to the sideways push
    [InlineData("NaN,0.9 0,0", "LeftStickUp,let go LeftStickUp")]                       // a broken axis counts as the centre
    public void The_stick_gives_one_push_per_move_out_of_the_centre(string samples, string expected)
    {
        foreach (var sample in samples.Split(' '))
        {
            var xy = sample.Split(',');
            Input.MoveStick(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture),
                float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            host.Step();
        }
        Assert.Equal(expected, string.Join(",", watcher.Seen));
    }

    [Fact]
    public void Buttons_read_like_keys_from_any_pad_and_an_unplugged_pad_lets_go_of_what_it_held()
    {
        Input.SetGamepadConnected(0, true);
        Input.SetGamepadConnected(1, true);
        Input.PressButton(GamepadButton.A, pad: 0);
        host.Step();
        Assert.Equal(2, Input.GamepadCount);
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);

        Input.PressButton(GamepadButton.A, pad: 1); // the same A, still held
        host.Step();
        Input.ReleaseButton(GamepadButton.A, pad: 0);
        host.Step();
        Assert.True(Input.IsButtonHeld(GamepadButton.A));

        Input.MoveStick(0f, 1f, pad: 1);
        host.Step();
        Input.SetGamepadConnected(1, false);
        host.Step();
        Assert.False(Input.IsButtonHeld(GamepadButton.A));
        Assert.False(Input.IsButtonHeld(GamepadButton.LeftStickUp));
        Assert.Equal(1, Input.GamepadCount);
        Assert.Equal(["A", "LeftStickUp", "let go A", "let go LeftStickUp"], watcher.Seen);

        Input.PressKey(Key.Space);
        host.Step();
        Assert.Equal(InputDevice.Keyboard, Input.LastDevice);
    }
}
