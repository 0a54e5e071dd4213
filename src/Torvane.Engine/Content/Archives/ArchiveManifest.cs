using System.Buffers.Binary;
using System.Collections.ObjectModel;
using System.Text;

namespace Torvane.Engine;

/// <summary>
/// Which archives each archive of a content set needs. Built from each archive's direct
/// dependencies; <see cref="GetAllDependencies"/> answers the closure: every archive reached
/// directly or through others, each once, depth first in authored order (a depends on b and c,
/// b on c: [b, c]). An archive never lists itself, even through a cycle. Immutable.
/// <para>It also records, when the build gives them, each archive's identity: the
/// <see cref="ArchiveReader.Fingerprint"/> of the file built under that name, so a loader can
/// tell that a file holds what the archive of that name is meant to hold (and not, say, another
/// archive's content put in its place).</para>
/// <para>Stored as asset <see cref="AssetName"/> (kind "manifest") in the archive
/// <see cref="ArchiveName"/>. Payload: u32 archive count; per archive its name and a u16 count
/// of direct dependencies with their names; every name a u16 byte length and UTF-8; then, in
/// manifests that record identities, one u32 fingerprint per archive in the same order.</para>
/// </summary>
public sealed class ArchiveManifest
{
    public const string AssetName = "AssetBundleManifest";

    /// <summary>The archive holding the manifest, in the folder of the same name.</summary>
    public const string ArchiveName = "Bundles";

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private static readonly ReadOnlyCollection<string> None = Array.AsReadOnly(Array.Empty<string>());

    private readonly ReadOnlyCollection<string> archives;
    private readonly Dictionary<string, ReadOnlyCollection<string>> direct = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ReadOnlyCollection<string>> closure = new(StringComparer.Ordinal);
    private readonly Dictionary<string, uint>? fingerprints;

    /// <summary>A manifest of the archives in <paramref name="directDependencies"/>, in that order,
    /// with their identities when <paramref name="fingerprints"/> gives them (one for every
    /// archive, or none). Throws <see cref="ArgumentException"/> for an unsafe or repeated
    /// archive name, a dependency on an archive the manifest does not list, or fingerprints
    /// that do not match the archives one to one.</summary>
    public ArchiveManifest(IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> directDependencies,
        IReadOnlyDictionary<string, uint>? fingerprints = null)
    {
        ArgumentNullException.ThrowIfNull(directDependencies);
        var names = new List<string>();
        foreach (var (name, dependencies) in directDependencies)
        {
            if (ArchiveNames.Check(name) is { } error)
                throw new ArgumentException($"archive name: {error}", nameof(directDependencies));
            if (direct.ContainsKey(name))
                throw new ArgumentException($"the archive '{name}' is listed twice", nameof(directDependencies));
            var list = new List<string>();
            foreach (var dependency in dependencies ?? [])
                if (dependency != name && !list.Contains(dependency))
                    list.Add(dependency);
            direct[name] = list.AsReadOnly();
            names.Add(name);
        }
        foreach (var (name, dependencies) in direct)
            foreach (var dependency in dependencies)
                if (!direct.ContainsKey(dependency))
                    throw new ArgumentException($"the archive '{name}' depends on '{dependency}', which the manifest does not list", nameof(directDependencies));
        archives = names.AsReadOnly();
        foreach (var name in names)
            closure[name] = Close(name);
        if (fingerprints is null)
            return;
        if (fingerprints.Count != names.Count || !names.TrueForAll(fingerprints.ContainsKey))
            throw new ArgumentException("the fingerprints must name exactly the archives of the manifest", nameof(fingerprints));
        this.fingerprints = new Dictionary<string, uint>(fingerprints, StringComparer.Ordinal);
    }

    /// <summary>True when the manifest records the archives' identities.</summary>
    public bool HasFingerprints => fingerprints is not null;

    /// <summary>The fingerprint of the file built as <paramref name="archiveName"/>, or null when
    /// the manifest does not list it or records no identities.</summary>
    public uint? GetFingerprint(string archiveName) =>
        fingerprints is not null && fingerprints.TryGetValue(archiveName, out var fingerprint) ? fingerprint : null;

    /// <summary>The archive of the manifest whose file has <paramref name="fingerprint"/>, if any.</summary>
    public string? FindByFingerprint(uint fingerprint)
    {
        if (fingerprints is null)
            return null;
        foreach (var name in archives)
            if (fingerprints[name] == fingerprint)
                return name;
        return null;
    }

    /// <summary>Every archive of the content set, in the manifest's order.</summary>
    public IReadOnlyList<string> GetAllArchives() => archives;

    /// <summary>The archives <paramref name="archiveName"/> names itself; empty for an unknown name.</summary>
    public IReadOnlyList<string> GetDirectDependencies(string archiveName) => direct.GetValueOrDefault(archiveName) ?? None;

