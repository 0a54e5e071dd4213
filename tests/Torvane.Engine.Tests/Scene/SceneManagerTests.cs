/*
 * Tests loading, unloading and searching of scenes through SceneManager. Requests made on Scenes
 * return an operation and take effect at the end of a frame, while the host's LoadScene hands back
 * the loaded scene directly. Scenes made by Register write to one journal with their name as
 * label, so the order of calls across scenes can be compared. Later tests cover nodes kept alive
 * between scenes, searches for active components and scenes cloned from templates.
 */
using System.Numerics;

namespace Torvane.Engine.Tests;

public sealed class SceneManagerTests
{
    private readonly TestWorld world = new();
    private readonly List<string> journal = new();

    private SceneManager Scenes => world.World.Scenes;

    /// <summary>Registers a scene of one root node called <paramref name="name"/> carrying a
    /// recorder that writes to the shared journal.</summary>
    private void Register(string name, Action<Scene>? more = null) => world.Host.RegisterScene(name, scene =>
    {
        var node = new SceneNode(name);
        scene.AddRoot(node);
        var recorder = node.AddComponent<Recorder>();
        // These can be set after AddRoot because a scene's components are created only when its
        // builder has returned.
        recorder.Journal = journal;
        recorder.Label = name;
        more?.Invoke(scene);
    });

    /// <summary>
    /// Relies on Register adding the recorder's node as the first root.
    /// </summary>
    private static Recorder RecorderOf(Scene scene) => scene.Roots[0].GetComponent<Recorder>()!;

    [Fact]
    public void ReplacingLoadTakesEffectAtTheEndOfTheFrameAndDestroysTheOldScene()
    {
        Register("Menu");
        Register("Dungeon");
        var menu = world.Host.LoadScene("Menu");
        world.Host.Step();
        journal.Clear();

        var op = Scenes.LoadScene("Dungeon");
        Assert.False(op.IsDone);
        // The request has changed nothing yet: the old scene stays active until the frame is
        // stepped.
        Assert.Same(menu, Scenes.ActiveScene);
        world.Host.Step();

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        // The old scene gets its last update and is torn down completely before the new one is
        // created, so the two don't overlap.
        Assert.Equal(["Menu:update", "Menu:disabled", "Menu:destroyed", "Dungeon:create", "Dungeon:enabled"], journal);
        Assert.False(menu.IsLoaded);
        Assert.Equal(["Dungeon"], Scenes.Loaded.Select(s => s.Name));
        Assert.Same(Scenes.GetLoaded("Dungeon"), Scenes.ActiveScene);
    }

    [Fact]
    public void AdditiveSceneJoinsWithoutBecomingTheSceneNewNodesGoTo()
    {
        Register("Dungeon");
        Register("Step");
        var dungeon = world.Host.LoadScene("Dungeon");

        // Must not change the active scene, since that is where Instantiate puts new nodes.
        var step = world.Host.LoadScene("Step", SceneLoadMode.Additive);
        // Regression: the additive scene became active, so nodes cloned while it was loaded
        // were destroyed with it.
        var wall = world.World.Instantiate(new SceneNode("Wall"));
        Scenes.UnloadSceneAsync("Step");
        world.Host.Step();

        Assert.Same(dungeon, wall.Scene);
        Assert.False(wall.IsDestroyed);
        Assert.False(step.IsLoaded);
        Assert.Contains("Step:destroyed", journal);
        Assert.DoesNotContain("Dungeon:destroyed", journal);
    }

    [Fact]
    public void UnloadIsMarkedAtOnceAndHappensAtTheEndOfTheFrame()
    {
        Register("Dungeon");
        Register("Step");
        world.Host.LoadScene("Dungeon");
        var step = world.Host.LoadScene("Step", SceneLoadMode.Additive);
        var recorder = RecorderOf(step);
        // Frame numbers aren't negative, so −1 would remain only if the callback had not run.
        var completedInFrame = -1L;

        var op = Scenes.UnloadSceneAsync("Step");
        op.Completed += _ => completedInFrame = world.World.Time.FrameCount;

        // Between request and frame end the scene counts as loaded and unloading at once.
        Assert.True(step.IsUnloading);
        Assert.True(step.IsLoaded);
        Assert.False(op.IsDone);
        // A lookup by name already skips the scene, though its nodes are still alive.
        Assert.Null(Scenes.GetLoaded("Step"));
        Assert.False(recorder.IsDestroyed);
        world.Host.Step();
        Assert.True(op.IsDone);
        // The callback ran within the frame just stepped, not in a later one.
        Assert.Equal(world.World.Time.FrameCount, completedInFrame);
        Assert.False(step.IsLoaded);
        Assert.True(recorder.IsDestroyed);
        Assert.Empty(step.Roots);
    }

