namespace Torvane.Engine;

/// <summary>
/// What an <see cref="Animator"/> plays for one trigger: sprite frames at a frame rate, a
/// procedural effect, or both. A state that does not <see cref="Loop"/> is a one-shot: it lasts
/// <see cref="Length"/> seconds and then goes on to the state triggered meanwhile, or to
/// <see cref="Next"/>, or holds its last frame.
/// </summary>
public sealed class AnimationState
{
    /// <summary>The trigger that plays this state, for example "Attack".</summary>
    public string Trigger = "";

    /// <summary>Sprites shown in order on the animator's renderer; empty leaves the sprite alone.</summary>
    public List<Sprite> Frames = new();

    /// <summary>Frames per second.</summary>
    [ValueRange(0.01, 240)]
    public float FrameRate = 12f;

    /// <summary>Looping states repeat until another trigger; others play once.</summary>
    public bool Loop;

    public AnimationEffect Effect;

    /// <summary>Seconds the effect takes (for <see cref="AnimationEffect.Bob"/>, one way).</summary>
    [ValueRange(0, 60)]
    public float Duration = 0.3f;

    /// <summary>Size of the effect: world units for moves, a fraction for scale changes.</summary>
    [ValueRange(0, 10)]
    public float Strength = 0.25f;

    /// <summary>Colour of <see cref="AnimationEffect.Flash"/>.</summary>
    public Color FlashColor = new(1f, 0.35f, 0.35f);

    /// <summary>Easing of the effect's tweens.</summary>
    public Ease Ease = Ease.Default;

    /// <summary>The trigger a one-shot goes on to when it ends, if nothing was triggered while it
    /// played; empty holds the last frame.</summary>
    public string Next = "";

    /// <summary>A final state (a death) ignores every later trigger.</summary>
    public bool Final;

    /// <summary>Seconds a one-shot lasts: the longer of its frames and its effect.</summary>
    public float Length
    {
        get
        {
            var frames = Frames is { Count: > 0 } && FrameRate > 0f ? Frames.Count / FrameRate : 0f;
            var effect = Effect == AnimationEffect.None ? 0f : Math.Max(Duration, 0f);
            return Math.Max(frames, effect);
        }
    }
}
