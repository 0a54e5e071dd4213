using System.Collections.Concurrent;

namespace Torvane.Engine;

/// <summary>
/// Drives the component lifecycle of one world (the order is documented on
/// <see cref="SceneComponent"/>): creation and showing as nodes enter scenes or are shown,
/// the start and update phases of a frame, hiding, and destruction at the end of the frame.
/// Nothing here allocates in a frame in which no component is shown for the first time.
/// </summary>
public sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> updatesByType = new();

    private readonly GameWorld world;
    // Hidden components leave a null behind until the next compaction, so the update pass can
    // run over the list while components are shown and hidden.
    private readonly List<SceneComponent?> updatables = new(256);
    private readonly Dictionary<SceneComponent, int> updateIndex = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<SceneComponent> pendingStart = new(64);
    private readonly List<SceneNode> pendingDestroy = new(32);
    private readonly List<SceneComponent> pendingComponentDestroy = new(8);

    internal Lifecycle(GameWorld world) => this.world = world;

    /// <summary>Number of components that receive OnUpdate.</summary>
    public int UpdatingCount => updateIndex.Count;

    /// <summary>Number of components shown but not yet started (they start in the next frame's start phase).</summary>
    public int PendingStartCount => pendingStart.Count;

    /// <summary>Number of nodes and components waiting for the end of the frame to be destroyed.</summary>
    public int PendingDestructionCount => pendingDestroy.Count + pendingComponentDestroy.Count;

    // A scene being populated defers every showing until all its nodes are in place.
    private static bool Deferred(SceneNode node) => node.Scene is { IsPopulating: true };

    /// <summary>A node was added to a scene, moved between or out of scenes, or reparented;
    /// <paramref name="oldScene"/> and <paramref name="wasActive"/> describe it before the move.</summary>
    internal void NodeMoved(SceneNode node, Scene? oldScene, bool wasActive)
    {
        var isShown = node.Scene is not null && node.ActiveInHierarchy;
        if (isShown)
        {
            if (!Deferred(node))
                Show(node);
        }
        else if (oldScene is not null && wasActive)
        {
            Hide(node);
        }
    }

    internal void HierarchyActivityChanged(SceneNode node)
    {
        if (node.ActiveInHierarchy)
        {
            if (!Deferred(node))
                Show(node);
        }
        else
        {
            Hide(node);
        }
    }

    internal void EnabledChanged(SceneComponent component)
    {
        if (component.Enabled)
        {
            if (!Deferred(component.Node))
                ShowComponent(component);
        }
        else
        {
            HideComponent(component);
        }
    }

    internal void ComponentAdded(SceneComponent component)
    {
        if (!Deferred(component.Node))
            ShowComponent(component);
    }

    /// <summary>Shows the nodes of a scene that has just been populated.</summary>
    internal void ShowPopulated(Scene scene)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
            Show(roots[i]);
    }

    internal void QueueDestroy(SceneNode node)
    {
        node.MarkDestroyed();
        pendingDestroy.Add(node);
    }

    internal void QueueDestroy(SceneComponent component)
    {
        component.DestroyRequested = true;
        pendingComponentDestroy.Add(component);
    }

    /// <summary>Runs OnStart for the components shown since the last start phase, in the order
    /// they were shown. Components shown during this phase start next frame.</summary>
    public void RunStarts()
    {
        var count = pendingStart.Count;
        if (count == 0)
            return;
        for (var i = 0; i < count; i++)
        {
            var component = pendingStart[i];
            if (component.Started || !component.Shown)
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

    /// <summary>Destroys the nodes and components queued for destruction so far, and those
    /// queued by the destructions themselves.</summary>
    public void RunDestructions()
    {
        if (pendingDestroy.Count == 0 && pendingComponentDestroy.Count == 0)
            return;
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            for (var i = 0; i < pendingDestroy.Count; i++)
                DestroyNow(pendingDestroy[i]);
            pendingDestroy.Clear();
            for (var i = 0; i < pendingComponentDestroy.Count; i++)
                DestroyComponentNow(pendingComponentDestroy[i]);
            pendingComponentDestroy.Clear();
        }
        Compact();
    }

    /// <summary>Destroys <paramref name="node"/> and its subtree now (scene unloads use this):
    /// hides it, ends its components' tasks, calls OnDestroyed, and takes it out of its scene.</summary>
    internal void DestroyNow(SceneNode node)
    {
        var scene = node.Scene;
        if (scene is null)
            return;
        node.MarkDestroyed();
        if (node.ActiveInHierarchy)
            Hide(node);
        EndComponents(node);
        if (node.Parent is not null)
            node.DetachFromParent();
        else
            scene.RootList.Remove(node);
        node.SetScene(null);
        world.RaiseNodeDestroyed(node);
    }

    private void DestroyComponentNow(SceneComponent component)
    {
        var node = component.Node;
        if (component.DestroyedCalled || node.Scene is null)
            return;
        HideComponent(component);
        EndComponent(component);
        node.ComponentList.Remove(component);
        SceneNode.ComponentsChanged();
    }

    private void EndComponents(SceneNode node)
    {
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
            EndComponent(components[i]);
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
            EndComponents(children[i]);
    }

    private void EndComponent(SceneComponent component)
    {
        if (component.DestroyedCalled)
            return;
        component.DestroyedCalled = true;
        component.StopAllTasks();
        if (component.Created)
            Call(component, static c => c.InvokeDestroyed(), "OnDestroyed");
    }

    private void Show(SceneNode node)
    {
        // Index loops, re-checking activity: a component's call may add components or
        // children, or hide this very node.
        var components = node.ComponentList;
        for (var i = 0; i < components.Count && node.ActiveInHierarchy; i++)
            ShowComponent(components[i]);
        var children = node.ChildList;
        for (var i = 0; i < children.Count && node.ActiveInHierarchy; i++)
        {
            if (children[i].ActiveSelf)
                Show(children[i]);
        }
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
        var node = component.Node;
        if (component.DestroyedCalled || node.Scene is null || !node.ActiveInHierarchy)
            return;
        if (!component.Created)
        {
            component.Created = true;
            Call(component, static c => c.InvokeCreate(), "OnCreate");
            if (component.DestroyedCalled || node.Scene is null || !node.ActiveInHierarchy)
                return;
        }
        if (!component.Enabled || component.Shown)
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

    // NOTE: a component type no generated description covers (its assembly was built without the
    // engine's generator) is updated every frame: calling an OnUpdate that does nothing is harmless,
    // skipping one that does something is not.
    private static bool OverridesUpdate(Type type) => updatesByType.GetOrAdd(type, static t =>
        AuthoredTypes.Find(t)?.UpdatesEachFrame ?? true);
}
