namespace Torvane.Engine;

public enum WaitKind
{
    /// <summary>Resume next frame.</summary>
    NextFrame = 0,
    /// <summary>Resume once the given seconds of game time have passed.</summary>
    GameSeconds,
    /// <summary>Resume once the given seconds of unscaled time (real time while not paused) have passed.</summary>
    RealSeconds,
    /// <summary>Resume on the first frame the predicate holds.</summary>
    Until,
    /// <summary>Resume once another task has ended.</summary>
    Task,
    /// <summary>Run a nested routine inline, then resume.</summary>
    Routine,
    /// <summary>Resume once a <see cref="FrameWait"/> stops waiting.</summary>
    Object,
}
