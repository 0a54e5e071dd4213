namespace Qelvar.Events;

/// <summary>The base of every event the bus carries.</summary>
public abstract class QelEvent
{
}
