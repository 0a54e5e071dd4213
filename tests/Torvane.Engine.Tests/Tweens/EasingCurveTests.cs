/*
 * Checks curves built from keyframes: their values at and between keys, their slopes, and what
 * they return outside the keys or with too few of them. The last test gives a curve to a position
 * tween in a headless world and steps time to see that the node follows it; the others evaluate
 * curves directly.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.Tweens;

public sealed class EasingCurveTests
{
    [Theory]
    // Flat tangents at both ends give the smoothstep 3t² − 2t³.
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void TwoFlatKeysMakeASmoothStep(float t, float expected) =>
        Assert.Equal(expected, EasingCurve.EaseInOut().Evaluate(t), 5);

    [Fact]
    public void CurvePassesThroughItsKeysWithTheirSlopesAndHoldsOutsideThem()
    {
        // Up to 1.2 at 0.6 and back to 1 at 1: an overshoot authored by hand.
        var curve = new EasingCurve(
            new Keyframe(0f, 0f, 0f, 2f),
            new Keyframe(0.6f, 1.2f, 0f, 0f),
            new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1.2f, curve.Evaluate(0.6f), 5);
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(2f));
        // Slope near the first key is its out-tangent.
        Assert.Equal(2f, curve.Evaluate(1e-3f) / 1e-3f, 1);
        // Between 0.6 and 1 with flat tangents the curve stays between the two values.
        for (var t = 0.61f; t < 1f; t += 0.05f)
            Assert.InRange(curve.Evaluate(t), 1f, 1.2f);
    }

    [Fact]
    public void UnitTangentsGiveAStraightLine()
    {
        // The step of 0.125 is exact in binary, so the loop reaches t = 1 exactly and tests that
        // end too.
        var curve = EasingCurve.Linear();
        for (var t = 0f; t <= 1f; t += 0.125f)
            Assert.Equal(t, curve.Evaluate(t), 5);
    }

    [Fact]
    public void DegenerateCurvesAreLinearOrConstantAndUnsortedKeysCountInTimeOrder()
    {
        // With no keys the input comes back unchanged; with one key its value holds even before
        // its time.
        Assert.Equal(0.3f, new EasingCurve().Evaluate(0.3f));
        Assert.Equal(0.7f, new EasingCurve(new Keyframe(0.5f, 0.7f)).Evaluate(0.1f));
        // These keys name no tangents, and matching EaseInOut shows that they default to flat.
        var unsorted = new EasingCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f));
        Assert.Equal(EasingCurve.EaseInOut().Evaluate(0.25f), unsorted.Evaluate(0.25f), 6);
    }

    [Fact]
    public void TweenShapedByACurveFollowsItAndEndsOnTarget()
    {
        var host = new HeadlessHost(new WorldSettings { Log = new Log { Writer = null } });
        var node = new SceneNode("hero");
        host.World.Place(node);
        var curve = EasingCurve.EaseInOut();
        var tween = node.TweenPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(curve);
        host.StepSeconds(0.25f, 0.125f);
        // A quarter of the one-second tween is progress 0.25, where the curve gives 0.15625, so X
        // should be 0.625.
        Assert.Equal(4f * curve.Evaluate(0.25f), node.Position.X, 4);
        host.StepSeconds(0.75f, 0.125f);
        Assert.True(tween.IsComplete);
        Assert.Equal(4f, node.Position.X);
    }
}
