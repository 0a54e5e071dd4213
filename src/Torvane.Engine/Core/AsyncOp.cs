namespace Torvane.Engine;

/// <summary>
/// An operation that finishes in a later frame. <see cref="IsDone"/> turns true on the main
/// thread, in the frame loop, and the completion callbacks then run there in the order they
/// were added. A callback added after completion runs at once.
/// </summary>
public class AsyncOp
{
    private List<Action<AsyncOp>>? completed;

    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1; 1 once done.</summary>
    public float Progress { get; protected set; }

    /// <summary>Where failing completion callbacks are logged; the shared log when null.</summary>
    public Log? Log { get; set; }

    /// <summary>Why the operation failed, when it did; it still completes.</summary>
    public string? Error { get; protected set; }

    /// <summary>Subscribes to completion (the callback list of the operation). A callback added
    /// after completion runs at once.</summary>
    public event Action<AsyncOp> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }
            (completed ??= new List<Action<AsyncOp>>()).Add(value);
        }
        remove => completed?.Remove(value);
    }

    /// <summary>Marks the operation done and runs its callbacks. Call on the main thread only.
    /// A failing callback is logged and does not keep the later ones from running.</summary>
    public void Complete()
    {
        if (IsDone)
            return;
        IsDone = true;
        Progress = 1f;
        OnCompleting();
        if (completed is null)
            return;
        var callbacks = completed.ToArray();
        completed = null;
        foreach (var callback in callbacks)
        {
            try
            {
                callback(this);
            }
            catch (Exception exception)
            {
                (Log ?? Engine.Log.Shared).Exception(exception, "Completion callback failed");
            }
        }
    }

    /// <summary>Marks the operation failed; it completes like any other.</summary>
    public void Fail(string error)
    {
        Error = error;
        Complete();
    }

    /// <summary>Runs just before the callbacks; subclasses publish their results here.</summary>
    protected virtual void OnCompleting()
    {
    }

    /// <summary>An operation that is already done.</summary>
    public static AsyncOp Done()
    {
        var op = new AsyncOp();
        op.Complete();
        return op;
    }
}
