/*
 * Computes tween easing without state, so the result depends only on the arguments. Evaluate
 * settles NaN and both ends first, and only progress strictly between 0 and 1 reaches the switch,
 * where each ease has its formula. In-out eases use one formula below 0.5 and another from there
 * on, meeting at one half. The three bounce eases share OutBounce, mirrored or halved as needed.
 */
namespace Torvane.Engine;

/// <summary>
/// Easing as a pure function of progress: <see cref="Evaluate"/> maps progress 0..1 to eased
/// progress, which is exactly 0 at 0 and exactly 1 at 1 for every <see cref="Ease"/>. Back
/// and elastic curves leave 0..1 in between.
/// </summary>
public static class Easing
{
    /// <summary>The ease every tween uses unless it is given another.</summary>
    public const Ease DefaultEase = Ease.InOutQuad;

    /// <summary>
    /// Makes InBack dip to about -0.1 near t = 0.42, and OutBack peak near 1.1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// About 2.595; larger because each in-out half is scaled to half height, which brings the
    /// overshoot back to about 0.1.
    /// </summary>
    private const float BackInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplies 10t inside the sine, so one oscillation spans 0.3 of progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>Eased progress of <paramref name="ease"/> at <paramref name="t"/>; progress is
    /// clamped to 0..1 and NaN counts as 0.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Negated so that NaN, which fails every comparison, also returns 0; t <= 0f would let it
        // through.
        if (!(t > 0f))
            return 0f;
        // Needed for exact ends: the OutExpo formula alone gives about 0.999 at 1.
        if (t >= 1f)
            return 1f;
        // Default recurses once, so DefaultEase must never be Ease.Default. An undefined ease
        // throws only here, not at the ends.
        return ease switch
        {
            Ease.Default => Evaluate(DefaultEase, t),
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
            Ease.InQuart => Square(t * t),
            Ease.OutQuart => 1f - Square(Square(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Square(t * t) : 1f - 8f * Square(Square(1f - t)),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - Square(t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Square(2f * t))) / 2f
                : (MathF.Sqrt(1f - Square(-2f * t + 2f)) + 1f) / 2f,
            Ease.InBack => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
            Ease.OutBack => 1f + Square(t - 1f) * ((BackOvershoot + 1f) * (t - 1f) + BackOvershoot),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                : (Square(2f * t - 2f) * ((BackInOut + 1f) * (2f * t - 2f) + BackInOut) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas of equal curvature, each meeting the next at 1. Expects t in 0..1; t = 0.5
    /// takes the second arc and gives 0.765625.
    /// </summary>
    private static float OutBounce(float t)
    {
        // Equals d squared, so the first arc reaches exactly 1 at t = 1/d; change both together.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
            return n * Square(t - 1.5f / d) + 0.75f;
        if (t < 2.5f / d)
            return n * Square(t - 2.25f / d) + 0.9375f;
        return n * Square(t - 2.625f / d) + 0.984375f;
    }
}
