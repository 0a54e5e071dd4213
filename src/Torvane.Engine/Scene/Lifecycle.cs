using System.Collections.Concurrent;
using System.Reflection;

namespace Torvane.Engine;

/// <summary>
/// Drives the component lifecycle of one world (the order is documented on
/// <see cref="SceneComponent"/>): creation and showing as nodes enter scenes or are shown,
/// the start and update phases of a frame, hiding, and destruction at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> updatesByType = new();

    private readonly GameWorld world;
    private readonly List<SceneComponent?> updatables = new(256);
    private readonly Dictionary<SceneComponent, int> updateIndex = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<SceneComponent> pendingStart = new(64);
    private readonly List<SceneNode> pendingDestroy = new(32);
    private List<SceneNode>? batch;
    private int batchDepth;

    internal Lifecycle(GameWorld world) => this.world = world;

    /// <summary>Number of components that receive OnUpdate.</summary>
    public int UpdatingCount => updateIndex.Count;

    /// <summary>Defers the creation of nodes entering scenes until <see cref="EndBatch"/>, so a
    /// scene's components are all in place before the first OnCreate runs.</summary>
    public void BeginBatch()
    {
        batchDepth++;
        batch ??= new List<SceneNode>();
    }

    public void EndBatch()
    {
        if (--batchDepth > 0 || batch is null)
            return;
        var nodes = batch;
        batch = null;
        foreach (var node in nodes)
        {
            if (node.Scene is not null && !node.IsDestroyed && node.ActiveInHierarchy)
                Show(node);
        }
    }

    internal void NodeEnteredOrChanged(SceneNode node, Scene? oldScene, bool wasActive)
    {
        if (batch is not null && oldScene is null)
        {
            batch.Add(node);
            return;
        }
        var isActive = node.ActiveInHierarchy;
        if (oldScene is null || isActive != wasActive)
        {
            if (isActive)
                Show(node);
            else if (oldScene is not null)
                Hide(node);
        }
    }

    internal void HierarchyActivityChanged(SceneNode node)
    {
        if (node.ActiveInHierarchy)
            Show(node);
        else
            Hide(node);
    }

    internal void EnabledChanged(SceneComponent component)
    {
        if (component.Node is not { ActiveInHierarchy: true } || component.Node.IsDestroyed)
            return;
        if (component.Enabled)
            ShowComponent(component);
        else
            HideComponent(component);
    }

    internal void ComponentAdded(SceneComponent component)
    {
        if (batch is not null)
            return;
        if (component.Node.ActiveInHierarchy)
            ShowComponent(component);
    }

    internal void QueueDestroy(SceneNode node)
    {
        node.MarkDestroyed();
        pendingDestroy.Add(node);
    }

    /// <summary>Runs OnStart for the components shown since the last start phase.</summary>
    public void RunStarts()
    {
        var count = pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var component = pendingStart[i];
            if (component.Started || !component.Shown || component.Node.IsDestroyed)
                continue;
            component.Started = true;
            Call(component, static c => c.InvokeStart(), "OnStart");
        }
        pendingStart.RemoveRange(0, count);
    }

    /// <summary>Runs OnUpdate for every shown, started component, in the order they were shown.</summary>
    public void RunUpdates()
    {
        var count = updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var component = updatables[i];
            if (component is null || !component.Started)
                continue;
            try
            {
                component.InvokeUpdate();
            }
            catch (Exception exception)
            {
                world.Log.Exception(exception, $"OnUpdate of {component} failed");
            }
        }
        Compact();
    }

    /// <summary>Destroys the nodes queued for destruction this frame (and any queued meanwhile).</summary>
    public void RunDestructions()
    {
        for (var i = 0; i < pendingDestroy.Count; i++)
            DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        Compact();
    }

    /// <summary>Destroys <paramref name="node"/> and its subtree now (scene unloads use this).</summary>
    internal void DestroyNow(SceneNode node)
    {
        if (node.Scene is null)
            return;
        node.MarkDestroyed();
        if (node.ActiveInHierarchy)
            Hide(node);
        CallDestroyed(node);
        var scene = node.Scene;
        if (node.Parent is not null)
            node.DetachFromParent();
        else
            scene.RootList.Remove(node);
        node.SetScene(null);
        world.RaiseNodeDestroyed(node);
    }

    private void CallDestroyed(SceneNode node)
    {
        foreach (var component in node.ComponentList)
        {
            component.StopAllTasks();
            if (component.Created && !component.DestroyedCalled)
            {
                component.DestroyedCalled = true;
                Call(component, static c => c.InvokeDestroyed(), "OnDestroyed");
            }
        }
        foreach (var child in node.ChildList)
            CallDestroyed(child);
    }

    private void Show(SceneNode node)
    {
        if (!node.ActiveSelf)
            return;
        // Index loops: a component's call may add components or children.
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
            ShowComponent(components[i]);
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
            Show(children[i]);
    }

    private void Hide(SceneNode node)
    {
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
            HideComponent(components[i]);
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
                Hide(children[i]);
        }
    }

    private void ShowComponent(SceneComponent component)
    {
        if (component.Node.IsDestroyed && component.DestroyedCalled)
            return;
        if (!component.Created)
        {
            component.Created = true;
            Call(component, static c => c.InvokeCreate(), "OnCreate");
        }
        if (!component.Enabled || component.Shown || !component.Node.ActiveInHierarchy)
            return;
        component.Shown = true;
        if (OverridesUpdate(component.GetType()))
        {
            updateIndex[component] = updatables.Count;
            updatables.Add(component);
        }
        if (!component.Started)
            pendingStart.Add(component);
        Call(component, static c => c.InvokeEnabled(), "OnEnabled");
    }

    private void HideComponent(SceneComponent component)
    {
        if (!component.Shown)
            return;
        component.Shown = false;
        if (updateIndex.Remove(component, out var index))
            updatables[index] = null;
        Call(component, static c => c.InvokeDisabled(), "OnDisabled");
    }

    private void Compact()
    {
        if (updateIndex.Count == updatables.Count)
            return;
        var write = 0;
        for (var read = 0; read < updatables.Count; read++)
        {
            var component = updatables[read];
            if (component is null)
                continue;
            updatables[write] = component;
            updateIndex[component] = write;
            write++;
        }
        updatables.RemoveRange(write, updatables.Count - write);
    }

    private void Call(SceneComponent component, Action<SceneComponent> call, string what)
    {
        try
        {
            call(component);
        }
        catch (Exception exception)
        {
            world.Log.Exception(exception, $"{what} of {component} failed");
        }
    }

    private static bool OverridesUpdate(Type type) => updatesByType.GetOrAdd(type, static t =>
        t.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!
            .DeclaringType != typeof(SceneComponent));
}
