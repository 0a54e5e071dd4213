using System.Numerics;
using Raylib_cs;
using Torvane.Engine;
using Rl = Raylib_cs.Raylib;

namespace Torvane.Backend.Raylib;

/// <summary>
/// Reads the window's mouse, touches and keys once a frame and reports the changes to the
/// world's <see cref="InputState"/>, in the game's screen coordinates (see <see cref="Letterbox"/>).
/// <para>The left mouse button is pointer <see cref="MousePointerId"/>; mouse moves are reported
/// with or without a button down, so buttons can show their hovered look. Touches are pointers
/// from <see cref="TouchTracker.PointerIdBase"/> on. The desktop window library reports the
/// left mouse button as touch point 0 as well; that echo is recognised and dropped, so a mouse
/// drag is one pointer, not two.</para>
/// <para>Gamepads: the first <see cref="InputState.MaxGamepads"/> pads are looked at every
/// frame, so one plugged in or out while the game runs is noticed (and reported); their buttons
/// (<see cref="GamepadMap"/>) and left sticks are reported like keys.</para>
/// <para>When the window loses focus every pointer is cancelled and every held key released,
/// since their releases would go to another window.</para>
/// </summary>
public sealed class RaylibInput
{
    public const int MousePointerId = 0;
    private const int MaxTouches = 10;

    private readonly TouchTracker touches = new();
    private readonly (int Id, Vector2 Position)[] touchBuffer = new (int, Vector2)[MaxTouches];
    private readonly bool[] pads = new bool[InputState.MaxGamepads];
    private readonly Vector2[] sticks = new Vector2[InputState.MaxGamepads];
    private Vector2? lastMouse;
    private bool mouseDown;
    private bool focused = true;

    /// <summary>Reports this frame's input. Keys for which <paramref name="swallow"/> returns
    /// true (the window's own shortcuts) are not reported as going down.</summary>
    public void Poll(InputState input, PixelRect content, Func<Key, bool>? swallow = null)
    {
        var nowFocused = Rl.IsWindowFocused();
        if (focused && !nowFocused)
        {
            LoseFocus(input);
            focused = false;
            return;
        }
        focused = nowFocused;
        if (!focused)
            return;

        PollMouse(input, content);
        PollTouches(input, content);
        PollKeys(input, swallow);
        PollGamepads(input);
    }

    private void PollMouse(InputState input, PixelRect content)
    {
        var position = Letterbox.WindowToScreen(Rl.GetMousePosition(), content);
        // NOTE: where the pointer rests as the window opens is no move of the mouse: it is
        // reported once the mouse moves, so a resting pointer neither lights nor focuses a button.
        lastMouse ??= position;
        if (lastMouse != position)
        {
            lastMouse = position;
            input.MovePointer(MousePointerId, position, PointerKind.Mouse);
        }
        if (!mouseDown && Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            mouseDown = true;
            input.PressPointer(MousePointerId, position, PointerKind.Mouse);
        }
        else if (mouseDown && !Rl.IsMouseButtonDown(MouseButton.Left))
        {
            mouseDown = false;
            input.ReleasePointer(MousePointerId);
        }
    }

    private void PollTouches(InputState input, PixelRect content)
    {
        var count = Math.Min(Rl.GetTouchPointCount(), MaxTouches);
        var mouse = Rl.GetMousePosition();
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var window = Rl.GetTouchPosition(i);
            if (mouseDown && count == 1 && Vector2.DistanceSquared(window, mouse) < 1f)
                continue; // the mouse button's echo as a touch
            touchBuffer[kept++] = (Rl.GetTouchPointId(i), Letterbox.WindowToScreen(window, content));
        }
        if (kept > 0 || touches.Count > 0)
            touches.Update(touchBuffer.AsSpan(0, kept), input);
    }

    private static void PollKeys(InputState input, Func<Key, bool>? swallow)
    {
        foreach (var (key, code) in KeyMap.Pairs)
        {
            if (Rl.IsKeyPressed(code))
            {
                if (swallow is null || !swallow(key))
                    input.PressKey(key);
            }
            else if (Rl.IsKeyReleased(code) && input.Raw.IsKeyHeld(key))
                input.ReleaseKey(key);
        }
    }

    private void PollGamepads(InputState input)
    {
        for (var pad = 0; pad < pads.Length; pad++)
        {
            var available = Rl.IsGamepadAvailable(pad);
            if (available != pads[pad])
            {
                pads[pad] = available;
                sticks[pad] = default;
                input.SetGamepadConnected(pad, available);
            }
            if (!available)
                continue;
            foreach (var (button, code) in GamepadMap.Pairs)
            {
                if (Rl.IsGamepadButtonPressed(pad, code))
                    input.PressButton(button, pad);
                else if (Rl.IsGamepadButtonReleased(pad, code))
                    input.ReleaseButton(button, pad);
            }
            // The window library's stick Y grows downward; the engine's grows upward.
            var stick = new Vector2(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (Vector2.DistanceSquared(stick, sticks[pad]) > 0.0001f)
            {
                sticks[pad] = stick;
                input.MoveStick(stick.X, stick.Y, pad);
            }
        }
    }

    private void LoseFocus(InputState input)
    {
        input.CancelAllPointers();
        touches.CancelAll(input);
        mouseDown = false;
        foreach (var (key, _) in KeyMap.Pairs)
            if (input.Raw.IsKeyHeld(key))
                input.ReleaseKey(key);
    }
}
