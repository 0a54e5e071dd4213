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
/// not. The run's difficulty gives the hero its hit points (<see cref="DifficultyRules.HeroMaxHP"/>).
/// </summary>
public sealed class DungeonRunSetup : SceneComponent
{
    /// <summary>The progression of a normal run, authored on a hidden node of the scene.</summary>
    public GameProgression? Rooms;

    /// <summary>The run's hero, whose hit points the run's difficulty sets before its first frame.</summary>
    public CharacterScript? Hero;

    // NOTE: after every creation, so a dungeon started without a run has been given one (by the
    // run's keeper) and its difficulty is known; before the hero's own start, which fills its
    // hit points to the maximum set here.
    protected override void OnStart()
    {
        if (Hero is not null)
            Hero.MaxHP = DifficultyRules.Of(DifficultyRules.Of(World!)).HeroMaxHP(Hero.MaxHP);
    }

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
