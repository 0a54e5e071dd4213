using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// Input gestures for tests on a <see cref="HeadlessHost"/>: each reports its events to the
/// world's <see cref="InputState"/> and runs the frames that deliver them. Positions are
/// screen pixels, bottom-left origin.
/// </summary>
public static class HeadlessInput
{
    /// <summary>Press at (x, y), one frame, release there, one frame: a click that fires a
    /// button under the point in the second frame.</summary>
    public static void Click(this HeadlessHost host, float x, float y, int pointerId = 0, PointerKind kind = PointerKind.Mouse)
    {
        var input = host.World.Input;
        input.PressPointer(pointerId, x, y, kind);
        host.Step();
        input.ReleasePointer(pointerId);
        host.Step();
    }

    public static void Click(this HeadlessHost host, Vector2 position, int pointerId = 0, PointerKind kind = PointerKind.Mouse) =>
        host.Click(position.X, position.Y, pointerId, kind);

    /// <summary>Presses at <paramref name="from"/> and runs a frame; then over
    /// <paramref name="frames"/> frames moves in equal steps to <paramref name="to"/>, one move
    /// a frame; then releases and runs a last frame. <paramref name="frames"/> below 1 counts as 1.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int frames, int pointerId = 0,
        PointerKind kind = PointerKind.Touch)
    {
        var input = host.World.Input;
        var steps = Math.Max(1, frames);
        input.PressPointer(pointerId, from, kind);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            input.MovePointer(pointerId, Vector2.Lerp(from, to, i / (float)steps), kind);
            host.Step();
        }
        input.ReleasePointer(pointerId);
        host.Step();
    }

    /// <summary>Presses <paramref name="key"/>, runs a frame, releases it, runs a frame: the key
    /// reads as down in the first of the two.</summary>
    public static void TapKey(this HeadlessHost host, Key key)
    {
        host.World.Input.PressKey(key);
        host.Step();
        host.World.Input.ReleaseKey(key);
        host.Step();
    }

    /// <summary>Reports a key going down and runs the frame that delivers it.</summary>
    public static void PressKey(this HeadlessHost host, Key key)
    {
        host.World.Input.PressKey(key);
        host.Step();
    }

    /// <summary>Reports a key going up and runs the frame that delivers it.</summary>
    public static void ReleaseKey(this HeadlessHost host, Key key)
    {
        host.World.Input.ReleaseKey(key);
        host.Step();
    }

    /// <summary>Presses <paramref name="button"/> of pad <paramref name="pad"/>, runs a frame,
    /// releases it, runs a frame: it reads as down in the first of the two.</summary>
    public static void TapButton(this HeadlessHost host, GamepadButton button, int pad = 0)
    {
        host.World.Input.PressButton(button, pad);
        host.Step();
        host.World.Input.ReleaseButton(button, pad);
        host.Step();
    }

    /// <summary>Pushes pad <paramref name="pad"/>'s left stick to (x, y), runs a frame, lets it
    /// back to the centre, runs a frame: one push.</summary>
    public static void PushStick(this HeadlessHost host, float x, float y, int pad = 0)
    {
        host.World.Input.MoveStick(x, y, pad);
        host.Step();
        host.World.Input.MoveStick(0f, 0f, pad);
        host.Step();
    }
}
