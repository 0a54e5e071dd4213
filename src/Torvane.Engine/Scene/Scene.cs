namespace Torvane.Engine;

/// <summary>A loaded scene: a name and an ordered list of root nodes.</summary>
public sealed class Scene
{
    private readonly List<SceneNode> roots = new();

    internal Scene(GameWorld world, string name, bool persistent = false)
    {
        World = world;
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public GameWorld World { get; }

    public IReadOnlyList<SceneNode> Roots => roots;

    /// <summary>True while the scene is loaded (also while an unload is pending).</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>True from an unload request (<see cref="SceneManager.UnloadSceneAsync(string)"/>),
    /// or from the start of the teardown by a replacing load, until the scene is gone at the end of
    /// the frame. Its nodes still live meanwhile; this tells them apart from those of a fresh scene
    /// of the same name.</summary>
    public bool IsUnloading { get; internal set; }

    /// <summary>True while a load puts the scene's nodes in place; showing them waits until it ends.</summary>
    internal bool IsPopulating { get; set; }

    /// <summary>The scene that holds nodes kept alive across scene changes.</summary>
    public bool IsPersistent { get; }

    /// <summary>Adds <paramref name="node"/> as the last root of this scene, keeping its local
    /// position and scale; a node coming from outside the loaded scenes is created and shown here.</summary>
    /// <exception cref="InvalidOperationException">The scene has been unloaded.</exception>
    public void AddRoot(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!IsLoaded)
            throw new InvalidOperationException($"{this} is unloaded; nodes cannot be added to it.");
        if (node.Scene == this && node.Parent is null)
            return;
        var oldScene = node.Scene;
        var wasActive = node.ActiveInHierarchy;
        if (node.Parent is not null)
            node.DetachFromParent();
        else
            oldScene?.roots.Remove(node);
        roots.Add(node);
        node.SetScene(this);
        World.Lifecycle.NodeMoved(node, oldScene, wasActive);
    }

    /// <summary>The first root with this name, or null.</summary>
    public SceneNode? FindRoot(string name)
    {
        foreach (var root in roots)
            if (root.Name == name)
                return root;
        return null;
    }

    internal List<SceneNode> RootList => roots;

    internal int IndexOfRoot(SceneNode node) => roots.IndexOf(node);

    public override string ToString() => $"Scene '{Name}'";
}
