using System.Collections.Concurrent;
using System.Reflection;

namespace Torvane.Engine;

/// <summary>
/// The decoders by entry kind, and the resolution of the type names entries carry to CLR types.
/// A new registry knows the "manifest" decoder; the host adds the content decoders at start-up.
/// Safe to read from several threads; register everything before loading.
/// </summary>
public sealed class AssetDecoderRegistry
{
    private readonly ConcurrentDictionary<string, IAssetDecoder> decoders = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Type> types = new(StringComparer.Ordinal);
    // Names no assembly had, with the count of assembly loads seen when they were looked up:
    // a later load may bring the type, so they are looked up again then.
    private readonly ConcurrentDictionary<string, int> unknownTypes = new(StringComparer.Ordinal);
    private static int assemblyLoads;

    static AssetDecoderRegistry() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref assemblyLoads);

    public AssetDecoderRegistry()
    {
        Register(new ArchiveManifestDecoder());
        RegisterType(typeof(ArchiveManifest));
        RegisterType(typeof(SceneDefinition));
        RegisterType(typeof(SceneNode));
    }

    /// <summary>The registry a <see cref="ContentPlatform"/> uses unless it is given another.</summary>
    public static AssetDecoderRegistry Default { get; } = new();

    /// <summary>Registers <paramref name="decoder"/> for its kind, replacing an earlier one.</summary>
    public void Register(IAssetDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        if (ArchiveNames.CheckKind(decoder.Kind) is { } error)
            throw new ArgumentException(error, nameof(decoder));
        decoders[decoder.Kind] = decoder;
    }

    public IAssetDecoder? Find(string kind) => decoders.GetValueOrDefault(kind);

    public bool Has(string kind) => decoders.ContainsKey(kind);

    /// <summary>Makes <paramref name="typeName"/> (the type's full name by default) stand for
    /// <paramref name="type"/>. Types not registered are looked up by full name in the loaded assemblies.</summary>
    public void RegisterType(Type type, string? typeName = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        types[typeName ?? type.FullName ?? type.Name] = type;
    }

    /// <summary>The CLR type named <paramref name="typeName"/>, or null when no loaded assembly has it.</summary>
    public Type? ResolveType(string typeName)
    {
        if (types.TryGetValue(typeName, out var known))
            return known;
        var loads = Volatile.Read(ref assemblyLoads);
        if (unknownTypes.TryGetValue(typeName, out var seenAt) && seenAt == loads)
            return null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type? found;
            try
            {
                found = assembly.GetType(typeName, throwOnError: false);
            }
            catch (Exception exception) when (exception is ArgumentException or FileLoadException or BadImageFormatException or ReflectionTypeLoadException)
            {
                continue;
            }
            if (found is not null)
            {
                types[typeName] = found;
                return found;
            }
        }
        unknownTypes[typeName] = loads;
        return null;
    }
}
