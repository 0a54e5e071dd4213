namespace Torvane.Engine;

/// <summary>
/// A resumable routine (an <c>IEnumerator&lt;Wait&gt;</c>) stepped by its world's
/// <see cref="TaskScheduler"/> in the frame-task phase of each frame.
/// <para>The rules:</para>
/// <list type="number">
/// <item>Start: the first step runs at once, inside <see cref="SceneComponent.StartTask(IEnumerator{Wait})"/>
/// (or <see cref="TaskScheduler.Start"/>), up to the first yield.</item>
/// <item>A task takes at most one step a frame; a step runs until the next yield that has to wait.
/// A task started during a frame, also inside another task's step, takes its next step in a later
/// frame at the earliest.</item>
/// <item><see cref="Wait.NextFrame"/> (and <c>default</c>) resumes in the next frame.</item>
/// <item><see cref="Wait.ForSeconds"/> resumes in the first frame whose game time has gone at least
/// the given seconds past the time of the yield; game time follows
/// <see cref="GameTime.TimeScale"/> and the game speed. <see cref="Wait.ForRealSeconds"/> does the
/// same on unscaled time (real time while not paused), which neither affects. A zero or negative
/// wait resumes in the next frame, like <see cref="Wait.NextFrame"/>; an infinite one never does;
/// NaN is refused.</item>
/// <item>A paced wait (<see cref="Wait.Paced"/>) at the instant game speed goes on within the same
/// step, or after its instant seconds of unscaled time; at other speeds it is the wait it wraps.</item>
/// <item>While the game is paused no task takes a step, and no wait's time runs.</item>
/// <item><see cref="Wait.Until"/> reads its predicate once a frame from the next frame on and
/// resumes in the first frame it holds. A <see cref="FrameWait"/> is the same with
/// <see cref="FrameWait.keepWaiting"/> read as false.</item>
/// <item>Waiting for another task (yielding it) goes on within the same step when that task has
/// ended already; otherwise it resumes in the frame the task ends, however it ends (finished,
/// stopped or failed), when it has not taken its step in that frame yet, and in the next frame
/// otherwise. A task that waits for itself fails.</item>
/// <item><see cref="Wait.Run(IEnumerator{Wait})"/> runs a nested routine inline, as part of this task:
/// its first step runs at once, its waits are this task's waits, and the outer routine goes on
/// within the same step once it ends.</item>
/// <item>Stopping a task ends it at once and disposes every routine on its stack, innermost
/// first, so their <c>finally</c> blocks run. A task that stops itself ends at its next yield.</item>
/// <item>A task started on a component ends when the component is destroyed, before its
/// OnDestroyed; hiding the component does not pause it.</item>
/// <item>A failure inside a step, a predicate or a <c>keepWaiting</c> ends this task only (its
/// <c>finally</c> blocks run) and is logged with the task's name.</item>
/// </list>
/// </summary>
public sealed class FrameTask
{
    // Waits of game and real time end up to a microsecond early, so that frame deltas that add up
    // to a wait's length in decimal but not quite in binary still end it on time.
    private const double TimeTolerance = 1e-6;

    private readonly TaskScheduler scheduler;
    private readonly IEnumerator<Wait> root;
    private IEnumerator<Wait>? current;
    private Stack<IEnumerator<Wait>>? outer;
    private Wait wait;
    private double waitUntil;
    private bool instantHold;
    private List<Action<FrameTask>>? ended;
    private string? name;
    private bool stepping;
    private bool stopRequested;

    internal FrameTask(TaskScheduler scheduler, SceneComponent? owner, IEnumerator<Wait> routine, string? name)
    {
        this.scheduler = scheduler;
        Owner = owner;
        root = routine;
        current = routine;
        this.name = name;
    }

    /// <summary>The component that runs this task, if any; the task ends when it is destroyed.</summary>
    public SceneComponent? Owner { get; }

    /// <summary>A name for logs: the routine's method where known.</summary>
    public string Name => name ??= NameOf(root);

    public bool IsRunning { get; private set; } = true;

    /// <summary>True once the task has ended: finished, stopped or failed.</summary>
    public bool IsDone => !IsRunning;

    /// <summary>The failure that ended the task, if one did.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>The wait the task is in now.</summary>
    public Wait CurrentWait => wait;

    /// <summary>Frame at which the task last took a step.</summary>
    internal long LastSteppedFrame { get; set; } = -1;

    internal bool WaitsForTask => wait.Kind == WaitKind.Task;

    /// <summary>Called once when the task ends, however it ends. Added after the end: runs at once.
    /// A failing handler is logged and does not keep the others from running.</summary>
    public event Action<FrameTask> Ended
    {
        add
        {
            if (!IsRunning)
            {
                value(this);
                return;
            }
            (ended ??= new List<Action<FrameTask>>(1)).Add(value);
        }
        remove => ended?.Remove(value);
    }

