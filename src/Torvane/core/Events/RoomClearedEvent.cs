using Qelvar.Events;

namespace Torvane;

/// <summary>Sent by the field right after it places the exit portal.</summary>
public sealed class RoomClearedEvent : QelEvent
{
}
