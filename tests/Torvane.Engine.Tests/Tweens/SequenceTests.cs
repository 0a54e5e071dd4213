/*
 * Checks how a tween sequence places its children in time, runs them and ends. A test builds a
 * sequence from the world's tween runner, advances the headless host by chosen amounts of time,
 * and compares the values, flags and callback order with hand-computed ones. xUnit makes a new
 * instance of the class for each test case, so the host, its world and the node in the scene are
 * not shared between cases. Time moves only when the host is stepped, so children must be added
 * before the first step.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    private readonly HeadlessHost host = new(new WorldSettings { Log = new Log { Writer = null } });
    private readonly SceneNode node;

    public SequenceTests()
    {
        node = new SceneNode("label");
        // The node has to be in a scene before a test tweens it, because making a tween on a node
        // outside any scene throws.
        host.World.Scenes.CreateScene("Test").AddRoot(node);
    }

    private TweenRunner Tweens => host.World.Tweens;

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1f)]
    [InlineData(0f)]
    public void InsertedChildrenStartAtTheirTimesAndReadTheirStartValuesThen(float fadeStart)
    {
        // A floating number: moves and growth over the whole second, a fade over the rest after fadeStart.
        const float d = 1f;
        // The fade tween reads and writes this local through its getter and setter, so the test
        // can change it midway like a property of the node.
        var color = new Color(1f, 0f, 0f);
        var colorAtFadeStart = default(Color);
        node.LocalScale = new Vector3(0.5f);
        var completed = 0;
        // The fade's getter is an assignment that also yields the colour, so it records the value
        // read as the start. The fade lasts what is left after fadeStart: 0.1 s for 0.9, nothing
        // for 1, and the full second for 0.
        var sequence = Tweens.Sequence()
            .Insert(0f, node.TweenLocalPositionX(0.1f, d).SetEase(Ease.Linear))
            .Insert(0f, node.TweenLocalPositionY(0.8f, d).SetEase(Ease.Linear))
            .Insert(fadeStart * d, Tweens.To(() => colorAtFadeStart = color, c => color = c, Color.Clear, (1f - fadeStart) * d))
            .Insert(0f, node.TweenScale(1.5f, d).SetEase(Ease.Linear));
        sequence.OnComplete(() => completed++);
        // The length is the latest end among the children, not their sum: 0.9 + 0.1, 1 + 0 and 0 +
        // 1 all give 1.
        Assert.Equal(d, sequence.Duration);

        host.StepSeconds(0.5f);
        // Halfway through, the linear moves stand at 0.1 × 0.5 = 0.05 and 0.8 × 0.5 = 0.4, and the
        // scale is midway between 0.5 and 1.5.
        Assert.Equal(new Vector3(0.05f, 0.4f, 0f), node.LocalPosition, new VectorTolerance(1e-4f));
        Assert.Equal(1f, node.LocalScale.X, 4);
        // Fades starting at 0.9 or 1 must not have touched the colour yet. The one starting at 0
        // is under way, and since it sets no ease only a range is checked.
        if (fadeStart > 0.5f)
            Assert.Equal(new Color(1f, 0f, 0f), color);
        else
            Assert.InRange(color.A, 0.01f, 0.99f);

        color = new Color(0f, 0f, 1f); // the fade begins from whatever the colour is when it starts
        host.StepSeconds(0.5f);
        Assert.Equal(1, completed);
        Assert.True(sequence.IsComplete);
        Assert.Equal(Color.Clear, color);
        Assert.Equal(new Vector3(0.1f, 0.8f, 0f), node.LocalPosition);
        Assert.Equal(new Vector3(1.5f), node.LocalScale);
        // Only the late fades can have read blue. The fade starting at 0 took its start value
        // before the colour was changed.
        if (fadeStart > 0.5f)
            Assert.Equal(new Color(0f, 0f, 1f), colorAtFadeStart);
    }

    [Fact]
    public void AppendPlacesAfterEverythingSoFarIncludingIntervalsAndCallbacksFireAtTheirTimes()
    {
        var log = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(Tweens.Interval(0.5f).OnComplete(() => log.Add("a")))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("b"))
            .Append(Tweens.Interval(0.25f).SetDelay(0.25f).OnComplete(() => log.Add("c")))
            .Join(Tweens.Interval(0.1f).OnComplete(() => log.Add("joined")));
        sequence.OnComplete(() => log.Add("done"));
        // The interval ends at 0.5, the gap at 0.75, and the callback takes no time. The next
        // child needs 0.25 of delay plus 0.25 of running, so it ends at 1.25. The joined one
        // starts with it at 0.75 and is over by 0.85, so it adds nothing.
        Assert.Equal(1.25f, sequence.Duration, 5);

        host.StepSeconds(0.5f);
        Assert.Equal(["a"], log);
        host.StepSeconds(0.25f);
        Assert.Equal(["a", "b"], log);
        host.StepSeconds(0.1f);
        Assert.Equal(["a", "b", "joined"], log);
        host.StepSeconds(0.4f);
        // The last child and the sequence end at the same moment, and the child's callback must
        // come first.
        Assert.Equal(["a", "b", "joined", "c", "done"], log);
    }

    [Fact]
    public void RestartLoopForeverRunsFromTheFirstStartValueEveryCycle()
    {
        var material = new Material();
        material.SetFloat("_Level", 0.2f);
        var sequence = Tweens.Sequence()
            .Append(material.TweenFloat("_Level", 1f, 2f, host.World).SetEase(Ease.Linear));
        // A count of -1 means the sequence repeats without end.
        sequence.SetLoops(-1, LoopType.Restart);

        host.StepSeconds(1f, 0.25f);
        // One second is half of the two-second cycle: 0.2 + 0.8 × 0.5 = 0.6.
        Assert.Equal(0.6f, material.GetFloat("_Level"), 4);
        host.StepSeconds(1.5f, 0.25f);
        // At 2.5 s the second cycle is a quarter done: 0.2 + 0.8 × 0.25 = 0.4. Had the cycle
        // started from the value left by the first, the level would have stayed at 1.
        Assert.Equal(0.4f, material.GetFloat("_Level"), 4);
        // Twenty seconds are ten whole cycles, so the level must come back to the same 0.4 without
        // drift.
        host.StepSeconds(20f, 0.25f);
        Assert.True(sequence.IsPlaying);
        Assert.Equal(0.4f, material.GetFloat("_Level"), 4);
    }

    [Fact]
    public void LoopingSequencePutsLateChildrenBackBeforeEachCycle()
    {
        var a = 0f;
        var b = 0f;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.5f));
        sequence.SetLoops(2);
        host.StepSeconds(0.75f, 0.25f);
        // At 0.75 s the first child has ended and the second is half done.
        Assert.Equal((1f, 0.5f), (a, b));
        host.StepSeconds(0.5f, 0.25f);
        // At 1.25 s the second cycle is 0.25 s old. Here b must already be 0 although its own turn
        // comes only at 1.5 s, so the reset happens at the start of the cycle and not when the
        // child starts.
        Assert.Equal((0.5f, 0f), (a, b));
        host.StepSeconds(0.75f, 0.25f);
        Assert.True(sequence.IsComplete);
        Assert.Equal((1f, 1f), (a, b));
    }

    [Fact]
    public void KillWithCompleteFinishesEveryChildAndKillWithoutCancelsThem()
    {
        var finished = new List<string>();
        var x = 0f;
        var y = 0f;
        var completing = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 1f).OnComplete(() => finished.Add("x")))
            .Append(Tweens.To(() => y, v => y = v, 2f, 1f).OnComplete(() => finished.Add("y")));
        completing.OnComplete(() => finished.Add("sequence"));
        var cancelled = Tweens.Sequence().Append(node.TweenScale(3f, 1f).OnComplete(() => finished.Add("scale")));
        // At this point x is half done and y has not started, so completing must also run a child
        // whose turn never came.
        host.StepSeconds(0.5f);

        completing.Kill(complete: true);
        cancelled.Kill();
        // The extra time would expose a callback fired twice or a cancelled child that still runs.
        host.StepSeconds(2f);

        Assert.Equal(["x", "y", "sequence"], finished);
        Assert.Equal((1f, 2f), (x, y));
        Assert.All(completing.Children, c => Assert.True(c.IsComplete));
        Assert.True(cancelled.IsKilled);
        Assert.True(cancelled.Children[0].IsKilled);
        // The cancelled scale stays where it was between 1 and 3, neither put back nor finished.
        Assert.InRange(node.LocalScale.X, 1.01f, 2.99f);
    }

    [Fact]
    public void ChildWhoseNodeIsDestroyedDropsOutWhileTheSequenceGoesOn()
    {
        var other = new SceneNode("other");
        host.World.Place(other);
        var completed = false;
        var sequence = Tweens.Sequence()
            .Insert(0f, other.TweenScale(0f, 1f))
            .Insert(0f, node.TweenLocalPositionX(1f, 1f));
        sequence.OnComplete(() => completed = true);
        host.StepSeconds(0.25f);
        other.Destroy();
        // This brings the total to 1.25 s, past the one-second length, so the sequence must
        // complete even though one child was killed.
        host.StepSeconds(1f);
        Assert.True(sequence.Children[0].IsKilled);
        Assert.True(completed);
        Assert.Equal(1f, node.LocalPosition.X);
    }

    [Fact]
    public void SequenceRefusesWhatWouldMakeItsLengthUnknownOrChangeItAfterItBegan()
    {
        var sequence = Tweens.Sequence();
        // A speed-based child gets its length from a start value that is read only when it starts,
        // and an endless child has no length, so neither can be placed.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(node.TweenPosition(Vector3.One, 20f).SetSpeedBased()));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(node.TweenScale(2f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        var inner = node.TweenScaleX(2f, 1f);
        sequence.Append(inner);
        // Once appended, a tween belongs to that sequence: no other sequence may take it, and its
        // timing mode can no longer change.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => inner.SetSpeedBased());
        Assert.Throws<NotSupportedException>(() => sequence.SetLoops(2, LoopType.Yoyo));
        // One step is enough to begin the sequence, after which its children are fixed.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => sequence.Append(node.TweenScale(1f, 1f)));
    }

    [Fact]
    public void NestedSequenceAndChildWithItsOwnDelayAndLoopsKeepTheirTiming()
    {
        var ticks = 0;
        var value = 0f;
        var inner = Tweens.Sequence()
            .Append(Tweens.Interval(0.25f).SetLoops(2).OnComplete(() => ticks++))
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.5f).SetDelay(0.5f));
        var outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner);
        // The inner sequence lasts 2 × 0.25 for the loops, then 0.5 of delay and 0.5 of running,
        // 1.5 in all. The outer gap adds 0.5.
        Assert.Equal(2f, outer.Duration, 5);
        host.StepSeconds(1.5f, 0.25f);
        // The callback fires once after both loops, not once per loop. At 1.5 s the inner sequence
        // is 1 s old, just where the second child's delay ends, so the value is still 0.
        Assert.Equal(1, ticks);
        Assert.Equal(0f, value);
        host.StepSeconds(0.5f, 0.25f);
        Assert.True(outer.IsComplete);
        Assert.True(inner.IsComplete);
        Assert.Equal(1f, value);
    }

    private sealed class VectorTolerance(float epsilon) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= epsilon;

        /// <summary>
        /// Closeness within a tolerance is not transitive, so no hash of the value could agree with
        /// Equals. A constant keeps the rule that equal items have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
