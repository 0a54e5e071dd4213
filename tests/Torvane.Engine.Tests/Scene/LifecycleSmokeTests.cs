/*
 * Walks a component and a frame task through a short life in a headless host. Recorder logs its
 * lifecycle calls in a list, which the first test compares after stepping the host. The second
 * test uses Recorder only as the owner of a CountFrames task, which logs the frame numbers at
 * which it resumes.
 */
using Torvane.Engine;

namespace Torvane.Engine.Tests.Scene;

public sealed class LifecycleSmokeTests
{
    private sealed class Recorder : SceneComponent
    {
        public readonly List<string> Calls = new();
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnabled() => Calls.Add("enabled");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnUpdate() => Calls.Add("update");
        protected override void OnDisabled() => Calls.Add("disabled");
        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void ComponentSeesCreateEnableStartUpdateAndDestroyInOrder()
    {
        var host = new HeadlessHost();
        var scene = host.World.Scenes.CreateScene("Test");
        var node = new SceneNode("n");
        var recorder = node.AddComponent<Recorder>();
        scene.AddRoot(node);
        host.Step();
        node.Destroy();
        // The mark is set at once, but the teardown belongs to the next step. That is why a second
        // "update" comes before "disabled" and "destroyed".
        Assert.True(node.IsDestroyed);
        host.Step();
        Assert.Equal(["create", "enabled", "start", "update", "update", "disabled", "destroyed"], recorder.Calls);
        Assert.Empty(scene.Roots);
    }

    private static IEnumerator<Wait> CountFrames(List<int> log, GameWorld world)
    {
        log.Add((int)world.Time.FrameCount);
        yield return Wait.NextFrame;
        log.Add((int)world.Time.FrameCount);
        yield return Wait.ForRealSeconds(0.5f);
        log.Add((int)world.Time.FrameCount);
    }

    [Fact]
    public void RealTimeWaitIgnoresTimeScale()
    {
        var host = new HeadlessHost();
        var scene = host.World.Scenes.CreateScene("Test");
        var node = new SceneNode("n");
        var owner = node.AddComponent<Recorder>();
        scene.AddRoot(node);
        // Scaled time stands still, so a wait that followed it would not end.
        host.World.Time.TimeScale = 0f;
        var frames = new List<int>();
        var task = owner.StartTask(CountFrames(frames, host.World));
        host.StepFrames(32, 1f / 60f);
        Assert.True(task.IsDone);
        // The task resumes in frame 1 and then waits 0.5 s, which is 30 frames of 1/60 s, so it
        // continues in frame 31. The count starts at 0, making that the 32nd step.
        Assert.Equal([0, 1, 31], frames);
    }
}
