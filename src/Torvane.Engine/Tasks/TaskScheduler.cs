namespace Torvane.Engine;

/// <summary>
/// Steps the frame tasks of one world once a frame, in the order they were started (the rules
/// are on <see cref="FrameTask"/>). A steady-state pass allocates nothing.
/// </summary>
public sealed class TaskScheduler
{
    private readonly List<FrameTask> tasks = new(64);
    private readonly GameTime time;
    private long endedCount;
    private bool ticking;

    public TaskScheduler(GameTime time, Log log)
    {
        this.time = time;
        Log = log;
    }

    /// <summary>Where failures of tasks are logged.</summary>
    public Log Log { get; }

    /// <summary>Number of running tasks.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var task in tasks)
                if (task.IsRunning)
                    count++;
            return count;
        }
    }

    /// <summary>Starts <paramref name="routine"/> as a task owned by <paramref name="owner"/> (or
    /// by nobody) and runs its first step now. Game code starts tasks through
    /// <see cref="SceneComponent.StartTask(IEnumerator{Wait})"/>, which checks the owner.</summary>
    public FrameTask Start(IEnumerator<Wait> routine, SceneComponent? owner = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(this, owner, routine, name);
        owner?.AdoptTask(task);
        task.LastSteppedFrame = time.FrameCount;
        tasks.Add(task);
        task.Step(time);
        return task;
    }

    /// <summary>The frame-task phase: one step for every task whose wait is over.</summary>
    public void Tick()
    {
        if (ticking)
            return;
        ticking = true;
        try
        {
            var frame = time.FrameCount;
            var endedBefore = endedCount;
            StepReady(frame, onlyTaskWaits: false);
            // Tasks waiting for a task that ended in this pass resume in this frame, whichever
            // order they were started in; each pass can only free tasks that have not stepped yet.
            while (endedCount != endedBefore)
            {
                endedBefore = endedCount;
                StepReady(frame, onlyTaskWaits: true);
            }
        }
        finally
        {
            ticking = false;
            tasks.RemoveAll(static t => !t.IsRunning);
        }
    }

    /// <summary>Ends every task.</summary>
    public void StopAll()
    {
        for (var i = 0; i < tasks.Count; i++)
            tasks[i].Stop();
        if (!ticking)
            tasks.RemoveAll(static t => !t.IsRunning);
    }

    internal void TaskEnded() => endedCount++;

    private void StepReady(long frame, bool onlyTaskWaits)
    {
        // Tasks started during the pass are appended and have taken their step this frame.
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = tasks[i];
            if (!task.IsRunning || task.LastSteppedFrame == frame)
                continue;
            if (onlyTaskWaits && !task.WaitsForTask)
                continue;
            if (!task.IsReady(time))
                continue;
            task.LastSteppedFrame = frame;
            task.Step(time);
        }
    }
}
