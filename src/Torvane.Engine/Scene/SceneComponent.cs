namespace Torvane.Engine;

/// <summary>
/// A behaviour attached to a <see cref="SceneNode"/>.
/// <para>Lifecycle, in the order the world calls it:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, the first time the component is in a loaded scene with its
/// node active in the hierarchy: as a template is instantiated, as its scene loads (after every
/// node and component of the scene is in place), as it is added to a live node, or later, when a
/// hidden node is first shown. It runs even while <see cref="Enabled"/> is false.</item>
/// <item><see cref="OnEnabled"/>: right after <see cref="OnCreate"/> when the component is
/// enabled, and again each time it is shown after being hidden. Components of one node are
/// created and shown in the order they were added, nodes depth first, parents before children.</item>
/// <item><see cref="OnStart"/>: once, in the start phase of the first frame that begins after the
/// component was first shown; always before its first <see cref="OnUpdate"/>. A component hidden
/// before that phase starts the first frame after it is shown again.</item>
/// <item><see cref="OnUpdate"/>: once a frame while shown, after every OnStart of the frame, in the
/// order the components were shown (a component shown again goes to the back).</item>
/// <item><see cref="OnDisabled"/>: each time it is hidden: <see cref="Enabled"/> set false, its
/// node or an ancestor deactivated, its node moved out of the scenes, or at its destruction.</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which its node (or the
/// component itself) was destroyed, or as its scene unloads; only if <see cref="OnCreate"/> ran.
/// Its frame tasks have ended by then (their <c>finally</c> blocks ran), and it can start no new one.</item>
/// </list>
/// <para>Until the end of the frame a destroyed node behaves as before (it still updates and its
/// tasks still run); only <see cref="SceneNode.IsDestroyed"/> tells. Hiding a node hides its whole
/// subtree. Hiding does not pause or end the component's frame tasks: only destruction and
/// <see cref="FrameTask.Stop"/> end them.</para>
/// <para>A failure inside any of these calls is logged and ends only that call; the component
/// stays in the lifecycle (a failing OnUpdate is called again next frame).</para>
/// </summary>
public abstract class SceneComponent
{
    private List<FrameTask>? tasks;
    private bool enabled = true;

    /// <summary>The node this component is attached to; null until it is attached.</summary>
    public SceneNode Node { get; internal set; } = null!;

    /// <summary>The world the node lives in; null for a template that is not in a scene.</summary>
    public GameWorld? World => Node?.World;

    /// <summary>The component's own switch; it is shown when this and its node's hierarchy are active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Node?.World?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True while the component is enabled and its node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Node is { ActiveInHierarchy: true };

    /// <summary>True from the call to <see cref="Destroy"/> or to its node's
    /// <see cref="SceneNode.Destroy"/>; the component goes at the end of the frame.</summary>
    public bool IsDestroyed => DestroyRequested || DestroyedCalled || Node is { IsDestroyed: true };

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool Shown { get; set; }
    internal bool DestroyRequested { get; set; }

    /// <summary>Set as destruction begins; from then on the component starts no task.</summary>
    internal bool DestroyedCalled { get; set; }

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeStart() => OnStart();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeDestroyed() => OnDestroyed();

    /// <summary>Removes this component from its node at the end of the frame (the node stays).
    /// A component of a node in no scene is removed at once, without lifecycle calls.</summary>
    public void Destroy()
    {
        if (IsDestroyed || Node is null)
            return;
        if (Node.World is { } world)
        {
            world.Lifecycle.QueueDestroy(this);
            return;
        }
        DestroyRequested = true;
        DestroyedCalled = true;
        Node.ComponentList.Remove(this);
        SceneNode.ComponentsChanged();
    }

    /// <summary>Starts a frame task run by this component (the rules are on <see cref="FrameTask"/>):
    /// its first step runs now, and it ends when the component is destroyed.</summary>
    /// <exception cref="InvalidOperationException">The component is not in a loaded scene, or its
    /// destruction has begun.</exception>
    public FrameTask StartTask(IEnumerator<Wait> routine)
    {
        if (DestroyedCalled)
            throw new InvalidOperationException($"{this} is being destroyed and cannot start a task.");
        var world = World ?? throw new InvalidOperationException(
            $"'{GetType().Name}' on '{Node?.Name}' is not in a loaded scene and cannot start a task.");
        return world.Tasks.Start(routine, this);
    }

    /// <summary>Starts a frame task run by this component.</summary>
    public FrameTask StartTask(IEnumerable<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return StartTask(routine.GetEnumerator());
    }

    /// <summary>Ends every frame task this component runs; their <c>finally</c> blocks run. A task
    /// that calls this from its own step ends at its next yield.</summary>
    public void StopAllTasks()
    {
        if (tasks is null)
            return;
        for (var i = tasks.Count - 1; i >= 0; i--)
        {
            // A finally block may end other tasks of this component, shortening the list.
            if (i < tasks.Count)
                tasks[i].Stop();
        }
    }

    /// <summary>Number of frame tasks this component runs now.</summary>
    public int RunningTaskCount => tasks?.Count ?? 0;

    internal void AdoptTask(FrameTask task) => (tasks ??= new List<FrameTask>(2)).Add(task);

    internal void ForgetTask(FrameTask task) => tasks?.Remove(task);

    public override string ToString() => $"{GetType().Name} on '{Node?.Name}'";
}
