namespace Torvane.Engine;

/// <summary>What a scene holds before it is loaded: loading populates a new, empty scene.</summary>
public abstract class SceneDefinition
{
    protected SceneDefinition(string name) => Name = name;

    public string Name { get; }

    /// <summary>Puts the scene's nodes into <paramref name="scene"/>.</summary>
    public abstract void Populate(Scene scene);

    /// <summary>A scene whose nodes are clones of template roots (the form content scenes take).</summary>
    public static SceneDefinition FromTemplates(string name, IReadOnlyList<SceneNode> roots) => new TemplateScene(name, roots);

    /// <summary>A scene built by code, for tests and tools.</summary>
    public static SceneDefinition FromBuilder(string name, Action<Scene> build) => new BuiltScene(name, build);

    private sealed class TemplateScene(string name, IReadOnlyList<SceneNode> roots) : SceneDefinition(name)
    {
        public override void Populate(Scene scene)
        {
            // Clone every root first so references between roots point into the new scene.
            var clones = NodeCloner.CloneForest(roots);
            foreach (var clone in clones)
                scene.AddRoot(clone);
        }
    }

    private sealed class BuiltScene(string name, Action<Scene> build) : SceneDefinition(name)
    {
        public override void Populate(Scene scene) => build(scene);
    }
}
