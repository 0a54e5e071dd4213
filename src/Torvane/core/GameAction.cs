namespace Torvane;

/// <summary>What the player's keys can be bound to (<see cref="KeyBindings"/>).</summary>
public enum GameAction
{
    SlideUp,
    SlideLeft,
    SlideDown,
    SlideRight,
    /// <summary>Opens and closes the pause overlay during a run.</summary>
    Pause,
    /// <summary>Presses the focused control of a screen.</summary>
    Confirm,
    /// <summary>Leaves a screen; during a run with no screen up it opens the pause overlay.</summary>
    Back,
    /// <summary>Opens and closes the deck viewer during a run.</summary>
    ShowDeck,
    /// <summary>Tells the board in words during a run (and reads it aloud, where the system can).</summary>
    DescribeBoard,
}
