namespace Torvane.Engine.Tests;

public sealed class HeadlessHostTests
{
    [Fact]
    public void HostStepsAVirtualClockOfTheChosenDelta()
    {
        var world = new TestWorld();
        var host = world.Host;
        world.World.Time.TimeScale = 0.5f;

        host.StepFrames(3, 0.25f);
        host.StepSeconds(0.5f, 0.1f);

        Assert.Equal(8, world.World.Time.FrameCount);
        Assert.Equal(1.25, world.World.Time.RealTime, 5);
        Assert.Equal(0.625, world.World.Time.Time, 5);
        Assert.True(host.RunUntil(() => world.World.Time.FrameCount == 12));
        Assert.False(host.RunUntil(() => false, maxFrames: 3));
        Assert.Equal(15, world.World.Time.FrameCount);
    }

    internal sealed class Peer : SceneComponent
    {
        public Peer? Other { get; set; }
        public bool SawOtherAtCreation { get; private set; }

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
