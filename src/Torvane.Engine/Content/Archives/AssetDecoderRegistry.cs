using System.Collections.Concurrent;

namespace Torvane.Engine;

/// <summary>
/// The decoders by entry kind, and the resolution of the type names entries carry to CLR types
/// (registered here, else the described types of <see cref="AuthoredTypes"/>).
/// A new registry knows the "manifest" decoder; the host adds the content decoders at start-up.
/// Safe to read from several threads; register everything before loading.
/// </summary>
public sealed class AssetDecoderRegistry
{
    private readonly ConcurrentDictionary<string, IAssetDecoder> decoders = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Type> types = new(StringComparer.Ordinal);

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
    /// <paramref name="type"/>. Types not registered are looked up by full name among the described types.</summary>
    public void RegisterType(Type type, string? typeName = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        types[typeName ?? type.FullName ?? type.Name] = type;
    }

    /// <summary>The CLR type named <paramref name="typeName"/>, or null when none is registered or described.</summary>
    public Type? ResolveType(string typeName) =>
        types.TryGetValue(typeName, out var known) ? known : AuthoredTypes.FindByName(typeName);
}
