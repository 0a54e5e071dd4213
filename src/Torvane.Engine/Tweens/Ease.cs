namespace Torvane.Engine;

/// <summary>
/// Named easing functions, so content can choose one by name. <see cref="Default"/> is the
/// easing a tween gets when nothing sets one: an in-out quadratic (slow start, slow stop),
/// which is deliberately a different curve from <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    Default = 0,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
