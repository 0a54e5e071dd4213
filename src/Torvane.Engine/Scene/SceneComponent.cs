namespace Torvane.Engine;

/// <summary>
/// A behaviour attached to a <see cref="SceneNode"/>.
/// <para>Lifecycle, in the order the world calls it:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the component first is in a loaded scene with its node
/// active in the hierarchy: as a scene loads, as a template is instantiated, as a component is
/// added to a live node, or later when a hidden node is first shown.</item>
/// <item><see cref="OnEnabled"/>: right after <see cref="OnCreate"/>, and each time the component
/// is shown again (its <see cref="Enabled"/> flag and its node's hierarchy both active).</item>
/// <item><see cref="OnStart"/>: once, at the start of the first frame's update phase after the
/// component was shown; always before its first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnUpdate"/>: every frame while shown, in the order the components were shown.</item>
/// <item><see cref="OnDisabled"/>: each time it is hidden: disabled, its node or an ancestor
/// deactivated, or before destruction.</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which its node was destroyed
/// (only if <see cref="OnCreate"/> ran). Its frame tasks end first.</item>
/// </list>
/// A failure inside any of these calls is logged and ends only that call.
/// </summary>
public abstract class SceneComponent
{
    private List<FrameTask>? tasks;
    private bool enabled = true;

    /// <summary>The node this component is attached to.</summary>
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

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool Shown { get; set; }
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

    /// <summary>Starts a frame task run by this component; it ends when the component is destroyed.
    /// Its first step runs now.</summary>
    public FrameTask StartTask(IEnumerator<Wait> routine)
    {
        var world = World ?? throw new InvalidOperationException(
            $"'{GetType().Name}' on '{Node?.Name}' is not in a loaded scene and cannot start a task.");
        return world.Tasks.Start(routine, this);
    }

    /// <summary>Starts a frame task run by this component.</summary>
    public FrameTask StartTask(IEnumerable<Wait> routine) => StartTask(routine.GetEnumerator());

    /// <summary>Ends every frame task this component runs.</summary>
    public void StopAllTasks()
    {
        if (tasks is null)
            return;
        for (var i = tasks.Count - 1; i >= 0; i--)
        {
            if (i < tasks.Count)
                tasks[i].Stop();
        }
        tasks.Clear();
    }

    /// <summary>Number of frame tasks this component runs now.</summary>
    public int RunningTaskCount => tasks?.Count ?? 0;

    internal void AdoptTask(FrameTask task) => (tasks ??= new List<FrameTask>(2)).Add(task);

    internal void ForgetTask(FrameTask task) => tasks?.Remove(task);

    public override string ToString() => $"{GetType().Name} on '{Node?.Name}'";
}
