namespace Qelvar.Events;

/// <summary>
/// Delivers events by their exact class to the listeners registered for that class, in the
/// order they registered.
/// </summary>
public interface IEventManager
{
    void AddEventListener<T>(QelEventManager.EventDelegate<T> listener) where T : QelEvent;

    void RemoveEventListener<T>(QelEventManager.EventDelegate<T> listener) where T : QelEvent;

    /// <summary>Dispatches <paramref name="dispatchEvent"/> under its exact run-time class.</summary>
    void DispatchEvent(QelEvent dispatchEvent);

    /// <summary>Dispatches an empty event (no object) under class <typeparamref name="T"/>.</summary>
    void DispatchEvent<T>() where T : QelEvent;

    bool HasListeners<T>() where T : QelEvent;

    void Clear();
}
