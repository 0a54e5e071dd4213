using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> when named triggers fire. Every
/// trigger is recorded in <see cref="FiredTriggers"/>, also one the controller does not know,
/// which is otherwise ignored.
/// <para>Rules: a trigger enters its state at once, stopping the effect of the state before and
/// putting back what that effect changed. While a one-shot plays, a trigger of a looping state
/// (such as "Idle" right after "Attack") waits until the one-shot ends; a trigger of another
/// one-shot interrupts it. Re-triggering the looping state that plays changes nothing. After a
/// final state nothing more plays.</para>
/// <para>Frames go to <see cref="Renderer"/> (by default the first sprite renderer on the node or
/// below it); effects move, scale and tint <see cref="EffectNode"/> (by default the renderer's
/// node). Keep the renderer on a child of the node that moves across the board, so effects and
/// movement do not fight over one position. Both run on game time.</para>
/// </summary>
public sealed class Animator : SceneComponent
{
    /// <summary>Triggers kept in <see cref="FiredTriggers"/>; older ones are dropped.</summary>
    public const int MaxRecordedTriggers = 256;

    public AnimatorController? Controller;

    /// <summary>Where frames are shown and flashes tint; found on start when unset.</summary>
    public SpriteRenderer? Renderer;

    /// <summary>The node effects animate; the renderer's node (or this node) when unset.</summary>
    public SceneNode? EffectNode;

    private readonly List<string> fired = new();
    private AnimationState? current;
    private AnimationState? pending;
    private float stateTime;
    private int frameIndex = -1;
    private bool oneShotRunning;
    private Tween? effect;
    private Vector3 effectBasePosition;
    private Vector3 effectBaseScale;
    private Color effectBaseTint;
    private bool restorePosition;
    private bool restoreScale;
    private bool restoreTint;

    /// <summary>Every trigger fired, oldest first (the last <see cref="MaxRecordedTriggers"/>).</summary>
    public IReadOnlyList<string> FiredTriggers => fired;

    /// <summary>The trigger of the state playing now, or null.</summary>
    public string? CurrentState => current?.Trigger;

    /// <summary>True while a one-shot state has not reached its end.</summary>
    public bool IsPlayingOneShot => oneShotRunning;

    public void ClearFired() => fired.Clear();

