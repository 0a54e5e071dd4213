using System.Numerics;
using Torvane.Backend.Raylib;
using Torvane.Engine;

namespace Torvane.Desktop.Scripting;

/// <summary>
/// Plays an <see cref="InputScript"/> into the window host: its input as one more input source
/// (so it takes the devices' road into the game), its screenshots and dumps as a frame observer.
/// <para>Clicks use the mouse kind and drags the touch kind, each on a pointer id of its own
/// (<see cref="PointerIdBase"/> + the script line), so overlapping drags stay apart and never
/// meet the real mouse or touches.</para>
/// </summary>
public sealed class ScriptPlayer : IInputSource, IFrameObserver
{
    public const int PointerIdBase = 100_000;

    private readonly InputEvent[] events;
    private readonly ScriptStep[] captures;
    private readonly Func<string, bool> writeDump;
    private readonly Log log;
    private int nextEvent;
    private int nextCapture;

    /// <param name="writeDump">Writes the game's state to a path as it is at the call; false
    /// when it could not be written.</param>
    public ScriptPlayer(InputScript script, Func<string, bool> writeDump, Log log)
    {
        ArgumentNullException.ThrowIfNull(script);
        this.writeDump = writeDump ?? throw new ArgumentNullException(nameof(writeDump));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        var list = new List<InputEvent>();
        foreach (var step in script.Steps)
            Expand(step, list);
        // Frame first; within a frame, the order the script gave.
        list.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Order.CompareTo(b.Order));
        events = list.ToArray();
        captures = script.Steps.Where(static s => s is ScreenshotStep or DumpStep).ToArray();
        ExitFrame = script.ExitFrame;
    }

    /// <summary>The frame after which the script ends the run, if it does.</summary>
    public int? ExitFrame { get; }

    /// <summary>True once a screenshot or dump could not be written; the run should then end
    /// with a failing exit code.</summary>
    public bool Failed { get; private set; }

    /// <summary>True when every command has been played.</summary>
    public bool Finished => nextEvent == events.Length && nextCapture == captures.Length;

    public void Poll(InputState input, in HostFrame frame)
    {
        while (nextEvent < events.Length && events[nextEvent].Frame <= frame.Index)
        {
            var e = events[nextEvent++];
            var at = frame.DesignToScreen(e.Position);
            switch (e.Kind)
            {
                case EventKind.Press:
                    input.PressPointer(e.Pointer, at, e.PointerKind);
                    break;
                case EventKind.Move:
                    input.MovePointer(e.Pointer, at, e.PointerKind);
                    break;
                case EventKind.Release:
                    input.ReleasePointer(e.Pointer);
                    break;
                case EventKind.KeyDown:
                    input.PressKey(e.Key);
                    break;
                default:
                    input.ReleaseKey(e.Key);
                    break;
            }
        }
    }

    public void FrameDrawn(in HostFrame frame)
    {
        while (nextCapture < captures.Length && captures[nextCapture].Frame <= frame.Index)
        {
            var step = captures[nextCapture++];
            if (step is ScreenshotStep shot)
            {
                if (frame.Capture(shot.Path))
                    log.Info($"Script line {shot.Line}: screenshot of frame {frame.Index} saved to {shot.Path}");
                else
                    Failed = true;
            }
            else if (step is DumpStep dump)
            {
                if (writeDump(dump.Path))
                    log.Info($"Script line {dump.Line}: state after frame {frame.Index} written to {dump.Path}");
                else
                    Failed = true;
            }
        }
    }

    private static void Expand(ScriptStep step, List<InputEvent> list)
    {
        var pointer = PointerIdBase + step.Line;
        switch (step)
        {
            case ClickStep click:
                list.Add(new(click.Frame, list.Count, EventKind.Press, pointer, PointerKind.Mouse, click.At, Key.None));
                list.Add(new(click.Frame + 1, list.Count, EventKind.Release, pointer, PointerKind.Mouse, click.At, Key.None));
                break;
            case DragStep drag:
                list.Add(new(drag.Frame, list.Count, EventKind.Press, pointer, PointerKind.Touch, drag.From, Key.None));
                for (var i = 1; i <= drag.Frames; i++)
                {
                    var at = Vector2.Lerp(drag.From, drag.To, i / (float)drag.Frames);
                    list.Add(new(drag.Frame + i, list.Count, EventKind.Move, pointer, PointerKind.Touch, at, Key.None));
                }
                list.Add(new(drag.Frame + drag.Frames, list.Count, EventKind.Release, pointer, PointerKind.Touch, drag.To, Key.None));
                break;
            case KeyStep key:
                if (key.Action != KeyAction.Up)
                    list.Add(new(key.Frame, list.Count, EventKind.KeyDown, 0, PointerKind.Mouse, default, key.Key));
                if (key.Action != KeyAction.Down)
                    list.Add(new(key.Frame + (key.Action == KeyAction.Tap ? 1 : 0), list.Count, EventKind.KeyUp, 0, PointerKind.Mouse, default, key.Key));
                break;
        }
    }

    private enum EventKind
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
    }

    private readonly record struct InputEvent(int Frame, int Order, EventKind Kind, int Pointer, PointerKind PointerKind, Vector2 Position, Key Key);
}
