/*
 * Checks the functions that turn linear progress into eased progress. One test holds each value of
 * the enum to the same rules at and beyond the ends, and the others pin known points and the
 * overshoot of OutBack.
 */
namespace Torvane.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added value is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
            data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndClampsProgress(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        // NaN fails every ordered comparison, so a plain range clamp would let it through; 0 is
        // expected instead.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // Continuous at the ends: no curve jumps right after 0 or right before 1.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Default must match InOutQuad, which gives 2t² = 0.125 at 0.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.Default, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void OutBackOvershootsBeforeSettling()
    {
        var peak = 0f;
        for (var t = 0f; t <= 1f; t += 0.01f)
            peak = Math.Max(peak, Easing.Evaluate(Ease.OutBack, t));
        // A peak above 1 is the overshoot, and the upper bound limits it to a fifth.
        Assert.InRange(peak, 1.05f, 1.2f);
    }
}
