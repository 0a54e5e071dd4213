using System.Reflection;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Authoring;

/// <summary>
/// Finds the types that content names, among the described types (<see cref="AuthoredTypes"/>)
/// of the catalogued assemblies: by full name ("Torvane.CardConfig"), by short name
/// ("CardConfig") when exactly one type has it, or by assembly-qualified name
/// ("Torvane.CardConfig, Torvane", the assembly part ignored).
/// </summary>
public sealed class TypeCatalog : ITypeResolver
{
    private readonly List<Assembly> assemblies;
    private readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    public TypeCatalog(IEnumerable<Assembly> assemblies)
    {
        this.assemblies = [.. assemblies.Distinct()];
        foreach (var described in AuthoredTypes.All)
        {
            if (described.FullName is null || described.ContentName is null || !this.assemblies.Contains(described.Type.Assembly))
                continue;
            byFullName.TryAdd(described.FullName.Replace('+', '.'), described.Type);
            if (!byShortName.TryGetValue(described.ContentName, out var list))
                byShortName[described.ContentName] = list = new List<Type>(1);
            list.Add(described.Type);
        }
    }

    public IReadOnlyList<Assembly> Assemblies => assemblies;

    /// <summary>The name archives store for <paramref name="type"/>: its full name, which the
    /// loaders look up among the described types.</summary>
    public static string StoredName(Type type) => type.FullName!;

    /// <summary>The type called <paramref name="name"/>, or null with the reason in <paramref name="error"/>.</summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        if (name.Contains(','))
            name = name[..name.IndexOf(',')].Trim();
        if (byFullName.TryGetValue(name.Replace('+', '.'), out var exact))
            return exact;
        if (byShortName.TryGetValue(name, out var candidates))
        {
            if (candidates.Count == 1)
                return candidates[0];
            // A public type wins over internal ones of the same name, which content cannot mean.
            var visible = candidates.FindAll(t => t.IsVisible);
            if (visible.Count == 1)
                return visible[0];
            error = $"the type name '{name}' is ambiguous: write one of {string.Join(", ", candidates.ConvertAll(t => t.FullName!.Replace('+', '.')))}";
            return null;
        }
        error = $"unknown type '{name}'";
        return null;
    }
}
