using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// A timed interpolation of one value (a node's position or scale, a colour, a material
/// property, or anything with a getter and a setter), made by a <see cref="TweenRunner"/> or the
/// creation extensions and stepped by the runner once a frame on game time.
/// <para>Timing: a tween plays as soon as it is made. It is first advanced in the frame after
/// the one that made it, so a tween of 0.25 s made in frame N ends in the frame whose game time
/// is 0.25 s later. Its start value is read when it begins, that is once its delay is over (or
/// when a sequence reaches it), not when it is made.</para>
/// <para>A duration of zero, a negative duration or NaN makes an instant tween: on its first
/// update (after its delay) it takes its end value and completes. The same holds for a
/// speed-based tween with zero distance or a speed of zero or less. This is the same in every
/// build.</para>
/// <para>States: active (playing or paused) until it completes or is killed. <see cref="Kill"/>
/// with <c>complete: false</c> cancels (the value stays where it is, no completion callback);
/// with <c>complete: true</c> it jumps to the end value and runs the completion callback. A
/// tween whose target node is destroyed is cancelled. A frame task can wait on it with
/// <c>yield return tween</c> (or <see cref="WaitForCompletion"/>): the wait ends once the tween
/// is no longer active, whether it completed or was killed.</para>
/// </summary>
public class Tween : FrameWait
{
    private readonly TweenRunner runner;
    private TweenProperty property;
    private object? target;
    private object? getter;
    private object? setter;
    private string? propertyName;
    private Vector4 startValue;
    private Vector4 endValue;
    private float durationOrSpeed;
    private float resolvedDuration;
    private bool speedBased;
    private float delay;
    private int loops = 1;
    private LoopType loopType;
    private Ease ease = Ease.Default;
    private EasingCurve? curve;
    private Action? onComplete;
    private TweenState state;

    internal Tween(TweenRunner runner) => this.runner = runner;

    /// <summary>The runner that steps this tween.</summary>
    public TweenRunner Runner => runner;

    /// <summary>The node whose destruction cancels this tween, if any.</summary>
    public SceneNode? LinkedNode { get; private set; }

    /// <summary>True until the tween completes or is killed, also while paused or in its delay.</summary>
    public bool IsActive => state == TweenState.Active;

    /// <summary>True while the tween is active and not paused.</summary>
    public bool IsPlaying => state == TweenState.Active && !IsPaused;

    /// <summary>True once the tween has run to its end, or was killed with completion.</summary>
    public bool IsComplete => state == TweenState.Completed;

    /// <summary>True once the tween was cancelled: killed without completion, by its node's
    /// destruction, or by a failure in its setter or callback.</summary>
    public bool IsKilled => state == TweenState.Killed;

    public bool IsPaused { get; private set; }

    /// <summary>True once the tween has begun: its delay is over and it read its start value.</summary>
    public bool HasStarted { get; private protected set; }

    /// <summary>Seconds of one cycle. For a speed-based tween this is known once it has begun;
    /// before that it is the speed.</summary>
    public virtual float Duration => speedBased && !HasStarted ? durationOrSpeed : resolvedDuration;

    public float Delay => delay;

    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public bool IsSpeedBased => speedBased;

    /// <summary>Seconds from the start of the tween (its delay included) to its end; infinite
    /// for endless loops.</summary>
    public float TotalDuration => loops < 0 ? float.PositiveInfinity : delay + Math.Max(Duration, 0f) * loops;

    /// <summary>Seconds this tween has advanced so far, its delay included.</summary>
    public float Elapsed => (float)ElapsedTime;

    /// <summary>Time is summed in double so that many small frames add up to their total.</summary>
    internal double ElapsedTime { get; set; }

    /// <summary>Seconds by which a tween may fall short of its end and still count as ended, so
    /// that frame times that do not add up exactly in binary do not cost an extra frame.</summary>
    internal const double EndTolerance = 1e-5;

