namespace Torvane;

/// <summary>Why a saved run cannot be continued.</summary>
public enum RunSaveProblem
{
    /// <summary>The file is not a whole, sound saved run (cut short, altered, not one at all).</summary>
    Damaged,

    /// <summary>The file was written by a version of the game this one cannot read.</summary>
    UnknownVersion,

    /// <summary>The run names a room, card, enemy, blow or strategy the game no longer has, or a
    /// room that has changed since.</summary>
    UnknownContent,
}

/// <summary>A saved run that cannot be continued, with the reason in words a player can read.</summary>
public sealed class RunSaveException : Exception
{
    public RunSaveException(RunSaveProblem problem, string message, Exception? inner = null)
        : base(message, inner) => Problem = problem;

    public RunSaveProblem Problem { get; }
}
