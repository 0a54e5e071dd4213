/*
 * Checks the way from the menu into the dungeon and the life of a run's objects on a bare
 * HeadlessHost, with small scenes built by hand. The first test follows HomeScreen.EnterGame from
 * its analytics event to the loaded scene. The others use StartRun to set up a RunController with
 * a progression, a hero and a field, then end the run by a scene change or by Reset. Services and
 * the analytics sink are static, so the constructor sets them and Dispose puts them back.
 */
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane.Tests.Flow;

/// <summary>Entering the dungeon from the menu and keeping the run's objects across scene changes.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class SceneFlowTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MemoryAnalyticsRecorder analytics = new();

    public SceneFlowTests()
    {
        // Services left by an earlier test are dropped before this test registers its own.
        GameServices.Clear();
        GameServices.RegisterService<IEventManager>(new QelEventManager());
        GameServices.RegisterService<IGameAnalytics>(new GameAnalytics());
        AnalyticsSdk.Current = analytics;
    }

    public void Dispose()
    {
        GameServices.Clear();
        AnalyticsSdk.Current = NullAnalyticsSink.Instance;
    }

    /// <summary>
    /// The progression holds a single field, enough for a run to have a level 0.
    /// </summary>
    private static SceneNode ProgressionTemplate()
    {
        var template = new SceneNode("RunProgression");
        template.AddComponent<GameProgression>().LevelProgression = [new FieldConfig { Name = "only" }];
        return template;
    }

    [Fact]
    public void EnterGameKeepsAProgressionCloneLogsAndThenLoadsTheDungeon()
    {
        var dungeonLoadedWith = new List<string>();
        // The scene's builder copies the event names at the moment it runs, so the list proves
        // what had been logged before the dungeon loaded.
        host.RegisterScene("Dungeon", _ => dungeonLoadedWith.AddRange(analytics.Events.Select(e => e.Name)));
        var menu = host.World.Scenes.CreateScene("Initialization");
        var home = new SceneNode("Home").Also(menu.AddRoot).AddComponent<HomeScreen>();
        host.Step();
        var template = ProgressionTemplate();

        home.EnterGame(template);
        // The event is there as soon as EnterGame returns; the scene change is checked only after
        // the next step.
        Assert.Equal(["EnterDungeon"], analytics.Events.Select(e => e.Name));
        host.Step();

        Assert.Equal(["EnterDungeon"], dungeonLoadedWith);
        Assert.Null(host.World.Scenes.GetLoaded("Initialization"));
        var progression = host.World.Scenes.FindFirstActive<GameProgression>()!;
        // The run must work on a clone, so that playing does not alter the template. The clone
        // sits in a persistent scene and so outlives the menu's.
        Assert.NotSame(template.GetComponent<GameProgression>(), progression);
        Assert.True(progression.Node.Scene!.IsPersistent);
        Assert.Equal(0, progression.CurrentLevel);
    }

    /// <summary>
    /// Builds a run in the order the game would meet it: the progression is kept alive before the
    /// dungeon exists, and hero and field join the scene ahead of the controller. The step then
    /// lets the controller gather them.
    /// </summary>
    private (RunController run, SceneNode progression, SceneNode hero, SceneNode field) StartRun()
    {
        var progression = host.World.Instantiate(ProgressionTemplate());
        host.World.Scenes.KeepAlive(progression);
        var dungeon = host.World.Scenes.CreateScene("Dungeon");
        var hero = new SceneNode("Hero");
        hero.AddComponent<HeroScript>();
        var field = new SceneNode("Field");
        field.AddComponent<TestOnlyField>();
        var run = new SceneNode("Run").AddComponent<RunController>();
        dungeon.AddRoot(hero);
        dungeon.AddRoot(field);
        dungeon.AddRoot(run.Node);
        host.Step();
        return (run, progression, hero, field);
    }

    /// <summary>A field that builds nothing: only its node matters to the run controller.</summary>
    internal sealed class TestOnlyField : FieldScript
    {
        /// <summary>
        /// Both overrides leave out the base call, so FieldScript's own set-up and tear-down do not
        /// run and need no board or configuration.
        /// </summary>
        protected override void OnCreate()
        {
        }

        protected override void OnDestroyed()
        {
        }
    }

    [Fact]
    public void RunObjectsSurviveSceneChangesUntilTheControllerGoes()
    {
        var (run, progression, hero, field) = StartRun();
        Assert.Same(run, RunController.Instance);
        // The order matters: Reset is later expected to destroy them in this same sequence.
        Assert.Equal([progression, hero, field], run.RunEntities);
        host.RegisterScene("Elsewhere", _ => { });

        host.World.Scenes.LoadScene("Elsewhere");
        host.Step();

        // The controller went with its scene and ended the run.
        Assert.Null(RunController.Instance);
        Assert.True(progression.IsDestroyed && hero.IsDestroyed && field.IsDestroyed);
    }

    [Fact]
    public void ResetClearsTheInstanceFirstAndDestroysEachRunObjectOnce()
    {
        var (run, progression, hero, field) = StartRun();
        var destroyed = new List<string>();
        // Subscribed after the set-up and before Reset, so the list holds only what the reset
        // destroys.
        host.World.NodeDestroyed += node => destroyed.Add(node.Name);

        run.Reset();
        // These two hold before any step is taken: the instance is cleared and the progression
        // marked destroyed within the call itself.
        Assert.Null(RunController.Instance);
        Assert.True(progression.IsDestroyed);
        host.Step();

        // Comparing the whole list catches an object destroyed twice as well as one left out; the
        // controller's own node goes last.
        Assert.Equal(["RunProgression", "Hero", "Field", "Run"], destroyed);
    }
}