    /// <summary>Ends the task now; its routines' <c>finally</c> blocks run, innermost first. Called
    /// from the task's own step, it ends the task at its next yield. Does nothing once ended.</summary>
    public void Stop()
    {
        if (stepping)
        {
            stopRequested = true;
            return;
        }
        Finish(null);
    }

    /// <summary>Runs the task until it has to wait or it ends.</summary>
    internal void Step(GameTime time)
    {
        stepping = true;
        try
        {
            while (IsRunning)
            {
                var routine = current!;
                bool more;
                try
                {
                    more = routine.MoveNext();
                }
                catch (Exception exception)
                {
                    Fail(exception, "failed");
                    return;
                }

                if (stopRequested)
                {
                    stepping = false;
                    Finish(null);
                    return;
                }

                if (!more)
                {
                    DisposeQuietly(routine);
                    if (outer is null || outer.Count == 0)
                    {
                        current = null;
                        stepping = false;
                        Finish(null);
                        return;
                    }
                    current = outer.Pop();
                    continue;
                }

                wait = routine.Current;
                instantHold = false;
                if (wait.IsPaced && time.IsInstant)
                {
                    if (wait.InstantSeconds <= 0f)
                        continue;
                    instantHold = true;
                    waitUntil = time.UnscaledTime + wait.InstantSeconds;
                    return;
                }
                switch (wait.Kind)
                {
                    case WaitKind.Routine:
                        (outer ??= new Stack<IEnumerator<Wait>>(2)).Push(routine);
                        current = (IEnumerator<Wait>)wait.Target!;
                        continue;
                    case WaitKind.Task:
                        var other = (FrameTask)wait.Target!;
                        if (other == this)
                        {
                            Fail(new InvalidOperationException("A frame task cannot wait for itself."), "failed");
                            return;
                        }
                        if (other.IsDone)
                            continue;
                        return;
                    case WaitKind.GameSeconds:
                        waitUntil = time.Time + wait.Seconds;
                        return;
                    case WaitKind.RealSeconds:
                        waitUntil = time.UnscaledTime + wait.Seconds;
                        return;
                    default:
                        return;
                }
            }
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>Whether the current wait is over; the scheduler asks at most once a frame, except
    /// for waits on other tasks.</summary>
    internal bool IsReady(GameTime time)
    {
        if (instantHold)
            return time.UnscaledTime >= waitUntil - TimeTolerance;
        if (wait.IsPaced && time.IsInstant)
            return true;
        try
        {
            return wait.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => time.Time >= waitUntil - TimeTolerance,
                WaitKind.RealSeconds => time.UnscaledTime >= waitUntil - TimeTolerance,
                WaitKind.Until => ((Func<bool>)wait.Target!)(),
                WaitKind.Task => ((FrameTask)wait.Target!).IsDone,
                WaitKind.Object => !((FrameWait)wait.Target!).keepWaiting,
                _ => true,
            };
        }
        catch (Exception exception)
        {
            Fail(exception, "failed in its wait");
            return false;
        }
    }

    private void Fail(Exception exception, string what)
    {
        scheduler.Log.Exception(exception, $"Frame task '{Name}' {what}{OwnerText()}");
        stepping = false;
        Finish(exception);
    }

    private void Finish(Exception? failure)
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Failure = failure;
        if (current is not null)
            DisposeQuietly(current);
        current = null;
        if (outer is not null)
        {
            while (outer.Count > 0)
                DisposeQuietly(outer.Pop());
        }
        Owner?.ForgetTask(this);
        scheduler.TaskEnded();
        if (ended is null)
            return;
        var callbacks = ended;
        ended = null;
        foreach (var callback in callbacks)
        {
            try
            {
                callback(this);
            }
            catch (Exception exception)
            {
                scheduler.Log.Exception(exception, $"Handler of the end of frame task '{Name}' failed");
            }
        }
    }

    private void DisposeQuietly(IEnumerator<Wait> routine)
    {
        try
        {
            routine.Dispose();
        }
        catch (Exception exception)
        {
            scheduler.Log.Exception(exception, $"Frame task '{Name}' failed while ending{OwnerText()}");
        }
    }

    private string OwnerText() => Owner is null ? "" : $" on '{Owner.Node?.Name}' ({Owner.GetType().Name})";

    private static string NameOf(IEnumerator<Wait> routine)
    {
        // Compiler-made iterator types are named "<Method>d__N", or "<<Outer>g__Local|N_M>d" for
        // a local function.
        var typeName = routine.GetType().Name;
        if (!typeName.StartsWith('<'))
            return typeName;
        var local = typeName.IndexOf("g__", StringComparison.Ordinal);
        var bar = local < 0 ? -1 : typeName.IndexOf('|', local);
        if (bar > local)
            return typeName[(local + 3)..bar];
        var close = typeName.IndexOf('>');
        return close > 1 ? typeName[1..close] : typeName;
    }

    public override string ToString() => $"FrameTask {Name} ({(IsRunning ? wait.ToString() : "ended")})";
}
