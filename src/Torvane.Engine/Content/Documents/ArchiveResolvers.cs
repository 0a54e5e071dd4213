namespace Torvane.Engine.Content;

/// <summary>
/// References of an archive entry, resolved at load time: an asset of the entry's own archive,
/// of another archive loaded on the same platform, or a built-in resource of the platform's
/// world. The content build writes every reference with its archive.
/// </summary>
internal sealed class ArchiveAssetResolver(AssetDecodeContext context) : IAssetResolver
{
    public object? ResolveAsset(DocAssetRef reference, Type expected, out string? error)
    {
        error = null;
        var archiveName = reference.Archive ?? context.Archive.Name;
        if (archiveName == context.Archive.Name)
        {
            var local = context.Archive.LoadAsset(reference.Name, typeof(object));
            if (local is null)
                error = $"archive '{archiveName}' has no asset '{reference.Name}'";
            return local;
        }
        if (context.Platform.FindLoaded(archiveName) is { } other)
        {
            var found = other.LoadAsset(reference.Name, typeof(object));
            if (found is null)
                error = $"archive '{archiveName}' has no asset '{reference.Name}'";
            return found;
        }
        if (archiveName == BuiltInContent.ArchiveName && context.Platform.World?.Resources is { } resources && resources.Contains(reference.Name))
            return resources.Load<object>(reference.Name);
        error = $"refers to '{reference.Name}' in archive '{archiveName}', which is not loaded";
        return null;
    }
}

/// <summary>Type names as archives store them (full names), looked up by the platform's decoders.</summary>
internal sealed class RegistryTypeResolver(AssetDecodeContext context) : ITypeResolver
{
    public Type? Find(string name, out string? error)
    {
        var type = context.ResolveType(name);
        error = type is null ? $"unknown type '{name}' (no assembly of the application has it)" : null;
        return type;
    }
}
