using System.Reflection;

namespace Torvane.Engine.Content;

/// <summary>
/// Finds the types that content names: by full name ("Torvane.CardConfig"), by short name
/// ("CardConfig") when exactly one type of the catalogued assemblies has it, or by
/// assembly-qualified name ("Torvane.CardConfig, Torvane", the form archives store).
/// </summary>
public sealed class TypeCatalog : ITypeResolver
{
    private readonly List<Assembly> assemblies;
    private readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    public TypeCatalog(IEnumerable<Assembly> assemblies)
    {
        this.assemblies = new List<Assembly>();
        foreach (var assembly in assemblies)
            Add(assembly);
    }

    /// <summary>A catalog of the engine and every assembly loaded now that references it.</summary>
    public static TypeCatalog FromLoadedAssemblies()
    {
        var engine = typeof(SceneNode).Assembly;
        var engineName = engine.GetName().Name;
        var list = new List<Assembly> { engine };
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly == engine || assembly.IsDynamic)
                continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name == engineName)
                {
                    list.Add(assembly);
                    break;
                }
            }
        }
        return new TypeCatalog(list);
    }

    public IReadOnlyList<Assembly> Assemblies => assemblies;

    public void Add(Assembly assembly)
    {
        if (assemblies.Contains(assembly))
            return;
        assemblies.Add(assembly);
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            types = Array.FindAll(partial.Types, t => t is not null)!;
        }
        foreach (var type in types)
        {
            if (type.FullName is null || type.IsGenericTypeDefinition || type.Name.Contains('<'))
                continue;
            var fullName = type.FullName.Replace('+', '.');
            byFullName.TryAdd(fullName, type);
            var shortName = ShortName(type);
            if (!byShortName.TryGetValue(shortName, out var list))
                byShortName[shortName] = list = new List<Type>(1);
            list.Add(type);
        }
    }

    /// <summary>The name archives store for <paramref name="type"/>: its full name, which the
    /// loaders look up in the loaded assemblies.</summary>
    public static string StoredName(Type type) => type.FullName!;

    /// <summary>The type called <paramref name="name"/>, or null with the reason in <paramref name="error"/>.</summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        if (name.Contains(','))
        {
            var type = Type.GetType(name, throwOnError: false);
            if (type is not null)
                return type;
            name = name[..name.IndexOf(',')].Trim();
        }
        if (byFullName.TryGetValue(name.Replace('+', '.'), out var exact))
            return exact;
        if (byShortName.TryGetValue(name, out var candidates))
        {
            if (candidates.Count == 1)
                return candidates[0];
            error = $"the type name '{name}' is ambiguous: write one of {string.Join(", ", candidates.ConvertAll(t => t.FullName!.Replace('+', '.')))}";
            return null;
        }
        error = $"unknown type '{name}'";
        return null;
    }

    /// <summary>Nested types are named Outer.Inner.</summary>
    private static string ShortName(Type type) =>
        type.DeclaringType is null ? type.Name : ShortName(type.DeclaringType) + "." + type.Name;
}
