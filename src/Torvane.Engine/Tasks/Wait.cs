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

    /// <summary>True for a wait made with <see cref="Paced"/>.</summary>
    public bool IsPaced { get; }

    /// <summary>Seconds of unscaled time a paced wait lasts at the instant speed.</summary>
    public float InstantSeconds { get; }

    private Wait(WaitKind kind, float seconds, object? target, bool paced = false, float instantSeconds = 0f)
    {
        Kind = kind;
        Seconds = seconds;
        Target = target;
        IsPaced = paced;
        InstantSeconds = instantSeconds;
    }

    /// <summary>This wait as a step of the game's pace (a pause or an animation of a turn): at
    /// the speeds 1× to 3× it waits as it would; at <see cref="GameSpeed.Instant"/> it lasts
    /// <paramref name="instantSeconds"/> of unscaled time, and with 0 (the default) none at all:
    /// the task goes on within the same step and what it waited for (an animation, another task)
    /// plays on by itself. A paced wait that began at another speed ends as soon as the speed is
    /// set to instant. Running a routine inline is never skipped.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="instantSeconds"/> is negative or not finite.</exception>
    public Wait Paced(float instantSeconds = 0f)
    {
        if (!float.IsFinite(instantSeconds) || instantSeconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(instantSeconds), instantSeconds, "An instant hold lasts a finite, non-negative time.");
        return Kind == WaitKind.Routine ? this : new Wait(Kind, Seconds, Target, paced: true, instantSeconds);
    }

    /// <summary>Resume next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed (scaled by the time scale).
    /// Zero or less resumes next frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is NaN.</exception>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, Checked(seconds), null);

    /// <summary>Resume once <paramref name="seconds"/> of real time have passed while the game
    /// was not paused (unscaled time: the time scale and game speed do not change it). Zero or
    /// less resumes next frame.</summary>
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

    public override string ToString() => (Kind switch
    {
        WaitKind.GameSeconds or WaitKind.RealSeconds => $"{Kind}({Seconds})",
        _ => Kind.ToString(),
    }) + (IsPaced ? " paced" : "");
}
