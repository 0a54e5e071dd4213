using Torvane.Engine;

namespace Crateflow;

/// <summary>
/// Subscribers run in the order they were added. A subscriber that throws is logged and the
/// others still run; running the list does not clear it.
/// </summary>
internal sealed class CallbackList<T>
{
    private readonly List<Action<T>> callbacks = new();

    public bool IsEmpty => callbacks.Count == 0;

    public void Add(Action<T> callback) => callbacks.Add(callback);

    public void Remove(Action<T> callback) => callbacks.Remove(callback);

    public void Run(T value)
    {
        foreach (var callback in callbacks.ToArray())
        {
            try
            {
                callback(value);
            }
            catch (Exception exception)
            {
                ContentPlatform.Current.Log.Exception(exception, "A load request subscriber failed");
            }
        }
    }
}

/// <summary>The same, for subscribers that take no argument.</summary>
internal sealed class CallbackList
{
    private readonly List<Action> callbacks = new();

    public bool IsEmpty => callbacks.Count == 0;

    public void Add(Action callback) => callbacks.Add(callback);

    public void Remove(Action callback) => callbacks.Remove(callback);

    public void Run()
    {
        foreach (var callback in callbacks.ToArray())
        {
            try
            {
                callback();
            }
            catch (Exception exception)
            {
                ContentPlatform.Current.Log.Exception(exception, "A load request subscriber failed");
            }
        }
    }
}
