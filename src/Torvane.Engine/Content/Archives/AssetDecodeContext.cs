namespace Torvane.Engine;

/// <summary>
/// What a decoder sees besides the payload: the entry, its archive, and the assets it may refer
/// to — in its own archive or in any other archive loaded on the same platform, by
/// (archive name, asset name). Referenced assets are decoded on demand and cached; a chain of
/// references that comes back to an asset still being decoded is an error.
/// </summary>
public sealed class AssetDecodeContext
{
    internal AssetDecodeContext(ContentArchive archive, ArchiveEntry entry)
    {
        Archive = archive;
        Entry = entry;
    }

    public ContentArchive Archive { get; }

    public ArchiveEntry Entry { get; }

    public ContentPlatform Platform => Archive.Platform;

    /// <summary>The entry's payload, read again (and checked) from the archive's file, or a slice
    /// of the archive's bytes; it can be read after the archive was unloaded too.</summary>
    public ReadOnlyMemory<byte> ReadPayload() => Archive.Reader.GetPayload(Entry);

    /// <summary>The first <paramref name="count"/> bytes of the entry's payload (all of it when
    /// it is shorter).</summary>
    public ReadOnlyMemory<byte> ReadPayloadStart(int count) => Archive.Reader.GetPayloadStart(Entry, count);

    /// <summary>The asset <paramref name="assetName"/> of type <typeparamref name="T"/> in this
    /// entry's own archive, or null when there is none.</summary>
    public T? ResolveLocal<T>(string assetName) where T : class => Archive.LoadAsset<T>(assetName);

    /// <summary>The asset <paramref name="assetName"/> of type <typeparamref name="T"/> in the loaded
    /// archive <paramref name="archiveName"/>; null when that archive is not loaded or has no such asset.</summary>
    public T? Resolve<T>(string archiveName, string assetName) where T : class
    {
        if (archiveName == Archive.Name)
            return ResolveLocal<T>(assetName);
        return Platform.FindLoaded(archiveName)?.LoadAsset<T>(assetName);
    }

    /// <summary>Like <see cref="Resolve{T}"/>, but a missing archive or asset is an error.</summary>
    public T Require<T>(string archiveName, string assetName) where T : class
    {
        if (archiveName != Archive.Name && Platform.FindLoaded(archiveName) is null)
            throw Error($"refers to '{assetName}' in archive '{archiveName}', which is not loaded");
        return Resolve<T>(archiveName, assetName)
            ?? throw Error($"refers to '{assetName}' in archive '{archiveName}', which holds no {typeof(T).Name} of that name");
    }

    /// <summary>The CLR type a type name in content (a stored full name) stands for, or null:
    /// among the types registered with the platform's decoders and the described types
    /// (<see cref="AuthoredTypes"/>; the executable's generated registry describes every assembly
    /// it references, loaded yet or not).</summary>
    public Type? ResolveType(string typeName) => Platform.Decoders.ResolveType(typeName);

    /// <summary>An error about this entry, for decoders to throw.</summary>
    public AssetDecodeException Error(string message, Exception? inner = null) =>
        new(Archive.Path, Entry.Name, message, inner);
}
