namespace Torvane.Engine;

/// <summary>
/// A timeline of tweens. Each child starts at a time measured from the start of the sequence
/// (<see cref="Insert"/>, or after everything so far with <see cref="Append"/>) and the
/// sequence lasts until its last child or interval ends. Children begin (and read their start
/// values) when the sequence reaches them; children that start at the same time are applied in
/// the order they were added, so the later one wins on a shared property.
/// <para>A sequence loops only with <see cref="LoopType.Restart"/>: at the end of each cycle its
/// children are put back to their start values (latest first) and played again from the values
/// read the first time. Children may have delays and finite loops of their own, but must not
/// loop forever or be speed-based, since the sequence needs its length up front. A sequence
/// cannot change once it has begun. Killing a sequence kills its children the same way.</para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> children = new(4);
    private float appendTime;
    private float lastInsertTime;
    private float length;
    private int cycleIndex;

    internal Sequence(TweenRunner runner)
        : base(runner)
    {
    }

    public IReadOnlyList<Tween> Children => children;

    /// <summary>Seconds of one cycle of the sequence: the end of its last child or interval.</summary>
    public override float Duration => HasStarted ? length : ComputeLength();

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(appendTime, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the child added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastInsertTime, tween);

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atTime"/> seconds after
    /// the start of the sequence (a negative time counts as 0).</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (float.IsNaN(atTime) || float.IsInfinity(atTime))
            throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "A sequence time must be a finite number of seconds.");
        if (ReferenceEquals(tween, this))
            throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Runner != Runner)
            throw new InvalidOperationException("A sequence can only hold tweens of its own runner.");
        if (tween.Parent is not null)
            throw new InvalidOperationException("The tween is in a sequence already.");
        if (!tween.IsActive || tween.HasStarted)
            throw new InvalidOperationException("Only a tween that has not begun can join a sequence.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
        if (tween.IsSpeedBased)
            throw new InvalidOperationException("A tween inside a sequence cannot be speed-based: the sequence needs its length up front.");
        atTime = Math.Max(atTime, 0f);
        tween.Parent = this;
        tween.SequenceStart = atTime;
        var index = children.Count;
        while (index > 0 && children[index - 1].SequenceStart > atTime)
            index--;
        children.Insert(index, tween);
        lastInsertTime = atTime;
        appendTime = Math.Max(appendTime, atTime + Math.Max(tween.TotalDuration, 0f));
        return this;
    }

    /// <summary>Extends the sequence by <paramref name="seconds"/> of nothing after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        if (seconds > 0f)
            appendTime += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once the sequence has played everything added so far.</summary>
    public Sequence AppendCallback(Action action) => InsertCallback(appendTime, action);

    /// <summary>Runs <paramref name="action"/> when the sequence reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var marker = Runner.Interval(0f);
        marker.OnComplete(action);
        return Insert(atTime, marker);
    }

    public override Tween SetEase(Ease ease) =>
        throw new NotSupportedException("A sequence has no easing of its own; ease its children.");

    public override Tween SetEase(EasingCurve? curve) =>
        throw new NotSupportedException("A sequence has no easing of its own; ease its children.");

    public override Tween SetSpeedBased(bool speedBased = true) =>
        speedBased ? throw new NotSupportedException("A sequence cannot be speed-based.") : this;

    public override Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (type != LoopType.Restart)
            throw new NotSupportedException("A sequence loops only by restarting.");
        base.SetLoops(loops, type);
        return this;
    }

    // The fluent setters again, typed as a sequence so that building can go on after them.

    public new Sequence OnComplete(Action action)
    {
        base.OnComplete(action);
        return this;
    }

    public new Sequence SetDelay(float seconds)
    {
        base.SetDelay(seconds);
        return this;
    }

    public new Sequence SetLink(SceneNode? node)
    {
        base.SetLink(node);
        return this;
    }

    public new Sequence SetIgnoreTimeScale(bool ignore = true)
    {
        base.SetIgnoreTimeScale(ignore);
        return this;
    }

    internal override bool Render(double time)
    {
        var position = time - Delay;
        if (position < -EndTolerance)
            return false;
        position = Math.Max(position, 0d);
        if (!HasStarted)
        {
            HasStarted = true;
            length = ComputeLength();
        }
        var loops = Loops;
        if (!(length > 0f))
        {
            PlayTo(0f);
            return loops >= 0;
        }
        int target;
        double local;
        if (loops >= 0 && position >= (double)length * loops - EndTolerance)
        {
            target = loops - 1;
            local = length;
        }
        else
        {
            target = (int)Math.Min(Math.Floor(position / length), int.MaxValue - 1);
            local = position - (double)target * length;
        }
        if (target > cycleIndex)
        {
            PlayTo(length);
            // Whole cycles skipped in one long frame play through, up to a few; beyond that
            // their callbacks are dropped rather than stalling the frame.
            var skipped = Math.Min(target - cycleIndex - 1, 4);
            for (var i = 0; i < skipped; i++)
            {
                RewindChildren();
                PlayTo(length);
            }
            RewindChildren();
            cycleIndex = target;
        }
        PlayTo(local);
        return loops >= 0 && target == loops - 1 && local >= length;
    }

    internal override void Rewind()
    {
        CycleDone = false;
        if (!HasStarted)
            return;
        RewindChildren();
        cycleIndex = 0;
    }

    internal override void JumpToEnd()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            length = ComputeLength();
        }
        PlayTo(length);
    }

    private protected override void OnFinished(bool completed)
    {
        foreach (var child in children)
        {
            if (completed)
                child.MarkCompleted();
            else
                child.Cancel();
        }
    }

    private void PlayTo(double position)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.CycleDone || !child.IsActive)
                continue;
            if (child.LinkedNode is { IsDestroyed: true })
            {
                child.Cancel();
                continue;
            }
            if (position < child.SequenceStart - EndTolerance)
                continue;
            child.ElapsedTime = position - child.SequenceStart;
            if (child.Render(child.ElapsedTime))
            {
                child.CycleDone = true;
                child.RunCompletion();
            }
        }
    }

    private void RewindChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].IsActive)
                children[i].Rewind();
        }
    }

    private float ComputeLength()
    {
        var end = appendTime;
        foreach (var child in children)
            end = Math.Max(end, child.SequenceStart + Math.Max(child.TotalDuration, 0f));
        return end;
    }
}
