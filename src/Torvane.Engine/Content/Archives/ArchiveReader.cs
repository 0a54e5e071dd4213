using System.Buffers.Binary;
using System.Text;

namespace Torvane.Engine;

/// <summary>
/// Reads and validates a packed archive held in memory. Opening checks everything once: magic
/// and version, the table's size and checksum, every entry's name, kind and type name, every
/// payload's bounds against the file and its checksum, and that no name is used twice. Any
/// fault raises <see cref="ArchiveFormatException"/> naming the source; nothing else escapes,
/// and no allocation is larger than the file itself. After a successful open the reader is
/// immutable and safe to share between threads.
/// </summary>
public sealed class ArchiveReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] data;
    private readonly ArchiveEntry[] entries;
    private readonly Dictionary<string, ArchiveEntry> byName;

    private ArchiveReader(string source, byte[] data, ArchiveEntry[] entries, Dictionary<string, ArchiveEntry> byName, uint fingerprint)
    {
        Source = source;
        Fingerprint = fingerprint;
        this.data = data;
        this.entries = entries;
        this.byName = byName;
    }

    /// <summary>The file path (or the name given for bytes in memory), used in every message.</summary>
    public string Source { get; }

    /// <summary>The entries in table order.</summary>
    public IReadOnlyList<ArchiveEntry> Entries => entries;

    /// <summary>What the archive holds, in one number: the checksum of its entry table, which
    /// names every entry and holds each payload's checksum. The manifest records it for each
    /// archive, so a file that holds another archive's content is told apart.</summary>
    public uint Fingerprint { get; }

    /// <summary>Size of the archive in bytes.</summary>
    public int Length => data.Length;

    public ArchiveEntry? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The bytes of <paramref name="entry"/> (an entry of this archive).</summary>
    public ReadOnlyMemory<byte> GetPayload(ArchiveEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!byName.TryGetValue(entry.Name, out var own) || !ReferenceEquals(own, entry))
            throw new ArgumentException($"'{entry.Name}' is not an entry of {Source}", nameof(entry));
        return data.AsMemory((int)entry.Offset, entry.Length);
    }

    /// <summary>Reads the file at <paramref name="path"/>. A missing or unreadable file, or
    /// something other than an ordinary file in its place (a pipe would block the read), raises
    /// <see cref="ArchiveException"/>; a damaged one <see cref="ArchiveFormatException"/>.</summary>
    public static ArchiveReader Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var kind = FileProbe.KindOf(path);
        if (kind is FileKind.Directory or FileKind.Special)
            throw new ArchiveException(path, $"the archive file is {FileProbe.Describe(kind)}, not a file");
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            bytes = ReadBounded(stream, path);
        }
        catch (ArchiveException)
        {
            throw;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var reason = exception is FileNotFoundException or DirectoryNotFoundException
                ? "the archive file does not exist"
                : "the archive file cannot be read: " + exception.Message;
            throw new ArchiveException(path, reason, exception);
        }
        return Parse(bytes, path);
    }

    /// <summary>Reads an archive from <paramref name="stream"/> (at most
    /// <see cref="ArchiveFormat.MaxArchiveBytes"/>); <paramref name="source"/> names it in messages.</summary>
    public static ArchiveReader Read(Stream stream, string source)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Parse(ReadBounded(stream, source), source);
    }

    /// <summary>Validates <paramref name="bytes"/> as an archive. The array is kept, not copied:
    /// the caller must not change it afterwards.</summary>
    public static ArchiveReader FromBytes(byte[] bytes, string source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Parse(bytes, source);
    }

    private static byte[] ReadBounded(Stream stream, string source)
    {
        if (stream.CanSeek)
        {
            var remaining = stream.Length - stream.Position;
            if (remaining > ArchiveFormat.MaxArchiveBytes)
                throw new ArchiveFormatException(source, $"the archive is {remaining} bytes, more than the limit of {ArchiveFormat.MaxArchiveBytes}");
            var bytes = new byte[remaining];
            stream.ReadExactly(bytes);
            return bytes;
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > ArchiveFormat.MaxArchiveBytes)
                throw new ArchiveFormatException(source, $"the archive is more than the limit of {ArchiveFormat.MaxArchiveBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static ArchiveReader Parse(byte[] bytes, string source)
    {
        var span = bytes.AsSpan();
        if (span.Length < ArchiveFormat.HeaderLength)
            throw Fault(source, $"the file is {span.Length} bytes, too short for an archive header");
        if (!span[..4].SequenceEqual(ArchiveFormat.Magic))
            throw Fault(source, "the file is not a content archive (bad magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (version != ArchiveFormat.Version)
            throw Fault(source, $"archive version {version} is not supported (expected {ArchiveFormat.Version})");
        if (BinaryPrimitives.ReadUInt16LittleEndian(span[6..]) != 0)
            throw Fault(source, "the header's reserved field is not zero");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        var tableChecksum = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        if (count > ArchiveFormat.MaxEntries)
            throw Fault(source, $"the table claims {count} entries, more than the limit of {ArchiveFormat.MaxEntries}");
        if (tableLength > (uint)(span.Length - ArchiveFormat.HeaderLength))
            throw Fault(source, $"the table claims {tableLength} bytes but the file has only {span.Length - ArchiveFormat.HeaderLength} after the header");
        if ((ulong)count * ArchiveFormat.MinEntryRecordLength > tableLength)
            throw Fault(source, $"the table of {tableLength} bytes cannot hold {count} entries");
        var table = span.Slice(ArchiveFormat.HeaderLength, (int)tableLength);
        if (Crc32.Compute(table) != tableChecksum)
            throw Fault(source, "the entry table is damaged (checksum mismatch)");

        long dataStart = ArchiveFormat.HeaderLength + tableLength;
        var entries = new ArchiveEntry[count];
        var byName = new Dictionary<string, ArchiveEntry>((int)count, StringComparer.Ordinal);
        var position = 0;
        for (var i = 0; i < count; i++)
        {
            var name = ReadString(table, ref position, 2, ArchiveFormat.MaxNameBytes, source, i, "name");
            if (ArchiveNames.Check(name) is { } nameError)
                throw Fault(source, $"entry {i}: {nameError}");
            var kind = ReadString(table, ref position, 1, ArchiveFormat.MaxKindBytes, source, i, "kind");
            if (ArchiveNames.CheckKind(kind) is { } kindError)
                throw Fault(source, $"entry {i} ('{name}'): {kindError}");
            var typeName = ReadString(table, ref position, 2, ArchiveFormat.MaxTypeNameBytes, source, i, "type name");
            if (ArchiveNames.CheckTypeName(typeName) is { } typeError)
                throw Fault(source, $"entry {i} ('{name}'): {typeError}");
            if (table.Length - position < 20)
                throw Fault(source, $"entry {i} ('{name}') runs past the end of the table");
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(table[position..]);
            var length = BinaryPrimitives.ReadUInt64LittleEndian(table[(position + 8)..]);
            var checksum = BinaryPrimitives.ReadUInt32LittleEndian(table[(position + 16)..]);
            position += 20;
            if (offset < (ulong)dataStart || offset > (ulong)span.Length || length > (ulong)span.Length - offset)
                throw Fault(source, $"entry '{name}' points at bytes {offset}..{offset}+{length}, outside the payload area {dataStart}..{span.Length}");
            var payload = span.Slice((int)offset, (int)length);
            if (Crc32.Compute(payload) != checksum)
                throw Fault(source, $"entry '{name}' is damaged (checksum mismatch)");
            var entry = new ArchiveEntry(name, kind, typeName, (long)offset, (int)length, checksum);
            if (!byName.TryAdd(name, entry))
                throw Fault(source, $"the name '{name}' is used by more than one entry");
            entries[i] = entry;
        }
        if (position != table.Length)
            throw Fault(source, $"the table has {table.Length - position} bytes after its last entry");
        return new ArchiveReader(source, bytes, entries, byName, tableChecksum);
    }

    private static string ReadString(ReadOnlySpan<byte> table, ref int position, int prefixBytes, int maxBytes, string source, int index, string what)
    {
        if (table.Length - position < prefixBytes)
            throw Fault(source, $"entry {index} runs past the end of the table");
        int length = prefixBytes == 1 ? table[position] : BinaryPrimitives.ReadUInt16LittleEndian(table[position..]);
        position += prefixBytes;
        if (length > maxBytes)
            throw Fault(source, $"entry {index}: the {what} is {length} bytes, more than the limit of {maxBytes}");
        if (table.Length - position < length)
            throw Fault(source, $"entry {index}: the {what} runs past the end of the table");
        string text;
        try
        {
            text = StrictUtf8.GetString(table.Slice(position, length));
        }
        catch (DecoderFallbackException)
        {
            throw Fault(source, $"entry {index}: the {what} is not valid UTF-8");
        }
        position += length;
        return text;
    }

    private static ArchiveFormatException Fault(string source, string reason) => new(source, reason);
}
