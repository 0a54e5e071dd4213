/*
 * Steps a headless host frame by frame to check how SmoothFollowerUI trails its target. Each frame
 * closes delta × smoothness of the gap, up to the whole gap. The first frame puts the follower on
 * its target, so tests step once before they force another position.
 */
using System.Numerics;
using Torvane.Engine;

namespace Torvane.Tests.Cards;

public sealed class SmoothFollowerUITests
{
    /// <summary>
    /// The target stands at x = 10 and the body is given no position, so being at 10 after a step
    /// is the follower's doing.
    /// </summary>
    private static (HeadlessHost host, SmoothFollowerUI follower, SceneNode target) Build(float smoothness = 0.5f)
    {
        var host = new HeadlessHost();
        var scene = host.World.Scenes.CreateScene("Test");
        var target = new SceneNode("Target") { LocalPosition = new Vector3(10f, 0f, 0f) };
        var body = new SceneNode("Body");
        var follower = body.AddComponent<SmoothFollowerUI>();
        follower.Target = target;
        follower.Smoothness = smoothness;
        scene.AddRoot(target);
        scene.AddRoot(body);
        return (host, follower, target);
    }

    [Fact]
    public void StartsOnTheTargetAndStaysThere()
    {
        var (host, follower, _) = Build();
        host.StepFrames(3);

        Assert.Equal(new Vector3(10f, 0f, 0f), follower.Node.Position);
    }

    [Fact]
    public void ClosesFrameTimeTimesSmoothnessOfTheGapEachFrame()
    {
        var (host, follower, target) = Build();
        host.Step();
        follower.ForceLastPosition(new Vector3(130f, 0f, 0f));
        Assert.Equal(130f, follower.Node.Position.X);

        host.Step(1f / 60f);

        // 0.5 × 1/60 = 1/120 of the 120-unit gap.
        Assert.Equal(129f, follower.Node.Position.X, 4);
        target.LocalPosition = new Vector3(10f, 60f, 0f);
        host.Step(1f / 60f);
        // The gap is now 129 − 10 = 119 across and 60 up, and each axis closes by 1/120 of its
        // own.
        Assert.Equal(129f - 119f / 120f, follower.Node.Position.X, 3);
        Assert.Equal(60f / 120f, follower.Node.Position.Y, 3);
    }

    /// <summary>
    /// The products are 1, 1 and 10. The last would overshoot far past the target if the share were
    /// not capped at the whole gap.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(4f, 0.25f)]
    [InlineData(10f, 1f)]
    public void JumpsOntoTheTargetWhenFrameTimeTimesSmoothnessReachesOne(float smoothness, float delta)
    {
        var (host, follower, _) = Build(smoothness);
        host.Step();
        follower.ForceLastPosition(new Vector3(-50f, 5f, 0f));

        host.Step(delta);

        Assert.Equal(new Vector3(10f, 0f, 0f), follower.Node.Position);
    }

    [Fact]
    public void DestroyingTheFollowerDestroysItsTarget()
    {
        var (host, follower, target) = Build();
        host.Step();

        // The follower owns its target: destroying the body must take the target along, checked
        // after one more frame.
        follower.Node.Destroy();
        host.Step();

        Assert.True(target.IsDestroyed);
    }
}