    /// <summary>Every archive <paramref name="archiveName"/> needs, directly or through others,
    /// each once; empty for an unknown name.</summary>
    public IReadOnlyList<string> GetAllDependencies(string archiveName) => closure.GetValueOrDefault(archiveName) ?? None;

    public bool Contains(string archiveName) => direct.ContainsKey(archiveName);

    private ReadOnlyCollection<string> Close(string root)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { root };
        var stack = new Stack<IEnumerator<string>>();
        stack.Push(direct[root].GetEnumerator());
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            var next = top.Current;
            if (!seen.Add(next))
                continue;
            result.Add(next);
            stack.Push(direct[next].GetEnumerator());
        }
        return result.AsReadOnly();
    }

    /// <summary>The manifest's payload.</summary>
    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(number, (uint)archives.Count);
        stream.Write(number);
        foreach (var name in archives)
        {
            WriteName(stream, name);
            var dependencies = direct[name];
            BinaryPrimitives.WriteUInt16LittleEndian(number, (ushort)dependencies.Count);
            stream.Write(number[..2]);
            foreach (var dependency in dependencies)
                WriteName(stream, dependency);
        }
        if (fingerprints is not null)
        {
            foreach (var name in archives)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(number, fingerprints[name]);
                stream.Write(number);
            }
        }
        return stream.ToArray();
    }

    /// <summary>Reads a manifest payload. Throws <see cref="FormatException"/> when the bytes are not one.</summary>
    public static ArchiveManifest FromBytes(ReadOnlySpan<byte> payload)
    {
        var position = 0;
        var count = ReadU32(payload, ref position);
        // Each archive takes at least 2 + 1 + 2 bytes; bound the count by the payload before allocating.
        if (count > ArchiveFormat.MaxEntries || count * 5L > payload.Length)
            throw new FormatException($"the manifest claims {count} archives in {payload.Length} bytes");
        var pairs = new List<KeyValuePair<string, IReadOnlyList<string>>>((int)count);
        for (var i = 0; i < count; i++)
        {
            var name = ReadName(payload, ref position);
            var dependencyCount = ReadU16(payload, ref position);
            if (dependencyCount * 3L > payload.Length - position)
                throw new FormatException($"archive '{name}' claims {dependencyCount} dependencies, more than the payload holds");
            var dependencies = new string[dependencyCount];
            for (var d = 0; d < dependencyCount; d++)
                dependencies[d] = ReadName(payload, ref position);
            pairs.Add(new(name, dependencies));
        }
        Dictionary<string, uint>? fingerprints = null;
        if (position != payload.Length)
        {
            if (payload.Length - position != count * 4L)
                throw new FormatException($"the manifest has {payload.Length - position} bytes after its last archive, which are not one fingerprint for each of its {count} archives");
            fingerprints = new Dictionary<string, uint>(StringComparer.Ordinal);
            foreach (var (name, _) in pairs)
                fingerprints[name] = ReadU32(payload, ref position);
        }
        try
        {
            return new ArchiveManifest(pairs, fingerprints);
        }
        catch (ArgumentException exception)
        {
            throw new FormatException(exception.Message, exception);
        }
    }

    private static void WriteName(Stream stream, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        Span<byte> length = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)bytes.Length);
        stream.Write(length);
        stream.Write(bytes);
    }

    private static uint ReadU32(ReadOnlySpan<byte> payload, ref int position)
    {
        if (payload.Length - position < 4)
            throw new FormatException("the manifest ends early");
        var value = BinaryPrimitives.ReadUInt32LittleEndian(payload[position..]);
        position += 4;
        return value;
    }

    private static int ReadU16(ReadOnlySpan<byte> payload, ref int position)
    {
        if (payload.Length - position < 2)
            throw new FormatException("the manifest ends early");
        var value = BinaryPrimitives.ReadUInt16LittleEndian(payload[position..]);
        position += 2;
        return value;
    }

    private static string ReadName(ReadOnlySpan<byte> payload, ref int position)
    {
        var length = ReadU16(payload, ref position);
        if (length > ArchiveFormat.MaxNameBytes || payload.Length - position < length)
            throw new FormatException("an archive name in the manifest is too long or runs past its end");
        string name;
        try
        {
            name = StrictUtf8.GetString(payload.Slice(position, length));
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("an archive name in the manifest is not valid UTF-8");
        }
        position += length;
        if (ArchiveNames.Check(name) is { } error)
            throw new FormatException($"archive name in the manifest: {error}");
        return name;
    }
}

/// <summary>Reads the "manifest" entries.</summary>
public sealed class ArchiveManifestDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Manifest;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        try
        {
            return ArchiveManifest.FromBytes(payload.Span);
        }
        catch (FormatException exception)
        {
            throw context.Error(exception.Message, exception);
        }
    }
}
