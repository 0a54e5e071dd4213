namespace Torvane.Engine;

/// <summary>Objects the application ships with, loaded by name (templates such as a floating
/// damage number, sprites, clips).</summary>
public sealed class BuiltInResources
{
    private readonly Dictionary<string, object> byName = new(StringComparer.Ordinal);
    private readonly Log log;

    public BuiltInResources(Log log) => this.log = log;

    public void Register(string name, object resource) => byName[name] = resource;

    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>The resource called <paramref name="name"/> if it is a <typeparamref name="T"/>;
    /// null, with a warning, otherwise. A template node is found by the type of a component on it.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (byName.TryGetValue(name, out var resource))
        {
            if (resource is T match)
                return match;
            if (resource is SceneNode node && node.GetComponent<T>() is { } component)
                return component;
        }
        log.Warning($"Built-in resource '{name}' of type {typeof(T).Name} was not found.");
        return null;
    }
}
