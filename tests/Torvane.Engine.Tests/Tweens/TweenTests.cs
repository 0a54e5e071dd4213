/*
 * Checks single tweens: when they start, how they advance, loop, pause and end, and how frame
 * tasks wait on them. A test makes a tween on a node, a material or a getter and setter pair, then
 * steps the headless host and inspects the value, the state flags and the callbacks. Several tests
 * count exact frames and rely on tasks running before tweens within a frame. xUnit makes a new
 * instance per test case, so each case has its own world, scene and node.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.Tweens;

public sealed class TweenTests
{
    private const float Frame = 1f / 60f;

    private readonly HeadlessHost host = new(new WorldSettings { Log = new Log { Writer = null } });
    private readonly SceneNode node;

    public TweenTests()
    {
        var scene = host.World.Scenes.CreateScene("Test");
        node = new SceneNode("n");
        scene.AddRoot(node);
    }

    private GameWorld World => host.World;

    [Fact]
    public void SpeedBasedSlideOfFiveUnitsAtTwentyTakesAQuarterSecond()
    {
        var completedAt = -1L;
        // With SetSpeedBased the second argument is units per second instead of seconds: 5 units
        // at 20 per second is 0.25 s, or 15 frames of 1/60 s.
        var tween = node.TweenPosition(new Vector3(5f, 0f, 0f), 20f)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .OnComplete(() => completedAt = World.Time.FrameCount);
        var made = World.Time.FrameCount;

        host.StepFrames(14);
        Assert.True(tween.IsActive);
        Assert.True(node.Position.X < 5f);
        // After the start, Duration holds the computed seconds and no longer the speed that was
        // passed in.
        Assert.Equal(0.25f, tween.Duration, 5);

        host.Step();
        Assert.True(tween.IsComplete);
        // The frame in which the tween was made is not counted, so it completes exactly 15 frames
        // later.
        Assert.Equal(made + 15, completedAt);
        Assert.Equal(new Vector3(5f, 0f, 0f), node.Position);
    }

    [Fact]
    public void TweenMadeByAFrameTaskDuringAFrameIsNotAdvancedInThatFrame()
    {
        // Tasks run before tweens in a frame; the frame's time passed before the tween existed.
        var owner = node.AddComponent<Holder>();
        Tween? tween = null;
        var madeIn = -1L;
        // The task makes the tween inside the next step, between the start of that frame and its
        // tween update.
        owner.StartTask(MakeLater(() =>
        {
            madeIn = World.Time.FrameCount;
            tween = node.TweenPosition(new Vector3(5f, 0f, 0f), 20f).SetSpeedBased();
        }));
        host.Step();
        // The tween exists by now but has not moved the node, although the tween update of that
        // frame came after its creation.
        Assert.Equal(Vector3.Zero, node.Position);
        host.StepFrames(14);
        Assert.True(tween!.IsActive);
        host.Step();
        Assert.True(tween.IsComplete);
        // Fifteen full frames after creation, the same as for a tween made between frames.
        Assert.Equal(madeIn + 15, World.Time.FrameCount);
    }

    private static IEnumerator<Wait> MakeLater(Action make)
    {
        // Waiting a frame first puts the call to make inside a running frame, whenever StartTask
        // begins the iterator.
        yield return Wait.NextFrame;
        make();
    }

    [Fact]
    public void DurationTweenIsFirstAdvancedTheFrameAfterItIsMadeAndEndsExactlyOnTarget()
    {
        node.LocalPosition = new Vector3(1f, 2f, 3f);
        var tween = node.TweenLocalPosition(new Vector3(3f, 2f, 3f), 1f).SetEase(Ease.Linear);
        // Making the tween writes nothing; the first write comes with a step.
        Assert.Equal(new Vector3(1f, 2f, 3f), node.LocalPosition);

        host.StepFrames(15, 1f / 30f);
        // Fifteen frames of 1/30 s are half the duration, so X is midway between 1 and 3.
        Assert.Equal(2f, node.LocalPosition.X, 4);
        host.StepFrames(15, 1f / 30f);
        Assert.True(tween.IsComplete);
        // Compared without a tolerance: the last update must land on the target itself, with no
        // rounding left from summed frame times.
        Assert.Equal(new Vector3(3f, 2f, 3f), node.LocalPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ZeroOrNegativeDurationJumpsToTheEndOnTheFirstUpdate(float duration)
    {
        var completed = 0;
        // NaN has to be treated like zero here. It fails every ordered comparison, so a test for a
        // duration of zero or less would not catch it.
        var tween = node.TweenScale(3f, duration).OnComplete(() => completed++);
        // Even without a duration the jump waits for the first update, which leaves time to attach
        // callbacks.
        Assert.Equal(Vector3.One, node.LocalScale);
        host.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(3f), node.LocalScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void SpeedBasedTweenWithNoDistanceCompletesOnItsFirstUpdate()
    {
        node.Position = new Vector3(2f, 2f, 0f);
        // Start and target are equal, so the computed duration is 0 / 20 = 0, and the tween must
        // end at once instead of hanging.
        var tween = node.TweenPosition(new Vector3(2f, 2f, 0f), 20f).SetSpeedBased();
        host.Step();
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void DelayPostponesTheStartAndTheReadingOfTheStartValue()
    {
        var tween = node.TweenLocalPositionX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.StepSeconds(0.25f);
        node.LocalPosition = new Vector3(4f, 0f, 0f); // moved during the delay: this is where the tween begins
        host.StepSeconds(0.25f);
        Assert.Equal(4f, node.LocalPosition.X, 3);
        host.StepSeconds(0.5f);
        // Half of the way from 4 to 10 is 7. A start value read when the tween was made would have
        // given 5.
        Assert.Equal(7f, node.LocalPosition.X, 2);
        host.StepSeconds(0.5f);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, node.LocalPosition.X);
    }

    [Fact]
    public void KillCancelsWhereItIsButKillWithCompleteJumpsToTheEndAndCallsBack()
    {
        var cancelledCalls = 0;
        var cancelled = node.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => cancelledCalls++);
        var other = new SceneNode("m");
        World.Place(other);
        var completedCalls = 0;
        var completed = other.TweenLocalPositionX(10f, 1f).OnComplete(() => completedCalls++);
        host.StepSeconds(0.5f);

        cancelled.Kill();
        completed.Kill(complete: true);
        // Read after the kill, so the later comparison shows both that the kill stopped the
        // movement and that more time does not restart it. Linear from 0 to 10, half a second
        // gives about 5.
        var stoppedAt = node.LocalPosition.X;
        host.StepSeconds(1f);

        Assert.True(cancelled.IsKilled);
        Assert.False(cancelled.IsComplete);
        Assert.Equal(0, cancelledCalls);
        Assert.Equal(stoppedAt, node.LocalPosition.X);
        Assert.InRange(stoppedAt, 4f, 6f);

        Assert.True(completed.IsComplete);
        Assert.Equal(1, completedCalls);
        Assert.Equal(10f, other.LocalPosition.X);

        // A second kill of a finished tween must do nothing, so the callback count stays at 1.
        completed.Kill(complete: true);
        Assert.Equal(1, completedCalls);
    }

    [Fact]
    public void TweenIsCancelledWhenItsNodeIsDestroyed()
    {
        var child = new SceneNode("child");
        child.SetParent(node);
        var calls = 0;
        var onChild = child.TweenScale(2f, 1f).OnComplete(() => calls++);
        var onNode = node.TweenLocalPositionY(2f, 1f);
        host.Step();

        // Destroying the parent takes the child with it, so tweens on both nodes must be
        // cancelled.
        node.Destroy();
        host.Step();

        Assert.True(onNode.IsKilled);
        Assert.True(onChild.IsKilled);
        // Cancelled tweens must also leave the runner, not just be marked as killed.
        Assert.Equal(0, World.Tweens.ActiveCount);
        host.StepSeconds(1f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void RestartLoopsRunFromTheStartValueEachCycle()
    {
        var material = new Material();
        material.SetFloat("_Level", 0.2f);
        var tween = World.Tweens.TweenFloat(material, "_Level", 1f, 1f).SetEase(Ease.Linear).SetLoops(3);
        var samples = new List<float>();
        // Sixteen quarter-second samples: twelve cover the three one-second cycles and four check
        // that the value then rests.
        for (var i = 0; i < 4 * 4; i++)
        {
            // A step that lands on the end of a cycle shows the start of the next one, so the
            // fourth and eighth samples are 0.2 and only the twelfth is 1.
            host.Step(0.25f);
            samples.Add(material.GetFloat("_Level"));
        }
        // 0.2 → 1 over each second, three times, then it stays at 1.
        Assert.Equal([0.4f, 0.6f, 0.8f, 0.2f, 0.4f, 0.6f, 0.8f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f, 1f, 1f, 1f], samples, new Tolerance(1e-4f));
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Going from 0 to 1, Yoyo turns back on even cycles, so two loops end at 0 and three at 1.
    /// Incremental carries on from each end, so three loops reach 3. Restart ends at 1 whatever the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    public void FiniteLoopsEndWhereTheirLastCycleEnds(LoopType type, int loops, float end)
    {
        var value = 0f;
        var tween = World.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetLoops(loops, type);
        // This is the middle of the second half-second cycle, where Incremental lies between 1 and
        // 2 and the others stay below 1.
        host.StepSeconds(0.75f);
        Assert.InRange(value, 0.01f, type == LoopType.Incremental ? 1.99f : 0.99f);
        host.StepSeconds(loops * 0.5f);
        Assert.True(tween.IsComplete);
        Assert.Equal(end, value, 5);
    }

    [Fact]
    public void EndlessLoopNeverCompletesAndAFrameTaskWaitingOnItWaitsUntilItIsKilled()
    {
        var value = 0f;
        var tween = World.Tweens.To(() => value, v => value = v, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo);
        var owner = node.AddComponent<Holder>();
        var resumed = false;
        owner.StartTask(YieldTween(tween, () => resumed = true));

        // Fifty cycles of 0.1 s pass without the tween counting as complete.
        host.StepSeconds(5f);
        Assert.True(tween.IsPlaying);
        Assert.False(resumed);

        // Killing must release the waiting task as well. A wait that ended only on completion
        // would hold it for good.
        tween.Kill();
        host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void FrameTaskResumesTheFrameAfterTheTweenCompletes()
    {
        var owner = node.AddComponent<Holder>();
        var tween = node.TweenScaleX(-1f, 0.1f);
        var resumedFrame = -1L;
        // The wait is taken from the tween before it has run, and the task is held on it until
        // completion.
        owner.StartTask(WaitOn(tween.WaitForCompletion(), () => resumedFrame = World.Time.FrameCount));
        var completedFrame = -1L;
        tween.OnComplete(() => completedFrame = World.Time.FrameCount);

        host.StepSeconds(0.5f);
        Assert.Equal(-1f, node.LocalScale.X);
        Assert.Equal(1f, node.LocalScale.Y);
        Assert.True(completedFrame > 0);
        // Tasks have already run when tweens are advanced, so the task can notice the completion
        // only in the following frame.
        Assert.Equal(completedFrame + 1, resumedFrame);
    }

    [Fact]
    public void TimeScaleSlowsTweensUnlessTheyIgnoreIt()
    {
        var scaled = node.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear);
        var unscaled = World.Tweens.Interval(1f).SetIgnoreTimeScale();
        World.Time.TimeScale = 0.5f;
        host.StepSeconds(1f);
        // One second of stepping is half a second of scaled time, so the scaled tween is halfway
        // while the one-second interval that ignores the scale has finished.
        Assert.Equal(0.5f, node.LocalPosition.X, 3);
        Assert.True(unscaled.IsComplete);
        Assert.True(scaled.IsActive);
    }

    [Fact]
    public void FailingSetterEndsOnlyThatTweenAndIsLogged()
    {
        // The capture must start before the setter fails, or the entry would be missed.
        var capture = World.Log.StartCapture();
        var bad = World.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        // A second tween in the same runner shows that the exception does not stop the others from
        // being updated.
        var good = node.TweenScale(2f, 0.1f);
        host.StepSeconds(0.2f);
        Assert.True(bad.IsKilled);
        Assert.True(good.IsComplete);
        Assert.Contains(capture, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void PausedTweenHoldsAndResumesWhereItWas()
    {
        var tween = node.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear);
        host.StepSeconds(0.25f);
        tween.Pause();
        host.StepSeconds(1f);
        Assert.Equal(0.25f, node.LocalPosition.X, 3);
        // A paused tween stays active but is not playing, so IsActive alone does not tell whether
        // it is moving.
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        tween.Play();
        // 0.25 s before the pause and 0.75 s after it make up the full second. Time spent paused
        // does not count.
        host.StepSeconds(0.75f);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void TintAndMaterialTweensReachTheirTargets()
    {
        var renderer = node.AddComponent<SpriteRenderer>();
        var material = new Material();
        renderer.TweenTint(new Color(0f, 0f, 0f, 0f), 0.2f);
        // A material has no node to lead to a world, so the world is passed in.
        material.TweenFloat("_Level", 1f, 0.2f, World);
        host.StepSeconds(0.3f);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), renderer.Tint);
        Assert.Equal(1f, material.GetFloat("_Level"));
    }

    [Fact]
    public void NodeOutsideAnySceneCannotBeTweened()
    {
        var template = new SceneNode("template");
        // The call itself throws, so the mistake shows where it is made and not in a later frame.
        Assert.Throws<InvalidOperationException>(() => template.TweenScale(1f, 1f));
    }

    private static IEnumerator<Wait> WaitOn(FrameWait wait, Action after)
    {
        yield return wait;
        after();
    }

    private static IEnumerator<Wait> YieldTween(Tween tween, Action after)
    {
        // Yields the tween itself, unlike WaitOn, so the test covers using a tween directly as a
        // wait.
        yield return tween;
        after();
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the tests a component on which to start frame tasks.
    /// </summary>
    internal sealed class Holder : SceneComponent;

    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= epsilon;

        /// <summary>
        /// Constant because values within the tolerance must share a hash, and no hash of the
        /// number could promise that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
