using QelServiceLocator;
using Torvane.Engine;

namespace Torvane;

/// <summary>The menu's way into the dungeon.</summary>
public sealed class HomeScreen : SceneComponent
{
    public const string DungeonScene = "Dungeon";

    /// <summary>Starts a run with a clone of the progression template (normal or tutorial):
    /// the clone is kept alive across scene changes, "EnterDungeon" is logged, and the dungeon
    /// replaces the menu.</summary>
    public void EnterGame(SceneNode GameProgression)
    {
        var world = World!;
        var progression = world.Instantiate(GameProgression);
        world.Scenes.KeepAlive(progression);
        GameServices.GetService<IGameAnalytics>().LogEvent("EnterDungeon");
        world.Scenes.LoadScene(DungeonScene, SceneLoadMode.Single);
    }
}
