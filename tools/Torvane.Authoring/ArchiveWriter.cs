using System.Buffers.Binary;
using System.Text;
using Torvane.Engine;

namespace Torvane.Authoring;

/// <summary>
/// Packs entries into an archive file (build time). Entries keep the order they were added in;
/// that is the order <see cref="ContentArchive.LoadAllAssets{T}"/> returns them in. Names, kinds
/// and type names are checked as they are added, with the rules the reader enforces, so a writer
/// never produces a file the reader refuses.
/// </summary>
public sealed class ArchiveWriter
{
    private readonly List<Pending> entries = new();
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private long payloadBytes;

    public int Count => entries.Count;

    /// <summary>Adds an entry. Throws <see cref="ArgumentException"/> for a name that is unsafe or
    /// already used, a bad kind or type name, or when the archive would exceed its limits.</summary>
    public void Add(string name, string kind, string typeName, ReadOnlySpan<byte> payload)
    {
        if (ArchiveNames.Check(name) is { } nameError)
            throw new ArgumentException(nameError, nameof(name));
        if (ArchiveNames.CheckKind(kind) is { } kindError)
            throw new ArgumentException(kindError, nameof(kind));
        if (ArchiveNames.CheckTypeName(typeName) is { } typeError)
            throw new ArgumentException(typeError, nameof(typeName));
        if (entries.Count >= ArchiveFormat.MaxEntries)
            throw new ArgumentException($"an archive holds at most {ArchiveFormat.MaxEntries} entries", nameof(name));
        if (payloadBytes + payload.Length > ArchiveFormat.MaxArchiveBytes / 2)
            throw new ArgumentException("the archive's payloads exceed the size limit", nameof(payload));
        if (!names.Add(name))
            throw new ArgumentException($"an entry named '{name}' was already added", nameof(name));
        entries.Add(new Pending(name, kind, typeName, payload.ToArray()));
        payloadBytes += payload.Length;
    }

    public bool Contains(string name) => names.Contains(name);

    /// <summary>The <see cref="ArchiveReader.Fingerprint"/> the packed archive will have.</summary>
    public uint Fingerprint() => Crc32.Compute(BuildTable(out _));

    /// <summary>The packed archive.</summary>
    public byte[] ToArray()
    {
        var table = BuildTable(out var dataStart);
        var total = dataStart + payloadBytes;
        var bytes = new byte[total];
        ArchiveFormat.Magic.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), ArchiveFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), (uint)entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), (uint)table.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), Crc32.Compute(table));
        table.CopyTo(bytes, ArchiveFormat.HeaderLength);
        var offset = dataStart;
        foreach (var entry in entries)
        {
            entry.Payload.CopyTo(bytes, offset);
            offset += entry.Payload.Length;
        }
        return bytes;
    }

    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(ToArray());
    }

    /// <summary>Writes the archive to <paramref name="path"/> through a temporary file beside it,
    /// so a reader never sees half a file and a failed write leaves the old one in place.</summary>
    public void Write(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temporary = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, ToArray());
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    private byte[] BuildTable(out long dataStart)
    {
        var tableLength = 0;
        foreach (var entry in entries)
            tableLength += 2 + entry.NameBytes.Length + 1 + entry.KindBytes.Length + 2 + entry.TypeBytes.Length + 8 + 8 + 4;
        dataStart = ArchiveFormat.HeaderLength + tableLength;
        var table = new byte[tableLength];
        var span = table.AsSpan();
        var position = 0;
        var offset = dataStart;
        foreach (var entry in entries)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[position..], (ushort)entry.NameBytes.Length);
            position += 2;
            entry.NameBytes.CopyTo(span[position..]);
            position += entry.NameBytes.Length;
            span[position++] = (byte)entry.KindBytes.Length;
            entry.KindBytes.CopyTo(span[position..]);
            position += entry.KindBytes.Length;
            BinaryPrimitives.WriteUInt16LittleEndian(span[position..], (ushort)entry.TypeBytes.Length);
            position += 2;
            entry.TypeBytes.CopyTo(span[position..]);
            position += entry.TypeBytes.Length;
            BinaryPrimitives.WriteUInt64LittleEndian(span[position..], (ulong)offset);
            position += 8;
            BinaryPrimitives.WriteUInt64LittleEndian(span[position..], (ulong)entry.Payload.Length);
            position += 8;
            BinaryPrimitives.WriteUInt32LittleEndian(span[position..], Crc32.Compute(entry.Payload));
            position += 4;
            offset += entry.Payload.Length;
        }
        return table;
    }

    private sealed class Pending(string name, string kind, string typeName, byte[] payload)
    {
        public byte[] NameBytes { get; } = Encoding.UTF8.GetBytes(name);
        public byte[] KindBytes { get; } = Encoding.ASCII.GetBytes(kind);
        public byte[] TypeBytes { get; } = Encoding.UTF8.GetBytes(typeName);
        public byte[] Payload { get; } = payload;
    }
}
