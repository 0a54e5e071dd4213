namespace Torvane.Engine;

/// <summary>
/// What a frame task waits for before its next step (when each wait ends is written on
/// <see cref="FrameTask"/>). Routines are <c>IEnumerator&lt;Wait&gt;</c>; a <see cref="FrameTask"/>
/// or <see cref="FrameWait"/> yields directly thanks to the implicit conversions. <c>default</c>
/// waits one frame. Making a wait allocates nothing, except the closure a predicate may capture.
/// </summary>
public readonly struct Wait
{
    public WaitKind Kind { get; }
    public float Seconds { get; }
    public object? Target { get; }

    private Wait(WaitKind kind, float seconds, object? target)
    {
        Kind = kind;
        Seconds = seconds;
        Target = target;
    }

    /// <summary>Resume next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed (scaled by the time scale).
    /// Zero or less resumes next frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is NaN.</exception>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, Checked(seconds), null);

    /// <summary>Resume once <paramref name="seconds"/> of real time have passed, whatever the time
    /// scale. Zero or less resumes next frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is NaN.</exception>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, Checked(seconds), null);

    /// <summary>Resume on the first frame, from the next one on, at which <paramref name="predicate"/> holds.</summary>
    public static Wait Until(Func<bool> predicate) =>
        new(WaitKind.Until, 0f, predicate ?? throw new ArgumentNullException(nameof(predicate)));

    /// <summary>Resume once <paramref name="task"/> has ended (within the same step when it already has).</summary>
    public static Wait For(FrameTask task) =>
        new(WaitKind.Task, 0f, task ?? throw new ArgumentNullException(nameof(task)));

    /// <summary>Resume once <paramref name="wait"/> reads <c>keepWaiting</c> as false.</summary>
    public static Wait For(FrameWait wait) =>
        new(WaitKind.Object, 0f, wait ?? throw new ArgumentNullException(nameof(wait)));

    /// <summary>Run <paramref name="routine"/> inline, as part of this task, then resume.
    /// Its first step runs at once.</summary>
    public static Wait Run(IEnumerator<Wait> routine) =>
        new(WaitKind.Routine, 0f, routine ?? throw new ArgumentNullException(nameof(routine)));

    /// <summary>Run <paramref name="routine"/> inline, then resume.</summary>
    public static Wait Run(IEnumerable<Wait> routine) =>
        Run((routine ?? throw new ArgumentNullException(nameof(routine))).GetEnumerator());

    private static float Checked(float seconds) => float.IsNaN(seconds)
        ? throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait cannot last NaN seconds.")
        : seconds;

    public static implicit operator Wait(FrameTask task) => For(task);

    public static implicit operator Wait(FrameWait wait) => For(wait);

    public override string ToString() => Kind switch
    {
        WaitKind.GameSeconds or WaitKind.RealSeconds => $"{Kind}({Seconds})",
        _ => Kind.ToString(),
    };
}
