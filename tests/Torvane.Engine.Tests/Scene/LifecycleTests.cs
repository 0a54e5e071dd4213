/*
 * Pins down when components receive their lifecycle calls as nodes are shown, hidden, moved,
 * destroyed or fail. Tests build nodes in a TestWorld, step its host frame by frame and compare
 * the journals written by Recorder and its subclasses. Creating and enabling happen as soon as a
 * node is shown in a running scene, starting and updating happen in frames, and destruction is
 * carried out at the end of a frame. Many tests clear the journal halfway, so the expected lists
 * cover only what follows.
 */
namespace Torvane.Engine.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no world is shared between
    /// cases.
    /// </summary>
    private readonly TestWorld world = new();

    [Fact]
    public void ComponentGoesThroughItsLifecycleInTheDocumentedOrder()
    {
        var template = new SceneNode("Template");
        template.AddComponent<Recorder>();
        world.CreateScene();

        var recorder = world.World.Instantiate(template).GetComponent<Recorder>()!;
        // Keeps the list itself, so later calls are seen through this variable and it can still be
        // read once the component is gone.
        var journal = recorder.Journal;
        // Both calls ran inside Instantiate, before any frame was stepped.
        Assert.Equal(["create", "enabled"], journal);

        world.Host.Step();
        world.Host.Step();
        Assert.Equal(["create", "enabled", "start", "update", "update"], journal);

        journal.Clear();
        recorder.Node.SetActive(false);
        world.Host.Step();
        recorder.Node.SetActive(true);
        world.Host.Step();
        recorder.Enabled = false;
        world.Host.Step();
        recorder.Enabled = true;
        // The first step passes with the node hidden and adds no update. Showing it again gives
        // "enabled" and one "update"; switching off the component gives "disabled" and another
        // silent step. The last "enabled" has no step after it. Neither "create" nor "start" is
        // repeated.
        Assert.Equal(["disabled", "enabled", "update", "disabled", "enabled"], journal);

        journal.Clear();
        var node = recorder.Node;
        var scene = node.Scene!;
        node.Destroy();
        Assert.True(node.IsDestroyed);
        // Until the frame ends, the destroyed node is still a root of its scene and no teardown
        // call has been made.
        Assert.Contains(node, scene.Roots);
        Assert.Empty(journal);

        world.Host.Step();
        // A destroyed node lives to the end of its frame: it still updates in it.
        Assert.Equal(["update", "disabled", "destroyed"], journal);
        Assert.DoesNotContain(node, scene.Roots);
        Assert.Null(node.Scene);
    }

    /// <summary>
    /// Clones its template during an update, and only once because Spawned is kept. Template must
    /// be set before the first step, as OnUpdate uses it without a check.
    /// </summary>
    internal sealed class Spawner : SceneComponent
    {
        public SceneNode? Template { get; set; }
        public SceneNode? Spawned { get; private set; }

        protected override void OnUpdate()
        {
            if (Spawned is null)
                Spawned = World!.Instantiate(Template!);
        }
    }

    [Fact]
    public void ComponentShownDuringAFrameStartsInTheNextFrameBeforeItsFirstUpdate()
    {
        var template = new SceneNode("Spawned");
        template.AddComponent<Recorder>();
        var spawner = world.Spawn<Spawner>("Spawner");
        spawner.Template = template;

        world.Host.Step();
        var journal = spawner.Spawned!.GetComponent<Recorder>()!.Journal;
        // The clone was made in the middle of a frame: it is created and enabled at once, but this
        // frame no longer starts or updates it.
        Assert.Equal(["create", "enabled"], journal);

        world.Host.Step();
        Assert.Equal(["create", "enabled", "start", "update"], journal);
    }

    internal sealed class Marker : SceneComponent;

    /// <summary>
    /// Looks for a Marker from inside OnCreate and notes the outcome, which reveals whether roots
    /// added later were already in the scene at that moment.
    /// </summary>
    internal sealed class Finder : Recorder
    {
        protected override void OnCreate()
        {
            base.OnCreate();
            var marker = World!.Scenes.FindFirstActive<Marker>();
            Note(marker is null ? "marker missing" : $"marker on {marker.Node.Name}");
        }
    }

    [Fact]
    public void LoadedSceneHasAllItsComponentsInPlaceBeforeTheFirstOnCreate()
    {
        var journal = new List<string>();
        world.Host.RegisterScene("Level", scene =>
        {
            var first = new SceneNode("First");
            scene.AddRoot(first);
            first.AddComponent<Finder>().Journal = journal;
            // Regression: showing a node of a scene being built ran its OnCreate before the
            // later roots existed.
            first.SetActive(false);
            first.SetActive(true);
            var second = new SceneNode("Second");
            scene.AddRoot(second);
            second.AddComponent<Marker>();
        });

        world.World.Scenes.LoadScene("Level");
        // LoadScene only files a request; no component is created until the frame is stepped.
        Assert.Empty(journal);
        world.Host.Step();
        // The scene arrives at the end of this step, so "start" and "update" have to wait for the
        // next one.
        Assert.Equal(["create", "marker on Second", "enabled"], journal);
        world.Host.Step();
        Assert.Equal(["create", "marker on Second", "enabled", "start", "update"], journal);
    }

    [Fact]
    public void HidingANodeHidesItsSubtreeAndAHiddenComponentIsCreatedWhenFirstShown()
    {
        var journal = new List<string>();
        var scene = world.CreateScene();
        // Journal and label are set before the node is attached. Attaching to a shown parent or
        // scene runs OnCreate at once, and its entry would otherwise miss the shared list.
        SceneNode Node(string name, SceneNode? parent)
        {
            var node = new SceneNode(name);
            var recorder = node.AddComponent<Recorder>();
            recorder.Journal = journal;
            recorder.Label = name;
            if (parent is null)
                scene.AddRoot(node);
            else
                node.SetParent(parent);
            return node;
        }

        var parent = Node("parent", null);
        var child = Node("child", parent);
        var hidden = new SceneNode("hidden");
        // Hidden before the grandchild goes under it, so that the grandchild's recorder has not
        // been created when the test begins.
        hidden.SetActive(false);
        hidden.SetParent(child);
        var grandchild = Node("grandchild", hidden);
        world.Host.Step();
        journal.Clear();

        parent.SetActive(false);
        // The grandchild is absent because it was not shown in the first place.
        Assert.Equal(["parent:disabled", "child:disabled"], journal);
        // Hiding an ancestor leaves the child's own flag alone; only the state worked out along
        // the hierarchy changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        world.Host.Step();
        Assert.Equal(["parent:disabled", "child:disabled"], journal);

        journal.Clear();
        parent.SetActive(true);
        // Showing the parent enables the components that were shown before, without creating them
        // again. The branch under "hidden" stays out because its own flag is still off.
        Assert.Equal(["parent:enabled", "child:enabled"], journal);
        Assert.False(grandchild.ActiveInHierarchy);

        journal.Clear();
        hidden.SetActive(true);
        // No step is needed: the first showing creates and enables the grandchild inside
        // SetActive.
        Assert.Equal(["grandchild:create", "grandchild:enabled"], journal);
    }

    [Fact]
    public void ComponentThatWasNeverShownGetsNoCallsEvenWhenDestroyed()
    {
        var node = new SceneNode("Never shown");
        node.SetActive(false);
        var recorder = node.AddComponent<Recorder>();
        world.CreateScene().AddRoot(node);
        world.Host.Step();
        node.Destroy();
        world.Host.Step();
        // Without an OnCreate there is nothing to undo, so neither OnDisabled nor OnDestroyed is
        // called.
        Assert.Empty(recorder.Journal);
    }

    /// <summary>
    /// Runs an endless task and notes when that task is ended from outside. Its OnDestroyed reads
    /// Task without a null check, so the component must have been started before it is destroyed.
    /// </summary>
    internal sealed class TaskRunner : Recorder
    {
        public FrameTask? Task { get; private set; }
        public bool StartTaskOnDestroyed { get; set; }

        protected override void OnStart() => Task = StartTask(Forever());

        private IEnumerator<Wait> Forever()
        {
            // The loop has no exit of its own. The finally block runs when the suspended iterator
            // is disposed, which puts the moment of cancellation in the journal.
            try
            {
                while (true)
                    yield return Wait.NextFrame;
            }
            finally
            {
                Note("task finally");
            }
        }

        protected override void OnDestroyed()
        {
            Note($"destroyed, task done: {Task!.IsDone}");
            if (StartTaskOnDestroyed)
                StartTask(Forever());
        }
    }

    [Fact]
    public void DestructionEndsTheComponentsTasksBeforeOnDestroyedAndRefusesNewOnes()
    {
        var runner = world.Spawn<TaskRunner>("Runner");
        runner.StartTaskOnDestroyed = true;
        world.Host.Step();
        runner.Journal.Clear();

        runner.Node.Destroy();
        world.Host.Step();

        // The task is ended between OnDisabled and OnDestroyed, so OnDestroyed already finds it
        // done. There is a single "task finally" because the second task was refused.
        Assert.Equal(["update", "disabled", "task finally", "destroyed, task done: True"], runner.Journal);
        Assert.Equal(0, runner.RunningTaskCount);
        Assert.Equal(0, world.World.Tasks.Count);
        // The refusal surfaces as an exception inside OnDestroyed, which the lifecycle logs under
        // that call's name.
        var error = Assert.Single(world.Lines(LogLevel.Error));
        Assert.Contains("OnDestroyed of TaskRunner", error);
        Assert.Contains("being destroyed", error);
    }

    internal sealed class Thrower : Recorder
    {
        public string FailIn { get; set; } = "";

        private void Maybe(string call)
        {
            // Noted before the throw, so the failing call appears in the journal too.
            Note(call);
            if (call == FailIn)
                throw new InvalidOperationException("boom in " + call);
        }

        protected override void OnCreate() => Maybe("create");
        protected override void OnEnabled() => Maybe("enabled");
        protected override void OnStart() => Maybe("start");
        protected override void OnUpdate() => Maybe("update");
        protected override void OnDisabled() => Maybe("disabled");
        protected override void OnDestroyed() => Maybe("destroyed");
    }

    [Theory]
    [InlineData("create", "OnCreate")]
    [InlineData("enabled", "OnEnabled")]
    [InlineData("start", "OnStart")]
    [InlineData("update", "OnUpdate")]
    [InlineData("disabled", "OnDisabled")]
    [InlineData("destroyed", "OnDestroyed")]
    public void FailureInALifecycleCallIsLoggedAndEndsOnlyThatCall(string failIn, string callName)
    {
        var journal = new List<string>();
        var node = new SceneNode("Node");
        var thrower = node.AddComponent<Thrower>();
        thrower.FailIn = failIn;
        thrower.Journal = journal;
        thrower.Label = "thrower";
        // One healthy component shares the failing node and another sits on a node of its own, to
        // show that a failure stops neither.
        var neighbour = node.AddComponent<Recorder>();
        neighbour.Journal = journal;
        neighbour.Label = "neighbour";
        var other = world.Spawn<Recorder>("Other");
        // The node joins the scene last. Joining runs OnCreate and OnEnabled, so FailIn and the
        // journals must be in place by then.
        world.CreateScene().AddRoot(node);

        world.Host.Step();
        world.Host.Step();
        node.Destroy();
        world.Host.Step();

        // Every call happened, for the failing component too, the failing call included.
        string[] calls = ["create", "enabled", "start", "update", "update", "update", "disabled", "destroyed"];
        Assert.Equal(calls.Select(c => "thrower:" + c), journal.Where(j => j.StartsWith("thrower:")));
        Assert.Equal(calls.Select(c => "neighbour:" + c), journal.Where(j => j.StartsWith("neighbour:")));
        Assert.Equal(3, other.Journal.Count(c => c == "update"));
        var errors = world.Lines(LogLevel.Error);
        // OnUpdate fails again in each of its three frames, so the component isn't switched off
        // after an error. The other calls happen once and log once.
        Assert.Equal(failIn == "update" ? 3 : 1, errors.Length);
        Assert.All(errors, e => Assert.Contains($"{callName} of Thrower on 'Node' failed", e));
        Assert.All(errors, e => Assert.Contains("boom in " + failIn, e));
    }

    /// <summary>
    /// Destroys a second node from inside its own OnDestroyed, which adds to the pending
    /// destructions while they are being carried out.
    /// </summary>
    internal sealed class Chain : Recorder
    {
        public SceneNode? AlsoDestroy { get; set; }

        protected override void OnDestroyed()
        {
            base.OnDestroyed();
            AlsoDestroy?.Destroy();
        }
    }

    [Fact]
    public void NodesDestroyedByAnOnDestroyedGoInTheSameFrame()
    {
        var first = world.Spawn<Chain>("First");
        var second = world.Spawn<Recorder>("Second");
        first.AlsoDestroy = second.Node;
        world.Host.Step();

        first.Node.Destroy();
        // The repeated call must have no effect; "destroyed" is expected once below.
        first.Node.Destroy();
        world.Host.Step();

        // One step was enough for both nodes, though the second was only marked during the
        // teardown of the first.
        Assert.Null(second.Node.Scene);
        Assert.Equal(1, first.Journal.Count(c => c == "destroyed"));
        Assert.Equal(1, second.Journal.Count(c => c == "destroyed"));
        Assert.Equal(0, world.World.Lifecycle.PendingDestructionCount);
    }

    [Fact]
    public void DestroyingAComponentRemovesItAtTheEndOfTheFrameAndLeavesItsNode()
    {
        var recorder = world.Spawn<Recorder>("Node");
        var neighbour = recorder.Node.AddComponent<Recorder>();
        world.Host.Step();
        recorder.Journal.Clear();

        recorder.Destroy();
        Assert.True(recorder.IsDestroyed);
        // Like a node, a destroyed component stays in its place until the frame ends.
        Assert.Contains(recorder, recorder.Node.Components);
        world.Host.Step();

        Assert.Equal(["update", "disabled", "destroyed"], recorder.Journal);
        Assert.DoesNotContain(recorder, recorder.Node.Components);
        Assert.False(recorder.Node.IsDestroyed);
        world.Host.Step();
        // One update before the destruction, one in its frame and one after it: losing a component
        // doesn't disturb the others on the node.
        Assert.Equal(3, neighbour.Journal.Count(c => c == "update"));
        // Only the neighbour is left in the update list, so the destroyed component was taken out
        // of it as well.
        Assert.Equal(1, world.World.Lifecycle.UpdatingCount);
    }

    [Fact]
    public void NodeMovedUnderATemplateIsHiddenAndShownAgainWhenPlacedBack()
    {
        var recorder = world.Spawn<Recorder>("Node");
        var scene = recorder.Node.Scene!;
        world.Host.Step();
        recorder.Journal.Clear();

        var template = new SceneNode("Template");
        // The template belongs to no scene, so the node leaves its own scene by this move. It is
        // disabled at once but not destroyed, and the following step doesn't update it.
        recorder.Node.SetParent(template);
        world.Host.Step();
        Assert.Equal(["disabled"], recorder.Journal);

        scene.AddRoot(recorder.Node);
        world.Host.Step();
        // The component resumes where it was: it is enabled again without a second "create" or
        // "start".
        Assert.Equal(["disabled", "enabled", "update"], recorder.Journal);
    }
}
