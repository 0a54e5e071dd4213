using Qelvar.Events;

namespace Torvane;

/// <summary>Sent once per turn after the hero's card and any combo cards have run. It is sent
/// without an event object, so <see cref="CardUsed"/> is never filled.</summary>
public sealed class CardUsedEvent : QelEvent
{
    // The card field arrives with the card records.
}
