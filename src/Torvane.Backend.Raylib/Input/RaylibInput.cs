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

    // Less than this (in window pixels) is the same place: some systems report a resting
    // pointer's place in the window with a fraction.
    private const float MinMove = 0.5f;

    private readonly TouchTracker touches = new();
    private readonly (int Id, Vector2 Position)[] touchBuffer = new (int, Vector2)[MaxTouches];
    private readonly bool[] pads = new bool[InputState.MaxGamepads];
    private readonly Vector2[] sticks = new Vector2[InputState.MaxGamepads];
    private Vector2 lastInWindow;
    private Vector2? lastOnScreen;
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
        var inWindow = Rl.GetMousePosition();
        var position = Letterbox.WindowToScreen(inWindow, content);
        if (PointerMoved(inWindow))
            input.MovePointer(MousePointerId, position, PointerKind.Mouse);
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

    // NOTE: the mouse moves when the pointer moves on the screen, not when its place in the
    // window changes: the window library learns where a resting pointer lies only from the
    // window system's events, which come late (the pointer entering the window as it shows, or
    // as the window is moved or placed under it), and a resized window maps the same place to
    // another point of the picture. So a resting pointer neither lights nor focuses a button;
    // its first known place on the screen, once it is over the window, is where it rests.
    private bool PointerMoved(Vector2 inWindow)
    {
        if (lastOnScreen is not { } last)
        {
            if (Rl.IsCursorOnScreen())
            {
                lastOnScreen = inWindow + Rl.GetWindowPosition();
                lastInWindow = inWindow;
            }
            return false;
        }
        if (inWindow == lastInWindow)
            return false;
        lastInWindow = inWindow;
        // The window's place is asked only when the pointer's place in it changed: it is a
        // round trip to the window system.
        var onScreen = inWindow + Rl.GetWindowPosition();
        if (Vector2.DistanceSquared(onScreen, last) < MinMove * MinMove)
            return false;
        lastOnScreen = onScreen;
        return true;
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
