/*
 * Checks that the key and pad button maps give distinct window codes, and that finger lists become
 * engine pointers. The maps are tested over their whole enums, so a new member without a mapping
 * fails. The touch test runs four frames on one tracker and one input state: the tracker queues
 * events, BeginFrame applies them and EndFrame closes the frame.
 */
using System.Numerics;
using Torvane.Backend.Raylib;
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

public sealed class InputMappingTests
{
    [Fact]
    public void Every_engine_key_has_one_window_key_of_its_own()
    {
        var codes = new HashSet<Raylib_cs.KeyboardKey>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
                continue;
            var code = KeyMap.ToCode(key);
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, code);
            // Add returns false for a code that an earlier key took.
            Assert.True(codes.Add(code), $"{key} shares {code}");
        }
        // Distinct codes alone would still allow two keys to be swapped, so a few pairs are
        // pinned.
        Assert.Equal(Raylib_cs.KeyboardKey.W, KeyMap.ToCode(Key.W));
        Assert.Equal(Raylib_cs.KeyboardKey.Up, KeyMap.ToCode(Key.Up));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, KeyMap.ToCode(Key.Digit7));
        Assert.Equal(Raylib_cs.KeyboardKey.F11, KeyMap.ToCode(Key.F11));
    }

    [Fact]
    public void Every_engine_pad_button_but_the_stick_s_pushes_has_one_window_code_of_its_own()
    {
        var codes = new HashSet<Raylib_cs.GamepadButton>();
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            var code = GamepadMap.ToCode(button);
            if (GamepadMap.IsStickPush(button))
            {
                // Stick pushes share Unknown, so they must skip the uniqueness check below.
                Assert.Equal(Raylib_cs.GamepadButton.Unknown, code);
                continue;
            }
            Assert.NotEqual(Raylib_cs.GamepadButton.Unknown, code);
            Assert.True(codes.Add(code), $"{button} shares {code}");
        }
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, GamepadMap.ToCode(GamepadButton.A));
        Assert.Equal(Raylib_cs.GamepadButton.MiddleRight, GamepadMap.ToCode(GamepadButton.Start));
    }

    [Fact]
    public void Touches_become_pointers_that_press_move_and_release()
    {
        var input = new InputState();
        var touches = new TouchTracker();

        // The list holds the fingers now down; finger 3 becomes pointer PointerIdBase + 3.
        touches.Update([(3, new Vector2(10f, 20f)), (5, new Vector2(50f, 60f))], input);
        input.BeginFrame();
        Assert.Equal(2, input.Pointers.Count);
        var first = input.GetPointer(TouchTracker.PointerIdBase + 3)!;
        Assert.Equal(PointerKind.Touch, first.Kind);
        input.EndFrame();

        touches.Update([(3, new Vector2(15f, 25f)), (5, new Vector2(50f, 60f))], input);
        Assert.Equal(1, input.PendingEventCount); // the still finger reports nothing
        input.BeginFrame();
        // The pointer fetched in the first frame is updated in place while its finger stays down.
        Assert.Equal(new Vector2(15f, 25f), first.Position);
        input.EndFrame();

        // Leaving a finger out of the list is what releases it.
        touches.Update([(5, new Vector2(50f, 60f))], input);
        input.BeginFrame();
        Assert.Null(input.GetPointer(TouchTracker.PointerIdBase + 3));
        Assert.NotNull(input.GetPointer(TouchTracker.PointerIdBase + 5));
        input.EndFrame();

        touches.CancelAll(input);
        input.BeginFrame();
        Assert.Empty(input.Pointers);
        Assert.Equal(0, touches.Count);
    }
}
