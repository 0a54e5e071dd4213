using System.Buffers.Binary;
using System.Text;

namespace Torvane.Engine;

/// <summary>
/// Reads and validates a packed archive. Opening checks everything once: magic and version, the
/// table's size and checksum, every entry's name, kind and type name, every payload's bounds
/// against the file and its checksum, and that no name is used twice. Any fault raises
/// <see cref="ArchiveFormatException"/> naming the source; nothing else escapes, and no
/// allocation is larger than the file itself. After a successful open the reader is immutable
/// and safe to share between threads.
/// <para>A reader of a file (<see cref="Open"/>) keeps only the table: it checks the payloads as
/// it streams through the file once, and reads each payload from the file again when it is asked
/// for (<see cref="GetPayload"/>), checked against its checksum once more, so a file changed
/// since it was opened is reported as damaged rather than decoded. What is decoded from it
/// holds the bytes it needs, and nothing holds the whole file. A reader of bytes in memory
/// (<see cref="FromBytes"/>, <see cref="Read"/>) keeps them and hands out slices.</para>
/// </summary>
public sealed class ArchiveReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[]? data;
    private readonly string? path;
    private readonly ArchiveEntry[] entries;
    private readonly Dictionary<string, ArchiveEntry> byName;

    private ArchiveReader(string source, byte[]? data, string? path, long length, Table table)
    {
        Source = source;
        Fingerprint = table.Checksum;
        Length = length;
        this.data = data;
        this.path = path;
        entries = table.Entries;
        byName = table.ByName;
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
    public long Length { get; }

    public ArchiveEntry? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The bytes of <paramref name="entry"/> (an entry of this archive): a slice of the
    /// bytes in memory, or read from the file (a new array each time). Reading a file that can
    /// no longer be read raises <see cref="ArchiveException"/>, one whose payload changed
    /// <see cref="ArchiveFormatException"/>.</summary>
    public ReadOnlyMemory<byte> GetPayload(ArchiveEntry entry)
    {
        CheckOwn(entry);
        if (data is not null)
            return data.AsMemory((int)entry.Offset, entry.Length);
        var bytes = new byte[entry.Length];
        ReadFile(path!, handle => ReadExactly(handle, bytes, entry.Offset));
        if (Crc32.Compute(bytes) != entry.Checksum)
            throw Fault(Source, $"entry '{entry.Name}' changed since the archive was opened (checksum mismatch)");
        return bytes;
    }

    /// <summary>The first <paramref name="count"/> bytes of <paramref name="entry"/>'s payload
    /// (all of it when it is shorter). Read from a file, they are not checked against the
    /// payload's checksum, which takes the whole payload (<see cref="GetPayload"/>).</summary>
    public ReadOnlyMemory<byte> GetPayloadStart(ArchiveEntry entry, int count)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        CheckOwn(entry);
        count = Math.Min(count, entry.Length);
        if (data is not null)
            return data.AsMemory((int)entry.Offset, count);
        var bytes = new byte[count];
        ReadFile(path!, handle => ReadExactly(handle, bytes, entry.Offset));
        return bytes;
    }

    // Payloads are handed out only for this reader's own entries.
    private void CheckOwn(ArchiveEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!byName.TryGetValue(entry.Name, out var own) || !ReferenceEquals(own, entry))
            throw new ArgumentException($"'{entry.Name}' is not an entry of {Source}", nameof(entry));
    }

    /// <summary>Opens the file at <paramref name="path"/> and validates it whole, keeping only its
    /// table. A missing or unreadable file, or something other than an ordinary file in its place
    /// (a pipe would block the read), raises <see cref="ArchiveException"/>; a damaged one
    /// <see cref="ArchiveFormatException"/>.</summary>
    public static ArchiveReader Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var kind = FileProbe.KindOf(path);
        if (kind is FileKind.Directory or FileKind.Special)
            throw new ArchiveException(path, $"the archive file is {FileProbe.Describe(kind)}, not a file");
        ArchiveReader? reader = null;
        ReadFile(path, handle =>
        {
            var length = RandomAccess.GetLength(handle);
            if (length > ArchiveFormat.MaxArchiveBytes)
                throw new ArchiveFormatException(path, $"the archive is {length} bytes, more than the limit of {ArchiveFormat.MaxArchiveBytes}");
            var header = new byte[Math.Min(length, ArchiveFormat.HeaderLength)];
            ReadExactly(handle, header, 0);
            var tableLength = CheckHeader(header, length, path);
            var front = new byte[ArchiveFormat.HeaderLength + tableLength];
            header.CopyTo(front, 0);
            ReadExactly(handle, front.AsSpan(ArchiveFormat.HeaderLength), ArchiveFormat.HeaderLength);
            var table = ParseTable(front, length, path);
            CheckPayloads(handle, table.Entries, path);
            reader = new ArchiveReader(path, null, path, length, table);
        });
        return reader!;
    }

    /// <summary>Reads an archive from <paramref name="stream"/> (at most
    /// <see cref="ArchiveFormat.MaxArchiveBytes"/>) into memory; <paramref name="source"/> names it in messages.</summary>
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

    // Runs a read of the file, turning what the system says into the archive's own exceptions.
    private static void ReadFile(string path, Action<Microsoft.Win32.SafeHandles.SafeFileHandle> read)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            read(handle);
        }
        catch (ArchiveException)
        {
            throw;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var reason = exception is FileNotFoundException or DirectoryNotFoundException
                ? "the archive file does not exist"
                : exception is EndOfStreamException
                    ? "the archive file is shorter than it was when it was opened"
                    : "the archive file cannot be read: " + exception.Message;
            throw new ArchiveException(path, reason, exception);
        }
    }

    private static void ReadExactly(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            var read = RandomAccess.Read(handle, into, offset);
            if (read == 0)
                throw new EndOfStreamException();
            into = into[read..];
            offset += read;
        }
    }

    // Streams through the payloads in file order, a chunk at a time, checking each checksum.
    private static void CheckPayloads(Microsoft.Win32.SafeHandles.SafeFileHandle handle, ArchiveEntry[] entries, string source)
    {
        var order = (ArchiveEntry[])entries.Clone();
        Array.Sort(order, static (a, b) => a.Offset.CompareTo(b.Offset));
        var chunk = new byte[Math.Min(1 << 16, Math.Max(1, order.Length == 0 ? 1 : order.Max(static e => e.Length)))];
        foreach (var entry in order)
        {
            var crc = Crc32.Start;
            for (var done = 0; done < entry.Length;)
            {
                var part = chunk.AsSpan(0, Math.Min(chunk.Length, entry.Length - done));
                ReadExactly(handle, part, entry.Offset + done);
                crc = Crc32.Append(crc, part);
                done += part.Length;
            }
            if (Crc32.Finish(crc) != entry.Checksum)
                throw Fault(source, $"entry '{entry.Name}' is damaged (checksum mismatch)");
        }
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
        CheckHeader(bytes, bytes.Length, source);
        var table = ParseTable(bytes, bytes.Length, source);
        foreach (var entry in table.Entries)
            if (Crc32.Compute(bytes.AsSpan((int)entry.Offset, entry.Length)) != entry.Checksum)
                throw Fault(source, $"entry '{entry.Name}' is damaged (checksum mismatch)");
        return new ArchiveReader(source, bytes, null, bytes.Length, table);
    }

    private sealed record Table(ArchiveEntry[] Entries, Dictionary<string, ArchiveEntry> ByName, uint Checksum);

    // The header at the start of <front> (as much of it as the file has), for a file of
    // <length> bytes; returns the table's length.
    private static int CheckHeader(ReadOnlySpan<byte> front, long length, string source)
    {
        if (length < ArchiveFormat.HeaderLength)
            throw Fault(source, $"the file is {length} bytes, too short for an archive header");
        if (!front[..4].SequenceEqual(ArchiveFormat.Magic))
            throw Fault(source, "the file is not a content archive (bad magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(front[4..]);
        if (version != ArchiveFormat.Version)
            throw Fault(source, $"archive version {version} is not supported (expected {ArchiveFormat.Version})");
        if (BinaryPrimitives.ReadUInt16LittleEndian(front[6..]) != 0)
            throw Fault(source, "the header's reserved field is not zero");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(front[8..]);
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(front[12..]);
        if (count > ArchiveFormat.MaxEntries)
            throw Fault(source, $"the table claims {count} entries, more than the limit of {ArchiveFormat.MaxEntries}");
        if (tableLength > (ulong)(length - ArchiveFormat.HeaderLength))
            throw Fault(source, $"the table claims {tableLength} bytes but the file has only {length - ArchiveFormat.HeaderLength} after the header");
        if ((ulong)count * ArchiveFormat.MinEntryRecordLength > tableLength)
            throw Fault(source, $"the table of {tableLength} bytes cannot hold {count} entries");
        return (int)tableLength;
    }

    // The table that follows the header in <front>, its entries' payloads bounded by <length>.
    private static Table ParseTable(ReadOnlySpan<byte> front, long length, string source)
    {
        var count = BinaryPrimitives.ReadUInt32LittleEndian(front[8..]);
        var tableLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(front[12..]);
        var tableChecksum = BinaryPrimitives.ReadUInt32LittleEndian(front[16..]);
        var table = front.Slice(ArchiveFormat.HeaderLength, tableLength);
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
            var size = BinaryPrimitives.ReadUInt64LittleEndian(table[(position + 8)..]);
            var checksum = BinaryPrimitives.ReadUInt32LittleEndian(table[(position + 16)..]);
            position += 20;
            if (offset < (ulong)dataStart || offset > (ulong)length || size > (ulong)length - offset)
                throw Fault(source, $"entry '{name}' points at bytes {offset}..{offset}+{size}, outside the payload area {dataStart}..{length}");
            var entry = new ArchiveEntry(name, kind, typeName, (long)offset, (int)size, checksum);
            if (!byName.TryAdd(name, entry))
                throw Fault(source, $"the name '{name}' is used by more than one entry");
            entries[i] = entry;
        }
        if (position != table.Length)
            throw Fault(source, $"the table has {table.Length - position} bytes after its last entry");
        return new Table(entries, byName, tableChecksum);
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
