using Torvane.Engine;

namespace Torvane;

/// <summary>The floating number shown over a character that is hit or healed.</summary>
public sealed class DamageLabelView : SceneComponent
{
    public float YDisplacement = 0.8f;
    public float XDisplacement = 0.1f;
    public float AnimationDuration = 0.8f;
    public EasingCurve? YEase;
    public EasingCurve? XEase;
    public EasingCurve? ScaleEase;
    public float TargetScale = 1.5f;
    public float InitialScale = 0.5f;
    public float FadeOutStartDelayPercentage = 0.9f;
    public EasingCurve? FadeOutEase;

    /// <summary>Shows <paramref name="value"/>, plays the animation and destroys the label; the
    /// task ends once the label is gone.</summary>
    public FrameTask Init(int value, bool isHeal) => StartTask(Animate(value, isHeal));

    private IEnumerator<Wait> Animate(int value, bool isHeal)
    {
        // Placeholder timing until the text element lands.
        _ = value;
        _ = isHeal;
        yield return Wait.ForSeconds(AnimationDuration);
        Node.Destroy();
    }
}
