namespace Torvane.Engine;

/// <summary>
/// Steps the frame tasks of one world, once a frame, in the order they were started.
/// Tasks started during the pass are first stepped by their start and then from the next frame.
/// </summary>
public sealed class TaskScheduler
{
    private readonly List<FrameTask?> tasks = new(64);
    private readonly GameTime time;
    private readonly Log log;
    private bool stepping;

    public TaskScheduler(GameTime time, Log log)
    {
        this.time = time;
        this.log = log;
    }

    /// <summary>Number of running tasks.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var task in tasks)
                if (task is { IsRunning: true })
                    count++;
            return count;
        }
    }

    /// <summary>Starts <paramref name="routine"/> as a task owned by <paramref name="owner"/> (or
    /// by nobody) and runs its first step now.</summary>
    public FrameTask Start(IEnumerator<Wait> routine, SceneComponent? owner = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(owner, routine, name ?? NameOf(routine));
        owner?.AdoptTask(task);
        task.LastSteppedFrame = time.FrameCount;
        tasks.Add(task);
        task.Step(time, log);
        return task;
    }

    /// <summary>One pass over the tasks for this frame.</summary>
    public void Tick()
    {
        if (stepping)
            return;
        stepping = true;
        try
        {
            var frame = time.FrameCount;
            var count = tasks.Count;
            for (var i = 0; i < count; i++)
            {
                var task = tasks[i];
                if (task is null || !task.IsRunning || task.LastSteppedFrame == frame)
                    continue;
                if (!task.IsReady(time, log))
                    continue;
                task.LastSteppedFrame = frame;
                task.Step(time, log);
            }
        }
        finally
        {
            stepping = false;
            tasks.RemoveAll(static t => t is null || !t.IsRunning);
        }
    }

    /// <summary>Ends every task.</summary>
    public void StopAll()
    {
        for (var i = 0; i < tasks.Count; i++)
            tasks[i]?.Stop();
        if (!stepping)
            tasks.Clear();
    }

    private static string NameOf(IEnumerator<Wait> routine)
    {
        // Compiler-made iterator types are named "<Method>d__N".
        var typeName = routine.GetType().Name;
        var close = typeName.IndexOf('>');
        return typeName.StartsWith('<') && close > 1 ? typeName[1..close] : typeName;
    }
}
