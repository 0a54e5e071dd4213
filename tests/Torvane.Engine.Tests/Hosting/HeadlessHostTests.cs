/*
 * Runs whole worlds without a window to pin down how HeadlessHost advances time, calls its input
 * sources and frame observers, and builds scenes. The source and observer write to one shared log,
 * so the order of its entries is the order of the calls.
 */
namespace Torvane.Engine.Tests;

public sealed class HeadlessHostTests
{
    [Fact]
    public void HostStepsAVirtualClockOfTheChosenDelta()
    {
        var world = new TestWorld();
        var host = world.Host;
        world.World.Time.TimeScale = 0.5f;

        // Three frames of 0.25 s, then 0.5 s in steps of 0.1 s, make 3 + 5 = 8 frames and 0.75 +
        // 0.5 = 1.25 s of real time. Halved by the time scale, game time is 0.625 s.
        host.StepFrames(3, 0.25f);
        host.StepSeconds(0.5f, 0.1f);

        Assert.Equal(8, world.World.Time.FrameCount);
        Assert.Equal(1.25, world.World.Time.RealTime, 5);
        Assert.Equal(0.625, world.World.Time.Time, 5);
        Assert.True(host.RunUntil(() => world.World.Time.FrameCount == 12));
        // A condition that never holds uses up the limit and returns false, and its three frames
        // still count: 12 + 3 = 15.
        Assert.False(host.RunUntil(() => false, maxFrames: 3));
        Assert.Equal(15, world.World.Time.FrameCount);
    }

    private sealed class Source(List<string> log) : IInputSource
    {
        public void Poll(InputState input, in HostFrame frame)
        {
            log.Add($"poll {frame.Index}");
            // Pressed while frame 2 is being polled, so the key must already read as held when
            // that same frame is drawn.
            if (frame.Index == 2)
                input.PressKey(Key.Enter);
        }
    }

    private sealed class Observer(List<string> log, GameWorld world) : IFrameObserver
    {
        public void FrameDrawn(in HostFrame frame) =>
            log.Add($"drawn {frame.Index} {frame.Content.Width}x{frame.Content.Height} {world.Input.Raw.IsKeyHeld(Key.Enter)} {frame.Capture("x.png")}");
    }

    [Fact]
    public void The_headless_host_keeps_the_desktop_host_s_contract_sources_before_each_frame_but_the_first_observers_after_each()
    {
        var world = new TestWorld();
        var log = new List<string>();
        world.Host.InputSources.Add(new Source(log));
        world.Host.FrameObservers.Add(new Observer(log, world.World));

        world.Host.StepFrames(3);

        // Frame 0 is drawn without a poll. The last word of a drawn entry is what Capture
        // returned, false here.
        Assert.Equal(["drawn 0 540x960 False False", "poll 1", "drawn 1 540x960 False False", "poll 2", "drawn 2 540x960 True False"], log);
        Assert.IsType<HeadlessWindow>(world.World.Window);
    }

    internal sealed class Peer : SceneComponent
    {
        public Peer? Other { get; set; }
        public bool SawOtherAtCreation { get; private set; }

        /// <summary>
        /// Both roots are present only if creation waits until the whole build callback has run;
        /// creating the component as soon as it was added would count one root.
        /// </summary>
        protected override void OnCreate() => SawOtherAtCreation = Node.Scene!.Roots.Count == 2;
    }

    [Fact]
    public void BuiltSceneIsPopulatedAtOnceLikeALoad()
    {
        var world = new TestWorld();

        var scene = world.Host.BuildScene("Built", s =>
        {
            s.AddRoot(new SceneNode("a"));
            s.Roots[0].AddComponent<Peer>();
            s.AddRoot(new SceneNode("b"));
        });

        Assert.True(scene.Roots[0].GetComponent<Peer>()!.SawOtherAtCreation);
        Assert.Contains(scene, world.World.Scenes.Loaded);
        Assert.Equal(0, world.World.Time.FrameCount);
    }
}