    /// <summary>When true the tween advances on unscaled time: the time scale and the game speed
    /// do not affect it, a pause stops it.</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>The sequence this tween was put into, if any; the sequence then drives it.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Where a sequence starts this tween, in seconds from the sequence's start.</summary>
    internal float SequenceStart { get; set; }

    /// <summary>Set by a sequence once this child has reached its end in the current cycle.</summary>
    internal bool CycleDone { get; set; }

    /// <summary>Frame in which the tween was made; the runner leaves it alone in that frame.</summary>
    internal long AddedFrame { get; set; }

    // NOTE: a tween is a FrameWait so that a frame task can `yield return` it directly.
    public override bool keepWaiting => state == TweenState.Active;

    internal void Configure(TweenProperty kind, object? target, object? getter, object? setter, Vector4 end, float duration, string? name = null)
    {
        property = kind;
        this.target = target;
        this.getter = getter;
        this.setter = setter;
        propertyName = name;
        endValue = end;
        durationOrSpeed = duration;
        resolvedDuration = duration;
        LinkedNode = target switch
        {
            SceneNode node => node,
            SceneComponent component => component.Node,
            _ => null,
        };
    }

    /// <summary>Chooses a named easing. Replaces an easing curve set before.</summary>
    public virtual Tween SetEase(Ease ease)
    {
        ThrowIfStarted();
        this.ease = ease;
        curve = null;
        return this;
    }

