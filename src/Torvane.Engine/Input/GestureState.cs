namespace Torvane.Engine;

/// <summary>The states of a gesture recogniser. <see cref="Recognized"/> is the same value as
/// <see cref="Ended"/>: a discrete gesture is recognised by ending.</summary>
public enum GestureState
{
    Idle,
    Possible,
    Began,
    Changed,
    Ended,
    Recognized = Ended,
    Cancelled,
    Failed,
}

/// <summary>A change of a recogniser's state, from <see cref="Previous"/> to <see cref="State"/>.</summary>
public readonly record struct GestureStateChange(GestureState Previous, GestureState State);

/// <summary>Receives a recogniser's state changes: the recogniser and the change.</summary>
public delegate void GestureStateChangedHandler(GestureRecognizer sender, GestureStateChange change);
