using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Makes sure the dungeon has a run to play before the field looks for one; it sits on a root
/// of the dungeon scene ahead of the field. A run entered from the menu brings its own
/// progression: when that progression names no rooms (the menu's normal run leaves them to the
/// dungeon), it is given the rooms of <see cref="Rooms"/> and how their enemies grow from loop to loop. A dungeon entered directly (a
/// development start in this scene) starts a run of its own, a clone of <see cref="Rooms"/>
/// kept alive like the menu's, and first registers the game's services if the start scene has
/// not.
/// </summary>
public sealed class DungeonRunSetup : SceneComponent
{
    /// <summary>The progression of a normal run, authored on a hidden node of the scene.</summary>
    public GameProgression? Rooms;

    protected override void OnCreate()
    {
        var template = Rooms ?? throw new InvalidOperationException($"DungeonRunSetup on '{Node.Name}': no progression names the rooms.");
        if (GameServices.GetService<IEventManager>() is null)
            AppStartScript.RegisterServices();
        var world = World!;
        var run = world.Scenes.FindFirstActive<GameProgression>();
        if (run is null)
        {
            var clone = world.Instantiate(template.Node);
            clone.SetActive(true);
            world.Scenes.KeepAlive(clone);
            return;
        }
        if (run.LevelProgression.Length == 0)
        {
            run.LevelProgression = template.LevelProgression;
            run.LoopHealthPercent = template.LoopHealthPercent;
            run.LoopDamage = template.LoopDamage;
        }
    }
}
