using Qelvar.Events;

namespace Torvane;

/// <summary>Sent by the field as the last step of preparing a room.</summary>
public sealed class RoomStartedEvent : QelEvent
{
}