    /// <summary>Shapes the tween by an authored curve; null goes back to the named easing.</summary>
    public virtual Tween SetEase(EasingCurve? curve)
    {
        ThrowIfStarted();
        this.curve = curve;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before beginning (once, not before every loop).
    /// Zero or less means no delay.</summary>
    public Tween SetDelay(float seconds)
    {
        ThrowIfStarted();
        delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all (-1 forever; 0 counts as 1).</summary>
    public virtual Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        ThrowIfStarted();
        if (loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (forever) or a count.");
        if (Parent is not null && loops < 0)
            throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
        this.loops = loops == 0 ? 1 : loops;
        loopType = type;
        return this;
    }

    /// <summary>Reads the duration argument as a speed in units per second: the tween then lasts
    /// the distance between its start and end values divided by that speed.</summary>
    public virtual Tween SetSpeedBased(bool speedBased = true)
    {
        ThrowIfStarted();
        if (speedBased && Parent is not null)
            throw new InvalidOperationException("A tween inside a sequence cannot be speed-based: the sequence needs its length up front.");
        this.speedBased = speedBased;
        return this;
    }

    /// <summary>Advances the tween on real time instead of game time.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Cancels the tween when <paramref name="node"/> is destroyed.</summary>
    public Tween SetLink(SceneNode? node)
    {
        LinkedNode = node;
        return this;
    }

    /// <summary>Adds <paramref name="action"/> to what runs when the tween completes (not when it
    /// is cancelled). Callbacks run in the order they were added.</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        onComplete += action;
        return this;
    }

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    /// <summary>Resumes a paused tween; a playing tween is left as it is.</summary>
    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>A wait for a frame task that ends once the tween is no longer active.</summary>
    public FrameWait WaitForCompletion() => this;

    /// <summary>Ends the tween. Without <paramref name="complete"/> it is cancelled: the value
    /// stays where it is and no completion callback runs. With it, the value jumps to where the
    /// tween would end (for endless loops: the end of the current cycle) and the completion
    /// callbacks run. A tween that is no longer active is left alone. Killing a tween inside a
    /// sequence takes it out of the sequence's play.</summary>
    public void Kill(bool complete = false)
    {
        if (state != TweenState.Active)
            return;
        if (!complete)
        {
            Cancel();
            return;
        }
        try
        {
            JumpToEnd();
        }
        catch (Exception exception)
        {
            runner.Log.Exception(exception, "Completing a killed tween failed");
            Cancel();
            return;
        }
        Finish();
    }

    /// <summary>Advances to <paramref name="time"/> seconds from the tween's start (its delay
    /// included) and applies the value there. Returns true when that is at or past its end, in
    /// which case the end value has been applied.</summary>
    internal virtual bool Render(double time)
    {
        var position = time - delay;
        if (position < -EndTolerance)
            return false;
        position = Math.Max(position, 0d);
        if (!HasStarted)
            Begin();
        var cycle = resolvedDuration;
        if (!(cycle > 0f))
        {
            ApplyCycle(loops >= 0 ? loops - 1 : 0, 1f);
            return loops >= 0;
        }
        if (loops >= 0 && position >= (double)cycle * loops - EndTolerance)
        {
            ApplyCycle(loops - 1, 1f);
            return true;
        }
        var index = (int)Math.Min(Math.Floor(position / cycle), int.MaxValue - 1);
        var local = (float)((position - (double)index * cycle) / cycle);
        ApplyCycle(index, local);
        return false;
    }

    /// <summary>Puts the value back where the tween began (a sequence restarting its loop).</summary>
    internal virtual void Rewind()
    {
        CycleDone = false;
        if (HasStarted)
            ApplyCycle(0, 0f);
    }

    /// <summary>Applies the final value: the end of the last cycle, or of the current one when looping forever.</summary>
    internal virtual void JumpToEnd()
    {
        if (!HasStarted)
            Begin();
        if (loops >= 0)
        {
            ApplyCycle(loops - 1, 1f);
            return;
        }
        var cycle = resolvedDuration;
        var index = cycle > 0f ? (int)Math.Min(Math.Floor(Math.Max(ElapsedTime - delay, 0d) / cycle), int.MaxValue - 1) : 0;
        ApplyCycle(index, 1f);
    }

    /// <summary>Marks the tween complete and runs its completion callbacks.</summary>
    internal void Finish()
    {
        if (state != TweenState.Active)
            return;
        state = TweenState.Completed;
        OnFinished(true);
        RunCompletion();
    }

    /// <summary>Runs the completion callbacks without changing the state (a sequence's child at the
    /// end of each cycle). A failing callback is logged and the rest still run.</summary>
    internal void RunCompletion()
    {
        var callbacks = onComplete;
        if (callbacks is null)
            return;
        if (callbacks.HasSingleTarget)
        {
            Invoke(callbacks);
            return;
        }
        foreach (var callback in Delegate.EnumerateInvocationList(callbacks))
            Invoke(callback);
    }

    private void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            runner.Log.Exception(exception, "Tween completion callback failed");
        }
    }

    /// <summary>Marks the tween complete without running its callbacks (the children of a
    /// sequence that completes; their callbacks ran as each reached its end).</summary>
    internal void MarkCompleted()
    {
        if (state != TweenState.Active)
            return;
        state = TweenState.Completed;
        OnFinished(true);
    }

    /// <summary>Cancels without completion.</summary>
    internal void Cancel()
    {
        if (state != TweenState.Active)
            return;
        state = TweenState.Killed;
        OnFinished(false);
    }

    /// <summary>Called once as the tween leaves the active state.</summary>
    private protected virtual void OnFinished(bool completed)
    {
    }

    /// <summary>Reads the start value and, for a speed-based tween, works out its duration.</summary>
    private void Begin()
    {
        HasStarted = true;
        startValue = Read();
        if (speedBased)
        {
            var distance = Vector4.Distance(startValue, endValue);
            resolvedDuration = durationOrSpeed > 0f && distance > 0f ? distance / durationOrSpeed : 0f;
        }
        else
        {
            resolvedDuration = durationOrSpeed > 0f ? durationOrSpeed : 0f;
        }
    }

    private void ApplyCycle(int index, float progress)
    {
        if (property == TweenProperty.None)
            return;
        var from = startValue;
        var to = endValue;
        switch (loopType)
        {
            case LoopType.Yoyo when (index & 1) == 1:
                progress = 1f - progress;
                break;
            case LoopType.Incremental when index > 0:
                var change = (endValue - startValue) * index;
                from += change;
                to += change;
                break;
        }
        var eased = curve is not null ? curve.Evaluate(progress) : Easing.Evaluate(ease, progress);
        // This form gives exactly `from` at 0 and exactly `to` at 1.
        Write(from * (1f - eased) + to * eased);
    }

    private Vector4 Read()
    {
        switch (property)
        {
            case TweenProperty.CustomFloat:
                return new Vector4(((Func<float>)getter!)(), 0f, 0f, 0f);
            case TweenProperty.CustomVector:
                return new Vector4(((Func<Vector3>)getter!)(), 0f);
            case TweenProperty.CustomColor:
                return FromColor(((Func<Color>)getter!)());
            case TweenProperty.Position:
                return new Vector4(((SceneNode)target!).Position, 0f);
            case TweenProperty.LocalPosition:
                return new Vector4(((SceneNode)target!).LocalPosition, 0f);
            case TweenProperty.LocalX:
                return new Vector4(((SceneNode)target!).LocalPosition.X, 0f, 0f, 0f);
            case TweenProperty.LocalY:
                return new Vector4(((SceneNode)target!).LocalPosition.Y, 0f, 0f, 0f);
            case TweenProperty.LocalScale:
                return new Vector4(((SceneNode)target!).LocalScale, 0f);
            case TweenProperty.ScaleX:
                return new Vector4(((SceneNode)target!).LocalScale.X, 0f, 0f, 0f);
            case TweenProperty.ScaleY:
                return new Vector4(((SceneNode)target!).LocalScale.Y, 0f, 0f, 0f);
            case TweenProperty.Tint:
                return FromColor(((SpriteRenderer)target!).Tint);
            case TweenProperty.MaterialFloat:
                return new Vector4(((Material)target!).GetFloat(propertyName!), 0f, 0f, 0f);
            default:
                return default;
        }
    }

    private void Write(Vector4 value)
    {
        switch (property)
        {
            case TweenProperty.CustomFloat:
                ((Action<float>)setter!)(value.X);
                break;
            case TweenProperty.CustomVector:
                ((Action<Vector3>)setter!)(new Vector3(value.X, value.Y, value.Z));
                break;
            case TweenProperty.CustomColor:
                ((Action<Color>)setter!)(ToColor(value));
                break;
            case TweenProperty.Position:
                ((SceneNode)target!).Position = new Vector3(value.X, value.Y, value.Z);
                break;
            case TweenProperty.LocalPosition:
                ((SceneNode)target!).LocalPosition = new Vector3(value.X, value.Y, value.Z);
                break;
            case TweenProperty.LocalX:
            {
                var node = (SceneNode)target!;
                node.LocalPosition = node.LocalPosition with { X = value.X };
                break;
            }
            case TweenProperty.LocalY:
            {
                var node = (SceneNode)target!;
                node.LocalPosition = node.LocalPosition with { Y = value.X };
                break;
            }
            case TweenProperty.LocalScale:
                ((SceneNode)target!).LocalScale = new Vector3(value.X, value.Y, value.Z);
                break;
            case TweenProperty.ScaleX:
            {
                var node = (SceneNode)target!;
                node.LocalScale = node.LocalScale with { X = value.X };
                break;
            }
            case TweenProperty.ScaleY:
            {
                var node = (SceneNode)target!;
                node.LocalScale = node.LocalScale with { Y = value.X };
                break;
            }
            case TweenProperty.Tint:
                ((SpriteRenderer)target!).Tint = ToColor(value);
                break;
            case TweenProperty.MaterialFloat:
                ((Material)target!).SetFloat(propertyName!, value.X);
                break;
        }
    }

    private static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private protected void ThrowIfStarted()
    {
        if (HasStarted)
            throw new InvalidOperationException("A tween cannot be reconfigured once it has begun.");
    }

    public override string ToString() => $"Tween {property} ({state}{(IsPaused ? ", paused" : "")}, {Elapsed:0.###}/{TotalDuration:0.###} s)";

    private enum TweenState : byte
    {
        Active,
        Completed,
        Killed,
    }
}
