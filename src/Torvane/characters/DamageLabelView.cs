using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The floating number shown over a character that is hit (in the authored colour) or healed
/// (in green). <see cref="Init"/> writes the number, grows the text while it rises and drifts,
/// fades it out near the end, and destroys the label; each label serves one number.
/// </summary>
public sealed class DamageLabelView : SceneComponent
{
    public static readonly Color HealColor = new(0.46f, 1f, 0.36f, 1f);

    /// <summary>The text element; its local position, scale and colour are animated. Required.</summary>
    public WorldText text = null!;

    /// <summary>Local Y the text moves to, in scene units.</summary>
    public float YDisplacement = 0.8f;

    /// <summary>Local X the text moves to.</summary>
    public float XDisplacement = 0.1f;

    /// <summary>Seconds the whole animation lasts.</summary>
    [ValueRange(0, 60)]
    public float AnimationDuration = 0.8f;

    public EasingCurve? YEase;
    public EasingCurve? XEase;
    public EasingCurve? ScaleEase;

    [ValueRange(0, 100)]
    public float TargetScale = 1.5f;

    [ValueRange(0, 100)]
    public float InitialScale = 0.5f;

    /// <summary>Fraction of <see cref="AnimationDuration"/> after which the fade begins.</summary>
    [ValueRange(0, 1)]
    public float FadeOutStartDelayPercentage = 0.9f;

    public EasingCurve? FadeOutEase;

    /// <summary>How much larger the number is drawn, from start to end, while the text is enlarged.</summary>
    public float LargeTextScale = 1.4f;

    private WorldText textMesh = null!;

    protected override void OnStart() => textMesh = text.Node.GetComponent<WorldText>()!;

    /// <summary>Shows <paramref name="value"/> (a heal with a plus sign, "+3") and plays the
    /// animation; the task ends once the label has been destroyed.</summary>
    public FrameTask Init(int value, bool isHeal) => StartTask(Animate(value, isHeal));

    private IEnumerator<Wait> Animate(int value, bool isHeal)
    {
        // A heal says so with its sign as well as its colour.
        var number = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Text = isHeal ? "+" + number : number;
        if (isHeal)
            text.Color = HealColor;
        var d = AnimationDuration;
        var p = FadeOutStartDelayPercentage;
        var node = text.Node;
        var tweens = World!.Tweens;
        var sequence = tweens.Sequence();
        sequence.Insert(0f, node.TweenLocalPositionX(XDisplacement, d).SetEase(XEase));
        sequence.Insert(0f, node.TweenLocalPositionY(YDisplacement, d).SetEase(YEase));
        // The fade reads the colour through the text component found at start-up, which has run
        // by the time the fade begins.
        sequence.Insert(p * d, tweens.To(ReadColor, WriteColor, new Color(0f, 0f, 0f, 0f), (1f - p) * d).SetEase(FadeOutEase));
        // Large text draws the number larger all along.
        var size = World!.UI.IsTextEnlarged ? LargeTextScale : 1f;
        node.LocalScale = new System.Numerics.Vector3(InitialScale * size);
        sequence.Insert(0f, node.TweenScale(TargetScale * size, d).SetEase(ScaleEase));
        text.Layer = DrawLayers.UI;
        var finished = false;
        sequence.OnComplete(() =>
        {
            finished = true;
            Node.Destroy();
        });
        while (!finished)
            yield return Wait.NextFrame;
    }

    private Color ReadColor() => (textMesh ?? text).Color;

    private void WriteColor(Color color) => (textMesh ?? text).Color = color;
}
