namespace Torvane.Engine;

/// <summary>
/// Loads and unloads the scenes of a world.
/// <para>Requests take effect at the end of the frame in which they are made, after the
/// destructions of that frame and in the order they were made; a request made while requests are
/// being applied (by an OnCreate or OnDestroyed they cause) waits for the end of the next frame.
/// The returned operation completes when its request has taken effect.</para>
/// <para>A replacing load (<see cref="SceneLoadMode.Single"/>) destroys every loaded scene except the
/// one holding kept-alive nodes, then populates the new scene; an additive load only adds it. Every
/// node and component of a new scene is in place before the first OnCreate runs; their OnStart runs
/// in the next frame. The active scene (where <see cref="GameWorld.Instantiate(SceneNode, SceneNode?)"/>
/// puts new nodes) is the scene of the latest replacing load; additive scenes never become active
/// unless no other scene is loaded.</para>
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld world;
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<Request> pending = new();
    private readonly Scene persistent;

    internal SceneManager(GameWorld world)
    {
        this.world = world;
        persistent = new Scene(world, "KeepAlive", persistent: true);
    }

    /// <summary>Loaded scenes in load order (the kept-alive scene not included), with those
    /// still unloading.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene holding nodes kept alive across scene changes; it is never unloaded.</summary>
    public Scene Persistent => persistent;

    /// <summary>Scene loads and unloads asked for and not yet applied (they take effect at the end of a frame).</summary>
    public int PendingCount => pending.Count;

    /// <summary>The scene that new nodes go to (see the type's summary); null when none is loaded.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Makes a scene loadable by its name; a later definition of the same name replaces it.</summary>
    public void Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        definitions[definition.Name] = definition;
    }

    /// <summary>Forgets a loadable scene (an archive that held it was unloaded).</summary>
    public void Unregister(string name) => definitions.Remove(name);

    /// <summary>Forgets <paramref name="definition"/> if it is still the one registered under its
    /// name; false when another definition has taken the name since.</summary>
    public bool Unregister(SceneDefinition definition)
    {
        if (!definitions.TryGetValue(definition.Name, out var registered) || !ReferenceEquals(registered, definition))
            return false;
        definitions.Remove(definition.Name);
        return true;
    }

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    /// <summary>The definition registered under <paramref name="name"/>, or null.</summary>
    public SceneDefinition? GetDefinition(string name) => definitions.GetValueOrDefault(name);

    /// <summary>Requests a scene load; it happens at the end of this frame. A name no definition
    /// is registered under by then is logged as an error and fails the operation; the loaded
    /// scenes are left as they are.</summary>
    public SceneLoadOp LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (mode is not (SceneLoadMode.Single or SceneLoadMode.Additive))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown scene load mode.");
        var op = new SceneLoadOp { Log = world.Log };
        pending.Add(new Request(name, mode, Unload: false, op, Target: null));
        return op;
    }

    /// <summary>
    /// Requests that a loaded scene called <paramref name="name"/> be unloaded at the end of the
    /// frame: the first in load order that is not unloading already, else one whose load is
    /// pending. Its <see cref="Scene.IsUnloading"/> turns true at once. When every scene of that
    /// name is unloading already, the operation completes with that unload. When there is no such
    /// scene at all, a warning is logged and the operation fails.
    /// </summary>
    public SceneLoadOp UnloadSceneAsync(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scene = GetLoaded(name);
        if (scene is not null)
            return UnloadSceneAsync(scene);
        var op = new SceneLoadOp { Log = world.Log };
        if (HasPendingLoad(name) || FindUnloading(name) is not null)
        {
            pending.Add(new Request(name, SceneLoadMode.Single, Unload: true, op, Target: null));
            return op;
        }
        world.Log.Warning($"Cannot unload scene '{name}': it is not loaded.");
        op.Fail($"Scene '{name}' is not loaded.");
        return op;
    }

    /// <summary>Requests that <paramref name="scene"/> be unloaded at the end of the frame.</summary>
    public SceneLoadOp UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.IsPersistent)
            throw new ArgumentException("The kept-alive scene is never unloaded.", nameof(scene));
        var op = new SceneLoadOp { Log = world.Log };
        if (!scene.IsLoaded)
        {
            op.Scene = scene;
            op.Complete();
            return op;
        }
        scene.IsUnloading = true;
        pending.Add(new Request(scene.Name, SceneLoadMode.Single, Unload: true, op, scene));
        return op;
    }

    /// <summary>Creates an empty loaded scene at once and makes it the active scene (tools and
    /// tests build into it; nodes added to it are created as they are added).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(world, name);
        loaded.Add(scene);
        ActiveScene = scene;
        return scene;
    }

    /// <summary>Makes <paramref name="scene"/>, which must be loaded, the scene new nodes go to.</summary>
    public void SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene))
            throw new ArgumentException($"{scene} is not loaded.", nameof(scene));
        ActiveScene = scene;
    }

    /// <summary>The first loaded scene called <paramref name="name"/> that is not unloading, or null.</summary>
    public Scene? GetLoaded(string name)
    {
        foreach (var scene in loaded)
            if (scene.Name == name && !scene.IsUnloading)
                return scene;
        return null;
    }

    /// <summary>Moves a node to the kept-alive scene, as a root that keeps its world position and
    /// scale, so scene changes leave it alone. Its components stay shown; a node that was in no
    /// scene is created there.</summary>
    public void KeepAlive(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.Scene == persistent && node.Parent is null)
            return;
        if (node.IsDestroyed)
            return;
        var position = node.Position;
        var scale = node.WorldScale;
        persistent.AddRoot(node);
        node.LocalPosition = position;
        node.LocalScale = scale;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> that is active and enabled, on a node
    /// that is active and not destroyed. "First" is: the loaded scenes in load order (scenes still
    /// unloading included), then the kept-alive scene; in a scene, roots in order, each depth
    /// first (a node before its children, children in sibling order); on a node, components in
    /// the order they were added.
    /// </summary>
    public T? FindFirstActive<T>() where T : class
    {
        foreach (var scene in loaded)
        {
            var found = FindIn<T>(scene);
            if (found is not null)
                return found;
        }
        return FindIn<T>(persistent);
    }

    /// <summary>Every component of type <typeparamref name="T"/> that <see cref="FindFirstActive{T}"/>
    /// could find, in the same order.</summary>
    public List<T> FindAllActive<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in loaded)
            CollectIn(scene, results);
        CollectIn(persistent, results);
        return results;
    }

    /// <summary>Every scene a frame draws: the loaded ones in load order, then the kept-alive one.</summary>
    public AllScenes All() => new(this);

    /// <summary>Applies the requests made so far; the world calls it at the end of each frame.</summary>
    public void ApplyPending()
    {
        var count = pending.Count;
        if (count == 0)
            return;
        for (var i = 0; i < count; i++)
        {
            var request = pending[i];
            if (request.Unload)
                Unload(request);
            else
                Load(request);
        }
        pending.RemoveRange(0, count);
    }

    /// <summary>Loads <paramref name="definition"/> now, outside the frame (the headless host
    /// builds test scenes with it).</summary>
    internal Scene LoadNow(SceneDefinition definition, SceneLoadMode mode)
    {
        var op = new SceneLoadOp { Log = world.Log };
        return Load(definition, mode, op);
    }

    private void Load(Request request)
    {
        if (!definitions.TryGetValue(request.Name, out var definition))
        {
            world.Log.Error($"Scene '{request.Name}' cannot be loaded: no scene of that name is known.");
            request.Op.Fail($"Unknown scene '{request.Name}'.");
            return;
        }
        Load(definition, request.Mode, request.Op);
    }

    private Scene Load(SceneDefinition definition, SceneLoadMode mode, SceneLoadOp op)
    {
        // The new scene is active and deferring from the start, so nodes that the teardown of the
        // old scenes instantiates land in it and are shown with it.
        var scene = new Scene(world, definition.Name) { IsPopulating = true };
        loaded.Add(scene);
        if (mode == SceneLoadMode.Single || ActiveScene is null)
            ActiveScene = scene;
        try
        {
            if (mode == SceneLoadMode.Single)
            {
                foreach (var old in loaded)
                    old.IsUnloading = old != scene;
                for (var i = loaded.Count - 1; i >= 0; i--)
                {
                    if (i < loaded.Count && loaded[i] != scene)
                        DestroyScene(loaded[i]);
                }
                world.Lifecycle.RunDestructions();
            }
            definition.Populate(scene);
        }
        catch (Exception exception)
        {
            world.Log.Exception(exception, $"Scene '{definition.Name}' failed to load");
        }
        finally
        {
            scene.IsPopulating = false;
        }
        world.Lifecycle.ShowPopulated(scene);
        op.Scene = scene;
        op.Complete();
        return scene;
    }

    private void Unload(Request request)
    {
        var scene = request.Target ?? FindLoadedOrUnloading(request.Name);
        if (scene is not null && scene.IsLoaded)
        {
            scene.IsUnloading = true;
            DestroyScene(scene);
            world.Lifecycle.RunDestructions();
        }
        request.Op.Scene = scene;
        request.Op.Complete();
    }

    private void DestroyScene(Scene scene)
    {
        scene.IsUnloading = true;
        var roots = scene.RootList;
        while (roots.Count > 0)
        {
            var root = roots[0];
            world.Lifecycle.DestroyNow(root);
            if (roots.Count > 0 && roots[0] == root)
                roots.RemoveAt(0);
        }
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
            ActiveScene = loaded.Count > 0 ? loaded[0] : null;
    }

    private bool HasPendingLoad(string name)
    {
        foreach (var request in pending)
            if (!request.Unload && request.Name == name)
                return true;
        return false;
    }

    private Scene? FindUnloading(string name)
    {
        foreach (var scene in loaded)
            if (scene.Name == name && scene.IsUnloading)
                return scene;
        return null;
    }

    private Scene? FindLoadedOrUnloading(string name) => GetLoaded(name) ?? FindUnloading(name);

    // The searches descend only into shown nodes, so a node is shown when its own flag is set;
    // they walk the lists themselves, which allocates nothing.
    private static T? FindIn<T>(Scene scene) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy && FindActive<T>(root) is { } found)
                return found;
        }
        return null;
    }

    private static T? FindActive<T>(SceneNode node) where T : class
    {
        if (node.IsDestroyed || !node.ActiveSelf)
            return null;
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match && components[i].Enabled && !components[i].IsDestroyed)
                return match;
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindActive<T>(children[i]) is { } found)
                return found;
        }
        return null;
    }

    private static void CollectIn<T>(Scene scene, List<T> results) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy)
                CollectActive(roots[i], results);
    }

    private static void CollectActive<T>(SceneNode node, List<T> results) where T : class
    {
        if (node.IsDestroyed || !node.ActiveSelf)
            return;
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match && components[i].Enabled && !components[i].IsDestroyed)
                results.Add(match);
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
            CollectActive(children[i], results);
    }

    private sealed record Request(string Name, SceneLoadMode Mode, bool Unload, SceneLoadOp Op, Scene? Target);

    /// <summary>The scenes of a manager without allocating: the loaded ones, then the kept-alive one.</summary>
    public readonly struct AllScenes
    {
        private readonly SceneManager manager;

        internal AllScenes(SceneManager manager) => this.manager = manager;

        public int Count => manager.loaded.Count + 1;

        public Scene this[int index] => index == manager.loaded.Count ? manager.persistent : manager.loaded[index];

        public Enumerator GetEnumerator() => new(manager);

        public struct Enumerator
        {
            private readonly SceneManager manager;
            private int index;

            internal Enumerator(SceneManager manager)
            {
                this.manager = manager;
                index = -1;
            }

            public readonly Scene Current => index == manager.loaded.Count ? manager.persistent : manager.loaded[index];

            public bool MoveNext() => ++index <= manager.loaded.Count;
        }
    }
}
