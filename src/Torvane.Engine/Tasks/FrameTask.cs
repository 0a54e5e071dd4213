namespace Torvane.Engine;

/// <summary>
/// A resumable routine stepped once a frame by its world's <see cref="TaskScheduler"/>.
/// <para>Rules: the first step runs inside <see cref="SceneComponent.StartTask(IEnumerator{Wait})"/>;
/// a task started during a frame is not stepped again in that frame; each later frame the
/// scheduler checks the task's wait and, once it is over, runs the next step. A yielded
/// <see cref="Wait.Run(IEnumerator{Wait})"/> routine runs inline, its first step at once. A
/// failure ends the task (and only the task) and is logged. Stopping a task disposes every
/// routine on its stack, so their <c>finally</c> blocks run. A task ends with its owner.</para>
/// </summary>
public sealed class FrameTask
{
    private readonly Stack<IEnumerator<Wait>> stack = new(2);
    private Wait wait;
    private double waitUntil;
    private List<Action<FrameTask>>? ended;

    internal FrameTask(SceneComponent? owner, IEnumerator<Wait> routine, string name)
    {
        Owner = owner;
        Name = name;
        stack.Push(routine);
    }

    /// <summary>The component that runs this task, if any; the task ends when it is destroyed.</summary>
    public SceneComponent? Owner { get; }

    /// <summary>A name for logs: the routine's method where known.</summary>
    public string Name { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>True once the task has ended: finished, stopped or failed.</summary>
    public bool IsDone => !IsRunning;

    /// <summary>The failure that ended the task, if one did.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>The wait the task is in now.</summary>
    public Wait CurrentWait => wait;

    /// <summary>Frame at which the task last ran a step; used so a task started mid-frame waits a frame.</summary>
    internal long LastSteppedFrame { get; set; } = -1;

    /// <summary>Called once when the task ends, however it ends. Added after the end: runs at once.</summary>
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

    /// <summary>Ends the task now; its routines' <c>finally</c> blocks run.</summary>
    public void Stop() => Finish(null);

    /// <summary>Runs steps until the task waits or ends. <paramref name="time"/> supplies the clocks.</summary>
    internal void Step(GameTime time, Log log)
    {
        while (IsRunning)
        {
            IEnumerator<Wait> top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception exception)
            {
                log.Exception(exception, $"Frame task '{Name}' failed{OwnerText()}");
                Finish(exception);
                return;
            }

            if (!more)
            {
                stack.Pop();
                DisposeQuietly(top, log);
                if (stack.Count == 0)
                {
                    Finish(null);
                    return;
                }
                continue;
            }

            wait = top.Current;
            switch (wait.Kind)
            {
                case WaitKind.Routine:
                    stack.Push((IEnumerator<Wait>)wait.Target!);
                    continue;
                case WaitKind.Task when ((FrameTask)wait.Target!).IsDone:
                    continue;
                case WaitKind.GameSeconds:
                    waitUntil = time.Time + wait.Seconds;
                    return;
                case WaitKind.RealSeconds:
                    waitUntil = time.RealTime + wait.Seconds;
                    return;
                default:
                    return;
            }
        }
    }

    /// <summary>Whether the current wait is over, read once a frame by the scheduler.</summary>
    internal bool IsReady(GameTime time, Log log)
    {
        try
        {
            return wait.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => time.Time >= waitUntil - 1e-9,
                WaitKind.RealSeconds => time.RealTime >= waitUntil - 1e-9,
                WaitKind.Until => ((Func<bool>)wait.Target!)(),
                WaitKind.Task => ((FrameTask)wait.Target!).IsDone,
                WaitKind.Object => !((FrameWait)wait.Target!).keepWaiting,
                _ => true,
            };
        }
        catch (Exception exception)
        {
            log.Exception(exception, $"Frame task '{Name}' failed in its wait{OwnerText()}");
            Finish(exception);
            return false;
        }
    }

    private void Finish(Exception? failure)
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Failure = failure;
        while (stack.Count > 0)
            DisposeQuietly(stack.Pop(), Log.Shared);
        Owner?.ForgetTask(this);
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
                Log.Shared.Exception(exception, $"Handler of the end of frame task '{Name}' failed");
            }
        }
    }

    private static void DisposeQuietly(IEnumerator<Wait> routine, Log log)
    {
        try
        {
            routine.Dispose();
        }
        catch (Exception exception)
        {
            log.Exception(exception, "Frame task routine failed while ending");
        }
    }

    private string OwnerText() => Owner is null ? "" : $" on '{Owner.Node?.Name}' ({Owner.GetType().Name})";

    public override string ToString() => $"FrameTask {Name} ({(IsRunning ? wait.ToString() : "ended")})";
}
