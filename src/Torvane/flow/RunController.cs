using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Keeps the run's progression, hero and field alive across scene changes and destroys them
/// when the run ends: when this controller is destroyed, for whatever reason, or on Reset.
/// </summary>
public sealed class RunController : SceneComponent
{
    private static RunController? instance;

    private List<SceneNode> runEntities = new();

    public static RunController? Instance => instance;

    /// <summary>The nodes kept alive for the run: progression, hero, field.</summary>
    public IReadOnlyList<SceneNode> RunEntities => runEntities;

    protected override void OnStart()
    {
        var scenes = World!.Scenes;
        runEntities = new List<SceneNode>(3);
        AddRunEntity(scenes.FindFirstActive<GameProgression>()?.Node);
        AddRunEntity(scenes.FindFirstActive<HeroScript>()?.Node);
        AddRunEntity(scenes.FindFirstActive<FieldScript>()?.Node);
        foreach (var node in runEntities)
            scenes.KeepAlive(node);
        instance = this;
    }

    private void AddRunEntity(SceneNode? node)
    {
        if (node is not null)
            runEntities.Add(node);
    }

    /// <summary>Ends the run: forgets the instance, destroys the run's nodes that still exist,
    /// then this controller's own node.</summary>
    public void Reset()
    {
        if (instance == this)
            instance = null;
        foreach (var node in runEntities)
        {
            if (!node.IsDestroyed)
                node.Destroy();
        }
        if (!Node.IsDestroyed)
            Node.Destroy();
    }

    protected override void OnDestroyed() => Reset();
}
