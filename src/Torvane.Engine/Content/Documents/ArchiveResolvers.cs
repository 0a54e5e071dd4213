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
        var type = ContentTypes.Resolve(context, name);
        error = type is null ? $"unknown type '{name}' (no assembly of the application has it)" : null;
        return type;
    }
}

/// <summary>
/// Finds the types content names. An assembly is loaded the first time one of its types is
/// used, so the game's assembly may not be loaded yet when its first scene is decoded (nothing
/// but content names the start-up component, and a compiler drops references to assemblies
/// whose types the code never names): a name that no loaded assembly has is looked up again
/// after loading the application's own assemblies (those in its folder).
/// </summary>
internal static class ContentTypes
{
    private static readonly object Gate = new();
    private static bool applicationLoaded;

    public static Type? Resolve(AssetDecodeContext context, string name)
    {
        if (context.ResolveType(name) is { } type)
            return type;
        return LoadApplicationAssemblies() ? context.ResolveType(name) : null;
    }

    /// <summary>Loads the assemblies of the application's folder that the runtime knows, once;
    /// true if that loaded any.</summary>
    private static bool LoadApplicationAssemblies()
    {
        lock (Gate)
        {
            if (applicationLoaded)
                return false;
            applicationLoaded = true;
            var loaded = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
                loaded.Add(assembly.GetName().Name ?? "");
            var folder = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
            var any = false;
            var known = AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "";
            foreach (var path in known.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                if (!string.Equals(Path.GetDirectoryName(path), folder, StringComparison.Ordinal) ||
                    !loaded.Add(Path.GetFileNameWithoutExtension(path)))
                    continue;
                try
                {
                    System.Reflection.Assembly.Load(System.Reflection.AssemblyName.GetAssemblyName(path));
                    any = true;
                }
                catch (Exception failure) when (failure is FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
                {
                }
            }
            return any;
        }
    }
}
