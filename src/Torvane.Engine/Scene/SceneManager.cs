namespace Torvane.Engine;

/// <summary>
/// Loads and unloads the scenes of a world. Requests made during a frame take effect at its
/// end, after destruction: a replacing load destroys every loaded scene but the one holding
/// kept-alive nodes, then the new scene's nodes are created in one batch; their OnStart runs
/// in the next frame. The returned operation completes when the request has taken effect.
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

    /// <summary>Loaded scenes in load order (the kept-alive scene not included).</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene holding nodes kept alive across scene changes.</summary>
    public Scene Persistent => persistent;

    /// <summary>The scene that new nodes go to: the last scene loaded, replacing or additive.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Makes a scene loadable by its name; a later definition of the same name replaces it.</summary>
    public void Register(SceneDefinition definition) => definitions[definition.Name] = definition;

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

    /// <summary>Requests a scene load; it happens at the end of this frame.</summary>
    public AsyncOp LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new AsyncOp();
        pending.Add(new Request(name, mode, false, op));
        return op;
    }

    /// <summary>Requests that the first loaded scene of this name be unloaded at the end of the frame.</summary>
    public AsyncOp UnloadSceneAsync(string name)
    {
        var op = new AsyncOp();
        var scene = GetLoaded(name);
        if (scene is null)
        {
            world.Log.Warning($"Cannot unload scene '{name}': it is not loaded.");
            op.Fail($"Scene '{name}' is not loaded.");
            return op;
        }
        scene.IsUnloading = true;
        pending.Add(new Request(name, SceneLoadMode.Single, true, op, scene));
        return op;
    }

    /// <summary>Creates an empty loaded scene at once (tools and tests build into it).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(world, name);
        loaded.Add(scene);
        ActiveScene = scene;
        return scene;
    }

    /// <summary>The first loaded scene called <paramref name="name"/>, or null.</summary>
    public Scene? GetLoaded(string name)
    {
        foreach (var scene in loaded)
            if (scene.Name == name)
                return scene;
        return null;
    }

    /// <summary>Moves a node to the kept-alive scene, as a root, so scene changes leave it alone.</summary>
    public void KeepAlive(SceneNode node)
    {
        if (node.Scene == persistent && node.Parent is null)
            return;
        persistent.AddRoot(node);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active, living node of
    /// the loaded scenes (in load order, roots in order, depth first), then of the kept-alive scene.</summary>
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

    private static T? FindIn<T>(Scene scene) where T : class
    {
        foreach (var root in scene.Roots)
        {
            if (root.IsDestroyed)
                continue;
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active nodes of the loaded scenes.</summary>
    public List<T> FindAllActive<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in loaded)
            foreach (var root in scene.Roots)
                if (!root.IsDestroyed)
                    results.AddRange(root.GetComponentsInChildren<T>());
        foreach (var root in persistent.Roots)
            if (!root.IsDestroyed)
                results.AddRange(root.GetComponentsInChildren<T>());
        return results;
    }

    /// <summary>Every scene a frame draws and updates: the loaded ones, then the kept-alive one.</summary>
    public IEnumerable<Scene> All()
    {
        foreach (var scene in loaded)
            yield return scene;
        yield return persistent;
    }

    /// <summary>Applies the requests made so far; the world calls it at the end of each frame.</summary>
    public void ApplyPending()
    {
        while (pending.Count > 0)
        {
            var request = pending[0];
            pending.RemoveAt(0);
            if (request.Unload)
                Unload(request);
            else
                Load(request);
        }
    }

    private void Load(Request request)
    {
        if (!definitions.TryGetValue(request.Name, out var definition))
        {
            world.Log.Error($"Scene '{request.Name}' cannot be loaded: no scene of that name is known.");
            request.Op.Fail($"Unknown scene '{request.Name}'.");
            return;
        }
        if (request.Mode == SceneLoadMode.Single)
        {
            for (var i = loaded.Count - 1; i >= 0; i--)
                DestroyScene(loaded[i]);
            world.Lifecycle.RunDestructions();
        }
        var scene = new Scene(world, definition.Name);
        loaded.Add(scene);
        ActiveScene = scene;
        world.Lifecycle.BeginBatch();
        try
        {
            definition.Populate(scene);
        }
        catch (Exception exception)
        {
            world.Log.Exception(exception, $"Scene '{definition.Name}' failed to load");
        }
        finally
        {
            world.Lifecycle.EndBatch();
        }
        request.Op.Complete();
    }

    private void Unload(Request request)
    {
        var scene = request.Scene!;
        if (loaded.Contains(scene))
        {
            DestroyScene(scene);
            world.Lifecycle.RunDestructions();
        }
        request.Op.Complete();
    }

    private void DestroyScene(Scene scene)
    {
        scene.IsUnloading = true;
        for (var i = scene.RootList.Count - 1; i >= 0; i--)
            world.Lifecycle.DestroyNow(scene.RootList[i]);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
            ActiveScene = loaded.Count > 0 ? loaded[^1] : null;
    }

    private sealed record Request(string Name, SceneLoadMode Mode, bool Unload, AsyncOp Op, Scene? Scene = null);
}
