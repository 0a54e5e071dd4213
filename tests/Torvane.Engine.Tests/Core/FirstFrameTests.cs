namespace Torvane.Engine.Tests;

/// <summary>What a host needs to show a complete first frame, on the thread that owns it.</summary>
public sealed class FirstFrameTests
{
    private readonly TestWorld world = new();

    internal sealed class LoadsMenu : SceneComponent
    {
        protected override void OnStart() => World!.Scenes.LoadScene("Menu");
    }

    internal sealed class AddsRow : SceneComponent
    {
        public bool RowUpdated;

        protected override void OnStart()
        {
            var row = new SceneNode("Row");
            row.AddComponent<Row>().Owner = this;
            Node.AddChild(row);
        }
    }

    internal sealed class Row : SceneComponent
    {
        public AddsRow? Owner;

        protected override void OnUpdate() => Owner!.RowUpdated = true;
    }

    [Fact]
    public void The_world_is_settled_once_every_scene_load_is_applied_and_everything_shown_has_started()
    {
        // The game's own road: a start scene that loads the menu, whose screen deals a row of
        // widgets when it starts.
        world.Host.RegisterScene("Start", scene => world.Spawn<LoadsMenu>("App", scene));
        world.Host.RegisterScene("Menu", scene => world.Spawn<AddsRow>("Screen", scene));
        world.World.Scenes.LoadScene("Start");
        Assert.False(world.World.IsSettled);

        var settled = new List<bool>();
        for (var frame = 0; frame < 5; frame++)
        {
            world.Host.Step();
            settled.Add(world.World.IsSettled);
        }

        // Start applied; Start started and the menu applied; the menu started and showed its
        // row; the row started and had its first update.
        Assert.Equal([false, false, false, true, true], settled);
        Assert.True(world.World.Scenes.FindFirstActive<AddsRow>()!.RowUpdated);
    }

    [Fact]
    public void A_world_bound_to_a_thread_runs_no_frame_on_another()
    {
        var free = new TestWorld();
        Assert.Null(OnAnotherThread(() => free.Host.Step()));

        world.World.BindToCurrentThread();
        world.Host.Step();
        var elsewhere = Assert.IsType<InvalidOperationException>(OnAnotherThread(() => world.Host.Step()));
        Assert.Contains("runs its frames on thread", elsewhere.Message);
        world.Host.Step();
    }

    private static Exception? OnAnotherThread(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                failure = exception;
            }
        });
        thread.Start();
        thread.Join();
        return failure;
    }
}
