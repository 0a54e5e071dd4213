using Qelvar.Events;

namespace Torvane;

/// <summary>Sent after the hero's step of a turn has finished.</summary>
public sealed class MovementEvent : QelEvent
{
    /// <summary>The direction of the hero's movement command.</summary>
    public Direction MovedTowards;
}
