using Qelvar.Events;

namespace Torvane;

/// <summary>Sent once per turn after the hero's card and any combo cards have run. It is sent
/// without an event object, so <see cref="CardUsed"/> is never filled.</summary>
public sealed class CardUsedEvent : QelEvent
{
    public CardConfig? CardUsed;
}