    [Fact]
    public void UnloadByNameSkipsASceneOfThatNameThatIsUnloadingAlready()
    {
        Register("Dungeon");
        Register("Step");
        world.Host.LoadScene("Dungeon");
        var older = world.Host.LoadScene("Step", SceneLoadMode.Additive);
        Scenes.UnloadSceneAsync("Step");
        // Requested while the older "Step" is still unloading. The step removes that one and
        // brings in a fresh scene of the same name.
        Scenes.LoadScene("Step", SceneLoadMode.Additive);
        world.Host.Step();
        var newer = Scenes.GetLoaded("Step")!;
        Assert.NotSame(older, newer);

        // Two scenes named "Step" are now loaded side by side, neither of them unloading.
        var again = world.Host.LoadScene("Step", SceneLoadMode.Additive);
        // The name matches the scene loaded first, so "newer" is marked. The second request below
        // skips it because it is unloading already and takes "again".
        Scenes.UnloadSceneAsync("Step");
        Assert.True(newer.IsUnloading);
        Assert.False(again.IsUnloading);
        Scenes.UnloadSceneAsync("Step");
        world.Host.Step();

        Assert.False(newer.IsLoaded);
        Assert.False(again.IsLoaded);
        Assert.Equal(["Dungeon"], Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void SceneUnloadedInTheFrameItIsLoadedComesAndGoesAtTheEndOfThatFrame()
    {
        Register("Step");
        Scenes.LoadScene("Step", SceneLoadMode.Additive);
        // The load is still pending here, so the name has to be found among requested scenes as
        // well as loaded ones.
        var op = Scenes.UnloadSceneAsync("Step");
        world.Host.Step();

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Empty(Scenes.Loaded);
        // The scene is created and torn down within the same frame end, leaving no frame in which
        // it could start or update.
        Assert.Equal(["Step:create", "Step:enabled", "Step:disabled", "Step:destroyed"], journal);
    }

    [Fact]
    public void UnknownScenesAreLoggedAndFailTheirOperationWithoutTouchingTheLoadedOnes()
    {
        Register("Dungeon");
        var dungeon = world.Host.LoadScene("Dungeon");

        var load = Scenes.LoadScene("Nowhere");
        var unload = Scenes.UnloadSceneAsync("Elsewhere");
        // An unknown unload fails immediately, whereas the unknown load is checked only after the
        // frame has been stepped.
        Assert.True(unload.IsDone);
        world.Host.Step();

        Assert.True(load.IsDone);
        Assert.NotNull(load.Error);
        Assert.NotNull(unload.Error);
        Assert.True(dungeon.IsLoaded);
        Assert.Contains(world.Lines(LogLevel.Error), l => l.Contains("'Nowhere'"));
        Assert.Contains(world.Lines(LogLevel.Warning), l => l.Contains("'Elsewhere'"));
        // The host's direct load has no operation to carry the error, so it throws.
        Assert.Throws<InvalidOperationException>(() => world.Host.LoadScene("Nowhere"));
    }

    [Fact]
    public void KeptAliveNodeSurvivesReplacingLoadsWithItsWorldPlaceAndWithoutBeingCreatedAgain()
    {
        Register("Menu");
        Register("Dungeon");
        var menu = world.Host.LoadScene("Menu");
        var holder = menu.Roots[0];
        holder.LocalPosition = new Vector3(1, 1, 0);
        holder.LocalScale = new Vector3(2, 2, 2);
        var progression = new SceneNode("Progression") { LocalPosition = new Vector3(1, 0, 0) };
        var recorder = progression.AddComponent<Recorder>();
        progression.SetParent(holder);
        world.Host.Step();

        // Detaches the node from the holder, which the next load destroys, and moves it to the
        // persistent scene.
        Scenes.KeepAlive(progression);
        world.Host.LoadScene("Menu");
        world.Host.LoadScene("Dungeon");

        Assert.Same(Scenes.Persistent, progression.Scene);
        Assert.Null(progression.Parent);
        // The holder sits at (1, 1, 0) with scale 2, so the local (1, 0, 0) becomes x = 1 + 2 × 1
        // = 3 and y = 1. These world values turn into the node's own once it has no parent.
        Assert.Equal(new Vector3(3, 1, 0), progression.Position);
        Assert.Equal(new Vector3(2, 2, 2), progression.LocalScale);
        // Updates are filtered out because their number depends on the frames stepped. A second
        // "create" or "start" would show that the node had been set up again.
        Assert.Equal(["create", "enabled", "start"], recorder.Journal.Where(c => c != "update"));
        Assert.DoesNotContain(Scenes.Persistent, Scenes.Loaded);
    }

    /// <summary>
    /// Moves a node out of its scene when it starts, and in its own teardown destroys that node and
    /// clones a new one. This exercises both while a replacing load is under way.
    /// </summary>
    internal sealed class RunKeeper : SceneComponent
    {
        public SceneNode? Kept;

        protected override void OnStart() => World!.Scenes.KeepAlive(Kept!);

        protected override void OnDestroyed()
        {
            Kept!.Destroy();
            World!.Instantiate(new SceneNode("Farewell"));
        }
    }

    [Fact]
    public void TeardownOfAReplacedSceneEndsTheKeptAliveNodesItOwnsAndItsNewNodesJoinTheNextScene()
    {
        world.Host.RegisterScene("Dungeon", scene =>
        {
            var run = new SceneNode("Run");
            var progression = new SceneNode("Progression");
            scene.AddRoot(run);
            scene.AddRoot(progression);
            run.AddComponent<RunKeeper>().Kept = progression;
        });
        Register("Menu");
        world.Host.LoadScene("Dungeon");
        world.Host.Step();
        // OnStart has run in the step above, so the node has already moved to the persistent
        // scene.
        var kept = Assert.Single(Scenes.Persistent.Roots);

        var menu = world.Host.LoadScene("Menu");

        Assert.True(kept.IsDestroyed);
        Assert.Null(kept.Scene);
        Assert.Empty(Scenes.Persistent.Roots);
        // "Farewell" was cloned while the old scene was being torn down. It goes into the incoming
        // scene, ahead of that scene's own root, and isn't lost with the old one.
        Assert.Equal(["Farewell", "Menu"], menu.Roots.Select(r => r.Name));
        Assert.Equal(["Menu"], Scenes.Loaded.Select(s => s.Name));
    }

    internal sealed class Progression : SceneComponent
    {
        public string Tag { get; set; } = "";
    }

    private static SceneNode WithProgression(string tag, SceneNode? parent = null)
    {
        var node = new SceneNode(tag);
        node.AddComponent<Progression>().Tag = tag;
        node.SetParent(parent);
        return node;
    }

    [Fact]
    public void FindFirstActiveSearchesLoadedScenesInLoadOrderDepthFirstThenTheKeptAliveScene()
    {
        var first = world.CreateScene("First");
        // Comes first in search order but is inactive, so a search that ignored activity would
        // return it.
        var hidden = WithProgression("hidden");
        hidden.SetActive(false);
        first.AddRoot(hidden);
        var holder = new SceneNode("holder");
        first.AddRoot(holder);
        // Lies two levels below "holder". A search by levels would reach the root "later" first,
        // so finding "deep" shows that the search goes depth first.
        var deep = WithProgression("deep", new SceneNode("middle"));
        deep.Parent!.SetParent(holder);
        var later = WithProgression("later");
        first.AddRoot(later);
        var second = world.CreateScene("Second");
        second.AddRoot(WithProgression("second"));
        var kept = WithProgression("kept");
        Scenes.KeepAlive(kept);

        string? Found() => Scenes.FindFirstActive<Progression>()?.Tag;

        Assert.Equal("deep", Found());
        Assert.Equal(["deep", "later", "second", "kept"], Scenes.FindAllActive<Progression>().Select(p => p.Tag));
        // From here the current first match is taken out in a different way at each stage:
        // component disabled, node destroyed, root hidden. The search must then move on to the
        // next in order.
        deep.GetComponent<Progression>()!.Enabled = false;
        Assert.Equal("later", Found());
        // No frame is stepped, so a node that is only marked as destroyed must already be skipped.
        later.Destroy();
        Assert.Equal("second", Found());
        second.Roots[0].SetActive(false);
        Assert.Equal("kept", Found());
        kept.Destroy();
        Assert.Null(Found());
    }

    /// <summary>
    /// Requests a load from OnCreate, that is, while the manager is still bringing in the scene
    /// that contains it.
    /// </summary>
    internal sealed class Loader : SceneComponent
    {
        public string Next { get; set; } = "";
        protected override void OnCreate() => World!.Scenes.LoadScene(Next);
    }

    [Fact]
    public void LoadRequestedWhileScenesAreAppliedWaitsForTheNextFrame()
    {
        // A scene whose creation reloads it would loop for ever if applied in the same frame.
        world.Host.RegisterScene("Loop", scene =>
        {
            var node = new SceneNode("Loader");
            scene.AddRoot(node);
            node.AddComponent<Loader>().Next = "Loop";
        });

        var first = world.Host.LoadScene("Loop");
        // Applies the request made by the first scene's OnCreate. The replacement makes a request
        // of its own in turn, which stays pending for a later frame.
        world.Host.Step();
        var second = Scenes.GetLoaded("Loop")!;

        Assert.False(first.IsLoaded);
        Assert.True(second.IsLoaded);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void TemplateSceneLoadsFreshCopiesWhoseReferencesPointIntoTheLoad()
    {
        var hero = new SceneNode("Hero");
        var field = new SceneNode("Field");
        var link = field.AddComponent<Link>();
        // The reference crosses from one root to another, so cloning the roots independently would
        // leave it pointing at the template.
        link.Target = hero;
        Scenes.Register(SceneDefinition.FromTemplates("Dungeon", [hero, field]));

        var one = world.Host.LoadScene("Dungeon", SceneLoadMode.Additive);
        var two = world.Host.LoadScene("Dungeon", SceneLoadMode.Additive);

        // In each load the link leads to that load's own copy of "Hero", not to the template or to
        // the other load's copy.
        Assert.Same(one.Roots[0], one.Roots[1].GetComponent<Link>()!.Target);
        Assert.Same(two.Roots[0], two.Roots[1].GetComponent<Link>()!.Target);
        // The templates stay outside any scene and keep their own reference, so they can be cloned
        // again.
        Assert.Null(hero.Scene);
        Assert.Same(hero, link.Target);
    }

    internal sealed class Link : SceneComponent
    {
        public SceneNode? Target;
    }
}