    /// <summary>Fires <paramref name="name"/>: records it and plays its state, if the controller has one.</summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (fired.Count >= MaxRecordedTriggers)
            fired.RemoveRange(0, fired.Count - MaxRecordedTriggers + 1);
        fired.Add(name);
        if (current is { Final: true })
            return;
        var state = Controller?.Find(name);
        if (state is null)
            return;
        if (oneShotRunning && state.Loop)
        {
            pending = state;
            return;
        }
        if (state.Loop && state == current)
            return;
        Enter(state);
    }

    protected override void OnStart()
    {
        Renderer ??= Node.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (current is null && Controller?.Find(Controller.DefaultState) is { } initial)
            Enter(initial);
    }

    protected override void OnUpdate()
    {
        var state = current;
        if (state is null || World is not { } world)
            return;
        stateTime += world.Time.DeltaTime;
        ShowFrame(state);
        if (!oneShotRunning || stateTime < state.Length)
            return;
        oneShotRunning = false;
        var next = pending ?? Controller?.Find(state.Next);
        pending = null;
        if (next is not null && !state.Final)
            Enter(next);
    }

    protected override void OnDestroyed() => StopEffect(restore: false);

    private void Enter(AnimationState state)
    {
        StopEffect(restore: true);
        current = state;
        pending = null;
        stateTime = 0f;
        frameIndex = -1;
        oneShotRunning = !state.Loop && state.Length > 0f;
        Renderer ??= Node?.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        ShowFrame(state);
        if (state.Effect != AnimationEffect.None && Node?.World is not null)
            StartEffect(state);
    }

    private void ShowFrame(AnimationState state)
    {
        var frames = state.Frames;
        if (frames is null || frames.Count == 0 || Renderer is null)
            return;
        var index = state.FrameRate > 0f ? (int)MathF.Floor(stateTime * state.FrameRate) : 0;
        index = state.Loop ? index % frames.Count : Math.Min(index, frames.Count - 1);
        if (index < 0)
            index = 0;
        if (index == frameIndex)
            return;
        frameIndex = index;
        Renderer.Sprite = frames[index];
    }

    private void StartEffect(AnimationState state)
    {
        var node = EffectNode ?? Renderer?.Node ?? Node;
        if (node is null || node.World is null)
            return;
        var d = Math.Max(state.Duration, 0f);
        var s = state.Strength;
        var ease = state.Ease;
        var tweens = node.World.Tweens;
        effectBasePosition = node.LocalPosition;
        effectBaseScale = node.LocalScale;
        var baseX = effectBasePosition.X;
        var kind = state.Effect;
        if (node.World.ReducedMotion)
        {
            // NOTE: with reduced motion nothing moves, squashes or pulses; a hit that would
            // shake shows as the short tint a flash gives, so it is still seen.
            kind = kind switch
            {
                AnimationEffect.Shake => AnimationEffect.Flash,
                AnimationEffect.Lunge or AnimationEffect.Squash or AnimationEffect.Pulse or AnimationEffect.Bob => AnimationEffect.None,
                _ => kind,
            };
        }
        switch (kind)
        {
            case AnimationEffect.Lunge:
                restorePosition = true;
                effect = tweens.Sequence()
                    .Append(node.TweenLocalPositionX(baseX + s, d / 2f).SetEase(ease))
                    .Append(node.TweenLocalPositionX(baseX, d / 2f).SetEase(ease));
                break;
            case AnimationEffect.Shake:
                restorePosition = true;
                effect = tweens.Sequence()
                    .Append(node.TweenLocalPositionX(baseX + s, d / 4f).SetEase(ease))
                    .Append(node.TweenLocalPositionX(baseX - s, d / 4f).SetEase(ease))
                    .Append(node.TweenLocalPositionX(baseX + s / 2f, d / 4f).SetEase(ease))
                    .Append(node.TweenLocalPositionX(baseX, d / 4f).SetEase(ease));
                break;
            case AnimationEffect.Squash:
                restoreScale = true;
                effect = tweens.Sequence()
                    .Append(node.TweenScale(effectBaseScale * new Vector3(1f + s, 1f - s, 1f), d / 2f).SetEase(ease))
                    .Append(node.TweenScale(effectBaseScale, d / 2f).SetEase(ease));
                break;
            case AnimationEffect.Pulse:
                restoreScale = true;
                effect = tweens.Sequence()
                    .Append(node.TweenScale(effectBaseScale * (1f + s), d / 2f).SetEase(ease))
                    .Append(node.TweenScale(effectBaseScale, d / 2f).SetEase(ease));
                break;
            case AnimationEffect.Flash when Renderer is { } flashed:
                restoreTint = true;
                effectBaseTint = flashed.Tint;
                effect = tweens.Sequence()
                    .Append(flashed.TweenTint(state.FlashColor, d / 2f).SetEase(ease))
                    .Append(flashed.TweenTint(effectBaseTint, d / 2f).SetEase(ease));
                break;
            case AnimationEffect.Shrink:
                restoreScale = true;
                effect = node.TweenScale(Vector3.Zero, d).SetEase(ease);
                break;
            case AnimationEffect.Fade when Renderer is { } faded:
                restoreTint = true;
                effectBaseTint = faded.Tint;
                effect = faded.TweenAlpha(0f, d).SetEase(ease);
                break;
            case AnimationEffect.ShrinkFade:
                restoreScale = true;
                var sequence = tweens.Sequence().Append(node.TweenScale(Vector3.Zero, d).SetEase(ease));
                if (Renderer is { } vanishing)
                {
                    restoreTint = true;
                    effectBaseTint = vanishing.Tint;
                    sequence.Join(vanishing.TweenAlpha(0f, d).SetEase(ease));
                }
                effect = sequence;
                break;
            case AnimationEffect.Bob:
                restorePosition = true;
                effect = node.TweenLocalPositionY(effectBasePosition.Y + s, d)
                    .SetEase(ease)
                    .SetLoops(-1, LoopType.Yoyo);
                break;
        }
        effect?.SetLink(node);
    }

    private void StopEffect(bool restore)
    {
        effect?.Kill();
        effect = null;
        var node = EffectNode ?? Renderer?.Node ?? Node;
        if (restore && node is { IsDestroyed: false })
        {
            if (restorePosition)
                node.LocalPosition = effectBasePosition;
            if (restoreScale)
                node.LocalScale = effectBaseScale;
            if (restoreTint && Renderer is { } renderer)
                renderer.Tint = effectBaseTint;
        }
        restorePosition = restoreScale = restoreTint = false;
    }
}
