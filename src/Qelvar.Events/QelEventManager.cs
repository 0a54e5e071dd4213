namespace Qelvar.Events;

/// <summary>
/// The event bus. Listeners of a class are called in registration order; a listener may add
/// or remove listeners while a dispatch runs: one added to the class being dispatched is
/// reached in the same dispatch, one removed is skipped (its slot is emptied and the list is
/// compacted when the dispatch ends). Listeners are identified by target object and function,
/// so a freshly built delegate for the same method on the same object removes a registration.
/// Main thread only.
/// </summary>
public sealed class QelEventManager : IEventManager
{
    public delegate void EventDelegate<in T>(T e) where T : QelEvent;

    public delegate void EventDelegate(QelEvent? e);

    /// <summary>One registration of one listener for one event class.</summary>
    public struct DelegatePair
    {
        public Type Type;
        public EventDelegate Delegate;
    }

    private readonly Dictionary<Type, List<EventDelegate?>> delegates = new();
    private readonly Dictionary<Delegate, List<DelegatePair>> delegateCache = new();
    private readonly Dictionary<Type, bool> delegatesLock = new();

    ~QelEventManager() => Clear();

    public void AddEventListener<T>(EventDelegate<T> listener) where T : QelEvent
    {
        ArgumentNullException.ThrowIfNull(listener);
        var type = typeof(T);
        if (!delegateCache.TryGetValue(listener, out var pairs))
        {
            pairs = new List<DelegatePair>(1);
            delegateCache[listener] = pairs;
        }
        if (!delegates.TryGetValue(type, out var list))
        {
            list = new List<EventDelegate?>();
            delegates[type] = list;
        }
        if (TryGetInternalDelegate(type, listener, out _))
            return;

        EventDelegate wrapper = e =>
        {
            if (e is not null && e is not T)
                throw new InvalidCastException($"An event of class {e.GetType().Name} cannot be handed to a listener of {typeof(T).Name}.");
            listener((T)e!);
        };
        pairs.Add(new DelegatePair { Type = type, Delegate = wrapper });
        list.Add(wrapper);
    }

    public void RemoveEventListener<T>(EventDelegate<T> listener) where T : QelEvent
    {
        ArgumentNullException.ThrowIfNull(listener);
        var type = typeof(T);
        if (!TryGetInternalDelegate(type, listener, out var wrapper) || !delegates.TryGetValue(type, out var list))
            return;
        var index = list.IndexOf(wrapper);
        if (index >= 0)
            list[index] = null;
        RemoveInternalDelegate(type, listener);
        RemoveAllNull(type);
    }

    public void DispatchEvent(QelEvent dispatchEvent)
    {
        ArgumentNullException.ThrowIfNull(dispatchEvent);
        Dispatch(dispatchEvent, dispatchEvent.GetType());
    }

    public void DispatchEvent<T>() where T : QelEvent => Dispatch(null, typeof(T));

    public bool HasListeners<T>() where T : QelEvent =>
        delegates.TryGetValue(typeof(T), out var list) && list.Count > 0;

    public void Clear()
    {
        delegates.Clear();
        delegateCache.Clear();
    }

    private void Dispatch(QelEvent? dispatchEvent, Type type)
    {
        if (!delegates.ContainsKey(type))
            return;
        delegatesLock[type] = true;
        // The list is fetched again before every step: listeners may add to it or empty slots.
        for (var index = 0; delegates.TryGetValue(type, out var list) && index < list.Count; index++)
            list[index]?.Invoke(dispatchEvent);
        delegatesLock[type] = false;
        RemoveAllNull(type);
    }

    private void RemoveInternalDelegate(Type type, Delegate del)
    {
        if (!delegateCache.TryGetValue(del, out var pairs))
            return;
        for (var i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Type != type)
                continue;
            pairs.RemoveAt(i);
            if (pairs.Count == 0)
                delegateCache.Remove(del);
            return;
        }
    }

    private bool TryGetInternalDelegate(Type type, Delegate del, out EventDelegate internalDelegate)
    {
        internalDelegate = null!;
        if (!delegateCache.TryGetValue(del, out var pairs))
            return false;
        foreach (var pair in pairs)
        {
            if (pair.Type == type)
            {
                internalDelegate = pair.Delegate;
                return true;
            }
        }
        return false;
    }

    private bool IsDelegateListLocked(Type type) => delegatesLock.TryGetValue(type, out var locked) && locked;

    private void RemoveAllNull(Type type)
    {
        if (IsDelegateListLocked(type) || !delegates.TryGetValue(type, out var list))
            return;
        list.RemoveAll(IsNull);
        if (list.Count == 0)
            delegates.Remove(type);
    }

    private static bool IsNull(object? o) => o is null;
}
