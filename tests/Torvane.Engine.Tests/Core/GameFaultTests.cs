namespace Torvane.Engine.Tests.Core;

public sealed class GameFaultTests
{
    /// <summary>A room that needs content it does not get: it fails the world as it is created,
    /// and records every later call, which must not come.</summary>
    internal sealed class NeedsContent : Recorder
    {
        protected override void OnCreate()
        {
            base.OnCreate();
            World!.Fail(new GameFault("The game cannot go on", "The content archive 'walls' is missing from '/content/Bundles'."));
        }
    }

    // Regression: content missing when a room was built left the half-built room on screen, with
    // the turn loop failing every frame on what was not there, and the game going on frozen.
    [Fact]
    public void AFailureReplacesEverySceneWithTheFaultScreenInTheFrameItHappens()
    {
        var test = new TestWorld();
        var world = test.World;
        var journal = new List<string>();
        var kept = new SceneNode("Run");
        var keptRecorder = kept.AddComponent<Recorder>();
        keptRecorder.Journal = journal;
        keptRecorder.Label = "run";
        test.Host.RegisterScene("Dungeon", scene =>
        {
            var node = new SceneNode("Field");
            node.AddComponent<NeedsContent>().Journal = journal;
            node.AddComponent<Recorder>().Journal = journal;
            scene.AddRoot(node);
        });
        test.Host.RegisterScene("Menu", _ => { });
        test.Host.LoadScene("Menu");
        world.Scenes.KeepAlive(kept);
        test.Host.Step();
        journal.Clear();

        world.Scenes.LoadScene("Dungeon");
        test.Host.Step();
        var afterFault = journal.Count;
        test.Host.StepFrames(3);

        Assert.Equal(FaultScreen.SceneName, Assert.Single(world.Scenes.Loaded).Name);
        Assert.Empty(world.Scenes.Persistent.Roots);
        Assert.DoesNotContain("start", journal);
        Assert.Equal(["create", "enabled", "create", "enabled"], journal.Where(call => !call.StartsWith("run:", StringComparison.Ordinal) && call != "disabled" && call != "destroyed"));
        Assert.Empty(journal.Skip(afterFault));
        Assert.Equal("The game cannot go on: The content archive 'walls' is missing from '/content/Bundles'.", Assert.Single(test.Lines(LogLevel.Error)));
        Assert.Contains(world.Scenes.FindAllActive<Label>(), label => label.Text.Contains("'walls' is missing"));
        Assert.False(world.QuitRequested);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void TheFaultScreenClosesTheGameAndTheFirstFaultStays(Key key)
    {
        var test = new TestWorld();
        var world = test.World;
        world.Fail(new GameFault("Torvane cannot start", "first"));
        world.Fail(new GameFault("Torvane cannot start", "second"));
        test.Host.StepFrames(2);

        world.Input.PressKey(key);
        test.Host.Step();

        Assert.True(world.QuitRequested);
        Assert.Equal("first", world.Fault!.Message);
        Assert.Equal(2, test.Lines(LogLevel.Error).Length);
    }
}
