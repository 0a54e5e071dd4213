using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// A node of the scene graph: a name, an active flag, a place among its parent's children, a
/// position and a scale, and the components attached to it. A node outside any scene is a
/// template (or not yet placed); lifecycle calls reach its components once it is in a loaded
/// scene. World position is the parent's world position plus the local position scaled by the
/// parent's world scale; there is no rotation. Destruction takes effect at the end of the frame
/// (the lifecycle is on <see cref="SceneComponent"/>).
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> children = new();
    private readonly List<SceneComponent> components = new();
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private bool hasLayoutRect;
    private static int componentVersion;

    /// <summary>Changes whenever a component is added to or removed from any node, so that
    /// what looks components up may keep what it found until then.</summary>
    internal static int ComponentVersion => Volatile.Read(ref componentVersion);

    internal static void ComponentsChanged() => Interlocked.Increment(ref componentVersion);

    public SceneNode(string name = "Node") => Name = name;

    public string Name { get; set; }

    public SceneNode? Parent { get; private set; }

    public IReadOnlyList<SceneNode> Children => children;

    public IReadOnlyList<SceneComponent> Components => components;

    /// <summary>The scene this node belongs to, through its root; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public GameWorld? World => Scene?.World;

    /// <summary>True from the call to <see cref="Destroy"/>; the node goes at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>False from the call to <see cref="Destroy"/> on this node or an ancestor.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeSelf && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>Shows or hides this node and its subtree. Hiding calls OnDisabled on every shown
    /// component below; showing calls OnCreate (the first time) and OnEnabled.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        LayoutChanged();
        if (wasActive != ActiveInHierarchy)
            World?.Lifecycle.HierarchyActivityChanged(this);
    }

    /// <summary>Index among the parent's children (or the scene's roots). Setting it moves the
    /// node there, clamped to the list; it does nothing for a root outside any scene.</summary>
    public int SiblingIndex
    {
        get
        {
            if (Parent is not null)
                return Parent.children.IndexOf(this);
            return Scene?.IndexOfRoot(this) ?? 0;
        }
        set
        {
            var list = Parent?.children ?? Scene?.RootList;
            if (list is null)
                return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            LayoutChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Position relative to the parent, in the parent's units (world units for a root).</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetLocalPosition(value);
    }

    private void SetLocalPosition(Vector3 value)
    {
        // A moved UI element may need laying out; nothing else the layout reads is a position.
        if (hasLayoutRect && value != localPosition)
            Scene?.World.UI.InvalidateLayout(this);
        localPosition = value;
    }

    /// <summary>Tells the UI that what its layout pass reads may have changed.</summary>
    private void LayoutChanged() => Scene?.World.UI.InvalidateLayout();

    /// <summary>Scale relative to the parent; a negative axis mirrors the node.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    // Position and WorldScale in one walk up the tree, with the same sums in the same order as
    // each computes on its own (asking for both at every level walked the tree once per level).
    private void WorldPlacement(out Vector3 position, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = localPosition;
            scale = localScale;
            return;
        }
        Parent.WorldPlacement(out var parentPosition, out var parentScale);
        position = parentPosition + parentScale * localPosition;
        scale = parentScale * localScale;
    }

    /// <summary>The product of the local scales from the root down to this node.</summary>
    public Vector3 WorldScale => Parent is null ? localScale : Parent.WorldScale * localScale;

    /// <summary>Position in world units; setting it changes the local position so that the node
    /// lands there (an axis the parent scales by 0 gets 0).</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent is null)
                return localPosition;
            Parent.WorldPlacement(out var parentPosition, out var parentScale);
            return parentPosition + parentScale * localPosition;
        }
        set
        {
            if (Parent is null)
            {
                SetLocalPosition(value);
                return;
            }
            Parent.WorldPlacement(out var parentPosition, out var scale);
            var offset = value - parentPosition;
            SetLocalPosition(new Vector3(
                scale.X == 0 ? 0 : offset.X / scale.X,
                scale.Y == 0 ? 0 : offset.Y / scale.Y,
                scale.Z == 0 ? 0 : offset.Z / scale.Z));
        }
    }

    /// <summary>Adds <paramref name="child"/> as the last child of this node.</summary>
    public void AddChild(SceneNode child, bool keepWorldPosition = false) => child.SetParent(this, keepWorldPosition);

    /// <summary>Moves this node under <paramref name="parent"/> (or to the root of its scene for
    /// null), as the last child. By default the local position and scale are kept, so the world
    /// position follows the new parent; with <paramref name="keepWorldPosition"/> the world
    /// position is kept instead. A node moved into a loaded scene is created and shown there; one
    /// moved out of the loaded scenes (under a template) is hidden.</summary>
    /// <exception cref="InvalidOperationException"><paramref name="parent"/> is this node or one of its descendants.</exception>
    public void SetParent(SceneNode? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of itself or of its descendant '{parent!.Name}'.");
        }
        var world = keepWorldPosition ? Position : default;
        var oldScene = Scene;
        LayoutChanged();
        var wasActive = ActiveInHierarchy;
        if (Parent is not null)
            Parent.children.Remove(this);
        else
            oldScene?.RootList.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            SetScene(parent.Scene);
        }
        else
        {
            oldScene?.RootList.Add(this);
        }
        if (keepWorldPosition)
            Position = world;
        LayoutChanged();
        var lifecycle = (Scene ?? oldScene)?.World.Lifecycle;
        if (lifecycle is not null && (Scene != oldScene || wasActive != ActiveInHierarchy))
            lifecycle.NodeMoved(this, oldScene, wasActive);
    }

    internal void SetScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in children)
            child.SetScene(scene);
    }

    internal void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
    }

    /// <summary>Attaches a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : SceneComponent, new() => (T)AddComponent(new T());

    /// <summary>Attaches a new component of type <paramref name="type"/>, made by its constructor
    /// without parameters (public or not).</summary>
    /// <exception cref="InvalidOperationException">The type has no such constructor, or no
    /// description (see <see cref="AuthoredTypes"/>).</exception>
    public SceneComponent AddComponent(Type type)
    {
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        return AddComponent((SceneComponent)AuthoredTypes.Of(type).Create());
    }

    /// <summary>Attaches <paramref name="component"/>, which must not be attached elsewhere.</summary>
    public SceneComponent AddComponent(SceneComponent component)
    {
        if (component.Node is not null)
            throw new InvalidOperationException($"{component} is attached already.");
        component.Node = this;
        components.Add(component);
        ComponentsChanged();
        if (component is LayoutRect)
            hasLayoutRect = true;
        if (component is LayoutRect or LayoutGroup or Canvas)
            LayoutChanged();
        Scene?.World.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
            if (component is T match)
                return match;
        return null;
    }

    public SceneComponent? GetComponent(Type type)
    {
        foreach (var component in components)
            if (type.IsInstanceOfType(component))
                return component;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds this node's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
            if (component is T match)
                results.Add(match);
    }

    /// <summary>The first <typeparamref name="T"/> on this node or below it, depth first;
    /// inactive nodes are skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && (!ActiveInHierarchy || IsDestroyed))
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this node and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && (!ActiveInHierarchy || IsDestroyed))
            return;
        GetComponents(results);
        foreach (var child in children)
            child.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this node or its ancestors, nearest first,
    /// whether they are active or not.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The descendant at a slash-separated path of child names, or null.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneNode? next = null;
            foreach (var child in node.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            node = next;
        }
        return node;
    }

    /// <summary>Destroys this node and its subtree at the end of the frame. A node that is in no
    /// scene (a template or a detached node) is marked destroyed at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        if (World is { } world)
        {
            world.UI.InvalidateLayout();
            world.Lifecycle.QueueDestroy(this);
            return;
        }
        MarkDestroyed();
        DetachFromParent();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in children)
            child.MarkDestroyed();
    }

    internal List<SceneNode> ChildList => children;

    internal List<SceneComponent> ComponentList => components;

    public override string ToString() => $"SceneNode '{Name}'";
}
