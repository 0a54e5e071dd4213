using System.Collections.Concurrent;
using System.Reflection;

namespace Torvane.Engine;

/// <summary>
/// The authored fields of a type: public instance fields (unless [NotAuthored]) and non-public
/// ones marked [Authored], base classes first. Delegate fields (callback lists) never count.
/// Looked up once per type.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] Of(Type type) => cache.GetOrAdd(type, Collect);

    /// <summary>The authored field called <paramref name="name"/>, or null.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var field in Of(type))
            if (field.Name == name)
                return field;
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(SceneComponent) && t != typeof(DataAsset); t = t.BaseType)
            chain.Push(t);
        var fields = new List<FieldInfo>();
        while (chain.Count > 0)
        {
            var t = chain.Pop();
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly && !field.IsPublic)
                    continue;
                if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                    continue;
                if (field.Name.Contains('<'))
                    continue; // compiler-made backing fields
                var authored = field.IsPublic
                    ? field.GetCustomAttribute<NotAuthoredAttribute>() is null
                    : field.GetCustomAttribute<AuthoredAttribute>() is not null;
                if (authored)
                    fields.Add(field);
            }
        }
        return fields.ToArray();
    }
}
