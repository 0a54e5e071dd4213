/*
 * Exercises DungeonRunSetup, which must leave one active GameProgression in the persistent scene,
 * whatever the player brings from the menu. EnterDungeon builds the situation: it parks an
 * optional menu run in the persistent scene, registers a dungeon holding an inactive progression
 * and the setup that points at it, then loads it and steps a frame. The tests judge the
 * progressions and services found afterwards. GameServices and AnalyticsSdk.Current are static, so
 * the class clears or resets them and runs in the shared collection.
 */
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane.Tests.Presentation;

/// <summary>The dungeon's run before its field looks for one: the menu's run, with or without
/// rooms of its own, or none at all.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class DungeonRunSetupTests : IDisposable
{
    private readonly HeadlessHost host = new(new WorldSettings { Seed = 7 });
    private readonly FieldConfig[] dungeonRooms = [new FieldConfig { Name = "hall" }, new FieldConfig { Name = "crypt" }];

    public DungeonRunSetupTests() => GameServices.Clear();

    public void Dispose()
    {
        GameServices.Clear();
        AnalyticsSdk.Current = NullAnalyticsSink.Instance;
    }

    /// <summary>Loads a dungeon whose hidden progression names <see cref="dungeonRooms"/>, after
    /// a menu run with <paramref name="runRooms"/> (none: no run) was kept alive; returns the
    /// progressions found once the scene is in.</summary>
    private List<GameProgression> EnterDungeon(FieldConfig[]? runRooms)
    {
        if (runRooms is not null)
        {
            var run = new SceneNode("MenuRun");
            run.AddComponent<GameProgression>().LevelProgression = runRooms;
            host.World.Scenes.Persistent.AddRoot(run);
        }
        host.RegisterScene("Dungeon", scene =>
        {
            var hidden = new SceneNode("RunProgression");
            // Inactive, so the search below finds this progression only if the setup has activated
            // it.
            hidden.SetActive(false);
            var rooms = hidden.AddComponent<GameProgression>();
            rooms.LevelProgression = dungeonRooms;
            scene.AddRoot(hidden);
            var setup = new SceneNode("RunSetup");
            setup.AddComponent<DungeonRunSetup>().Rooms = rooms;
            scene.AddRoot(setup);
        });
        host.World.Scenes.LoadScene("Dungeon");
        // The setup gets a frame to do its work before the progressions are collected.
        host.Step();
        return host.World.Scenes.FindAllActive<GameProgression>();
    }

    public static TheoryData<string> Runs => new() { "none", "without rooms", "with rooms" };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheDungeonPlaysExactlyOneRunKeptAliveWithItsOwnRoomsOrTheDungeons(string menuRun)
    {
        FieldConfig[] tutorialRooms = [new FieldConfig { Name = "lesson" }];
        var found = EnterDungeon(menuRun switch
        {
            "none" => null,
            "without rooms" => [],
            _ => tutorialRooms,
        });

        var run = Assert.Single(found);
        Assert.Same(host.World.Scenes.Persistent, run.Node.Scene);
        // An empty room list counts as no rooms: "without rooms" keeps the MenuRun node but gives
        // it dungeonRooms, while "with rooms" keeps tutorialRooms untouched.
        Assert.Equal(menuRun == "with rooms" ? tutorialRooms : dungeonRooms, run.LevelProgression);
        Assert.Equal(menuRun == "none" ? "RunProgression" : "MenuRun", run.Node.Name);
        Assert.Equal(0, run.CurrentLevel);
    }

    [Fact]
    public void ADungeonEnteredWithoutTheStartSceneRegistersTheServicesOnceAndKeepsThoseItFinds()
    {
        EnterDungeon(null);
        var bus = GameServices.GetService<IEventManager>();
        Assert.NotNull(bus);
        Assert.NotNull(GameServices.GetService<IGameAnalytics>());

        // Nothing clears the services between the two loads, so the second setup meets those of
        // the first; the same bus afterwards shows it was not replaced.
        host.World.Scenes.LoadScene("Dungeon");
        host.Step();
        Assert.Same(bus, GameServices.GetService<IEventManager>());
    }
}
