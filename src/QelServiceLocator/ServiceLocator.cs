namespace QelServiceLocator;

/// <summary>
/// A registry of process-wide services keyed by the exact type named at registration. A
/// service registered under an interface is found only through that interface.
/// </summary>
public sealed class ServiceLocator
{
    private readonly Dictionary<int, object?> serviceMap = new();

    /// <summary>Stores <paramref name="service"/> under <typeparamref name="T"/>, silently replacing
    /// what was there. A null service is stored like any other.</summary>
    public void RegisterService<T>(T service) => serviceMap[KeyOf<T>()] = service;

    /// <summary>The service stored under <typeparamref name="T"/>, or null when there is none.
    /// Only a <typeparamref name="T"/> can be stored under that key, so the cast cannot fail.</summary>
    public T GetService<T>()
    {
        if (!serviceMap.TryGetValue(KeyOf<T>(), out var service) || service is null)
            return default!;
        return (T)service;
    }

    /// <summary>Forgets every service.</summary>
    public void Clear() => serviceMap.Clear();

    // NOTE: the key is a number handed out once per type for the life of the process, so no
    // two types can ever share one, as two hashes of names or handles could.
    private static int KeyOf<T>() => TypeKey<T>.Value;

    private static class TypeKey<T>
    {
        public static readonly int Value = Interlocked.Increment(ref TypeKeys.Last);
    }
}

internal static class TypeKeys
{
    public static int Last;
}
