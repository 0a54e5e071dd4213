namespace Torvane.Engine;

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart = 0,
    /// <summary>Cycles alternate: start to end, then end back to start.</summary>
    Yoyo,
    /// <summary>Every cycle continues from where the last one ended, by the same change.</summary>
    Incremental,
}
