using System.Collections;
using System.Collections.Concurrent;

namespace Torvane.Engine;

/// <summary>
/// The catalogue of authored types: every type content may name, create and fill, template
/// cloning may copy and the lifecycle may update, with its <see cref="AuthoredType"/>. Content
/// binding, cloning, button bindings and the lifecycle read it instead of reflecting on types,
/// so they work the same in a trimmed or ahead-of-time compiled build.
/// <para>Nobody fills it by hand. The engine's source generator
/// (<c>src/Torvane.Engine.Generators</c>, added to every project by
/// <c>Directory.Build.targets</c>) writes a registry class into each assembly that references
/// the engine, describing, with no list to keep:</para>
/// <list type="bullet">
/// <item>every component (<see cref="SceneComponent"/>) and record (<see cref="DataAsset"/>) type;</item>
/// <item>every class or struct marked <see cref="AuthoredAttribute"/>, or declaring an [Authored] field;</item>
/// <item>every type an authored field holds (through lists, arrays and nullables), and a plain
/// type's settable properties;</item>
/// <item>every class derived from a described type.</item>
/// </list>
/// <para>A new component or record is covered by being one. A type the generated code cannot
/// reach (a private nested component), a generic component or record, or a private authored
/// field of a generic type is a compile error naming it. A type filled from content that nothing
/// above covers (bound directly by a tool, say) is refused by the binder with an error that says
/// to mark it [Authored].</para>
/// <para>Each registry registers the registries of the assemblies it references first, and a
/// module initializer runs it as its assembly is first used: starting the executable registers
/// every assembly it references, loaded or not. Thread-safe.</para>
/// </summary>
public static class AuthoredTypes
{
    private static readonly object Gate = new();
    private static readonly ConcurrentDictionary<Type, Entry> byType = new();
    private static readonly ConcurrentDictionary<string, Entry> byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> listFactories = new();

    /// <summary>A described type with the names content and archives use for it.</summary>
    /// <param name="FullName">The runtime's full name ("Torvane.CardConfig", nested types joined with '+'); null for a constructed generic type.</param>
    /// <param name="ContentName">The short name content writes ("CardConfig", nested types "Outer.Inner").</param>
    public readonly record struct NamedType(Type Type, string? FullName, string? ContentName);

    /// <summary>Registers <paramref name="type"/>; <paramref name="describe"/> runs on first use.
    /// A description from the type's own assembly replaces one from an assembly that only uses
    /// it; otherwise the first registration stays. Called by generated code.</summary>
    public static void Register(Type type, string? fullName, string? contentName, bool ownAssembly, Func<AuthoredType> describe)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(describe);
        lock (Gate)
        {
            if (byType.TryGetValue(type, out var existing) && (existing.OwnAssembly || !ownAssembly))
                return;
            var entry = new Entry(new NamedType(type, fullName, contentName), ownAssembly, describe);
            byType[type] = entry;
            if (fullName is not null)
            {
                byName[fullName] = entry;
                // Content writes nested types Outer.Inner.
                if (fullName.Contains('+'))
                    byName.TryAdd(fullName.Replace('+', '.'), entry);
            }
        }
    }

    /// <summary>Lets content and cloning create <c>List&lt;T&gt;</c>. Called by generated code.</summary>
    public static void RegisterList<T>() => listFactories.TryAdd(typeof(List<T>), static capacity => new List<T>(capacity));

    /// <summary>The description of <paramref name="type"/>, or null when no assembly describes it.</summary>
    public static AuthoredType? Find(Type type) => byType.TryGetValue(type, out var entry) ? entry.Description : null;

    /// <summary>The description of <paramref name="type"/>.</summary>
    /// <exception cref="InvalidOperationException">No assembly describes it.</exception>
    public static AuthoredType Of(Type type) => Find(type) ?? throw new InvalidOperationException(NotDescribed(type));

    /// <summary>Why <paramref name="type"/> has no description, for error messages.</summary>
    public static string NotDescribed(Type type) =>
        $"{type.Name} is not an authored type: content can create and fill components, records, the types their fields hold " +
        "and types marked [Authored] (mark it so), in assemblies built with the engine's generator";

    /// <summary>The described type with full name <paramref name="fullName"/> (nested types
    /// joined with '+' or '.'), or null.</summary>
    public static Type? FindByName(string fullName) => byName.TryGetValue(fullName, out var entry) ? entry.Named.Type : null;

    /// <summary>Every described type, with its names.</summary>
    public static IReadOnlyList<NamedType> All
    {
        get
        {
            var list = new List<NamedType>(byType.Count);
            foreach (var entry in byType.Values)
                list.Add(entry.Named);
            return list;
        }
    }

    /// <summary>A new empty list of <paramref name="listType"/> (a <c>List&lt;T&gt;</c> some authored
    /// member holds), or null when no assembly registered that list type.</summary>
    public static IList? CreateList(Type listType, int capacity) =>
        listFactories.TryGetValue(listType, out var factory) ? factory(capacity) : null;

    private sealed class Entry(NamedType named, bool ownAssembly, Func<AuthoredType> describe)
    {
        private readonly Lazy<AuthoredType> description = new(describe, LazyThreadSafetyMode.ExecutionAndPublication);

        public NamedType Named { get; } = named;

        public bool OwnAssembly { get; } = ownAssembly;

        public AuthoredType Description => description.Value;
    }
}
