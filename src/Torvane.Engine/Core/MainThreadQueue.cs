using System.Collections.Concurrent;

namespace Torvane.Engine;

/// <summary>
/// Hands work finished on other threads back to the main thread: posted actions run in the
/// order posted when the frame loop drains the queue. Tests may hold completions back and run
/// them one by one in an order of their choosing.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();
    private readonly List<Action> held = new();
    private readonly Log log;

    /// <param name="log">Where failing actions are logged; the shared log when null.</param>
    public MainThreadQueue(Log? log = null) => this.log = log ?? Log.Shared;

    /// <summary>While true, drained actions are kept in <see cref="Held"/> instead of run.</summary>
    public bool HoldCompletions { get; set; }

    /// <summary>Actions kept back while <see cref="HoldCompletions"/> was on, oldest first.</summary>
    public IReadOnlyList<Action> Held => held;

    /// <summary>Queues <paramref name="action"/> for the main thread. Safe from any thread.</summary>
    public void Post(Action action) => pending.Enqueue(action);

    /// <summary>Number of actions posted and not yet drained.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Runs (or holds) everything posted so far, and what those actions post in turn.
    /// A failing action is logged and does not keep the later ones from running. Main thread only.</summary>
    public void Drain()
    {
        while (pending.TryDequeue(out var action))
        {
            if (HoldCompletions)
                held.Add(action);
            else
                Run(action);
        }
    }

    /// <summary>Runs the held action at <paramref name="index"/> now and forgets it.</summary>
    public void RunHeld(int index)
    {
        var action = held[index];
        held.RemoveAt(index);
        Run(action);
    }

    /// <summary>Waits until other threads have posted at least <paramref name="count"/> actions
    /// (drained or not), for tests of work that runs off the main thread.</summary>
    public bool WaitForPending(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (pending.Count + held.Count < count)
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            log.Exception(exception, "Main-thread completion failed");
        }
    }
}
