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

    // NOTE: each step makes its events as they come due, one pending at a time, so a drag of a
    // day costs one entry here, not an event for each of its frames made in advance. The queue
    // orders by frame, then by script order, then by the order within the step.
    private readonly PriorityQueue<StepEvents, (int Frame, int Step, int Sequence)> pending = new();
    private readonly ScriptStep[] captures;
    private readonly Func<string, bool> writeDump;
    private readonly Log log;
    private int nextCapture;

    /// <param name="writeDump">Writes the game's state to a path as it is at the call; false
    /// when it could not be written.</param>
    public ScriptPlayer(InputScript script, Func<string, bool> writeDump, Log log)
    {
        ArgumentNullException.ThrowIfNull(script);
        this.writeDump = writeDump ?? throw new ArgumentNullException(nameof(writeDump));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        for (var i = 0; i < script.Steps.Count; i++)
            if (StepEvents.For(script.Steps[i], i) is { } events)
                Enqueue(events);
        captures = script.Steps.Where(static s => s is ScreenshotStep or DumpStep).ToArray();
        ExitFrame = script.ExitFrame;
    }

    /// <summary>The frame after which the script ends the run, if it does.</summary>
    public int? ExitFrame { get; }

    /// <summary>True once a screenshot or dump could not be written; the run should then end
    /// with a failing exit code.</summary>
    public bool Failed { get; private set; }

    /// <summary>True when every command has been played.</summary>
    public bool Finished => pending.Count == 0 && nextCapture == captures.Length;

    /// <summary>Events made but not yet played: at most one for each step still under way.</summary>
    public int PendingEvents => pending.Count;

    public void Poll(InputState input, in HostFrame frame)
    {
        while (pending.TryPeek(out var events, out var due) && due.Frame <= frame.Index)
        {
            pending.Dequeue();
            var e = events.Current;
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
            if (events.MoveNext())
                Enqueue(events);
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

    private void Enqueue(StepEvents events) => pending.Enqueue(events, (events.Current.Frame, events.Step, events.Sequence));

    private enum EventKind
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
    }

    private readonly record struct InputEvent(int Frame, EventKind Kind, int Pointer, PointerKind PointerKind, Vector2 Position, Key Key);

    /// <summary>The events of one step in order, made one at a time: a click's press and
    /// release, a drag's press, one move a frame and release, a key's down and up.</summary>
    private sealed class StepEvents
    {
        private readonly ScriptStep step;
        private readonly int count;

        private StepEvents(ScriptStep step, int index, int count)
        {
            this.step = step;
            Step = index;
            this.count = count;
            Current = Make(0);
        }

        public int Step { get; }

        /// <summary>Which of the step's events <see cref="Current"/> is.</summary>
        public int Sequence { get; private set; }

        public InputEvent Current { get; private set; }

        public static StepEvents? For(ScriptStep step, int index) => step switch
        {
            ClickStep => new StepEvents(step, index, 2),
            // The press, a move for each frame, and the release.
            DragStep drag => new StepEvents(step, index, drag.Frames + 2),
            KeyStep { Action: KeyAction.Tap } => new StepEvents(step, index, 2),
            KeyStep => new StepEvents(step, index, 1),
            _ => null,
        };

        public bool MoveNext()
        {
            if (Sequence + 1 >= count)
                return false;
            Sequence++;
            Current = Make(Sequence);
            return true;
        }

        private InputEvent Make(int i)
        {
            var pointer = PointerIdBase + step.Line;
            switch (step)
            {
                case ClickStep click:
                    return i == 0
                        ? new(click.Frame, EventKind.Press, pointer, PointerKind.Mouse, click.At, Key.None)
                        : new(click.Frame + 1, EventKind.Release, pointer, PointerKind.Mouse, click.At, Key.None);
                case DragStep drag:
                    if (i == 0)
                        return new(drag.Frame, EventKind.Press, pointer, PointerKind.Touch, drag.From, Key.None);
                    if (i <= drag.Frames)
                        return new(drag.Frame + i, EventKind.Move, pointer, PointerKind.Touch, Vector2.Lerp(drag.From, drag.To, i / (float)drag.Frames), Key.None);
                    return new(drag.Frame + drag.Frames, EventKind.Release, pointer, PointerKind.Touch, drag.To, Key.None);
                case KeyStep key:
                    var up = key.Action == KeyAction.Up || i == 1;
                    return new(key.Frame + (key.Action == KeyAction.Tap && up ? 1 : 0), up ? EventKind.KeyUp : EventKind.KeyDown, 0, PointerKind.Mouse, default, key.Key);
                default:
                    throw new InvalidOperationException($"{step} makes no input.");
            }
        }
    }
}
