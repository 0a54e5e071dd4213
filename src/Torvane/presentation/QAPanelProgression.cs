using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Points the QA panel at the run's progression. The progression is cloned when the player
/// enters the dungeon, so the scene cannot name it; this finds it on creation, before the
/// panel subscribes to it.
/// </summary>
public sealed class QAPanelProgression : SceneComponent
{
    public QAToolController? Panel;

    protected override void OnCreate()
    {
        var panel = Panel ?? Node.GetComponent<QAToolController>();
        if (panel is not null && panel.GameProgression is null)
            panel.GameProgression = World!.Scenes.FindFirstActive<GameProgression>();
    }
}
