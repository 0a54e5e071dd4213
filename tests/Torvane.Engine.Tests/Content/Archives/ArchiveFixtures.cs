/*
 * Supplies the asset types, decoders and archive builders used to test content archives. Notes
 * builds a proper archive through ArchiveWriter, while Raw lays out the bytes by hand from
 * RawEntry records so that a table can make false claims. Decoders registers both test decoders
 * and the asset types, and InlinePlatform wraps that registry in a platform that runs its work at
 * once. NoteDecoder then turns payload text into a Note, a Tag or a failure, depending on the
 * first word.
 */
using System.Buffers.Binary;
using System.Text;
using Torvane.Authoring;

namespace Torvane.Engine.Tests.Content.Archives;

/// <summary>A record decoded from UTF-8 text; "text|archive|asset" links to another note.</summary>
public sealed class Note : DataAsset, IDisposable
{
    public string Text { get; set; } = "";
    public Note? Link { get; set; }
    /// <summary>
    /// Lets a test see whether the asset has been disposed.
    /// </summary>
    public bool Disposed { get; private set; }
    public void Dispose() => Disposed = true;
}

/// <summary>
/// Comes from the same "note" kind as Note, so an entry listed as a Note can decode to another
/// type.
/// </summary>
public sealed class Tag : DataAsset
{
}

public sealed class NoteDecoder : IAssetDecoder
{
    public int Calls;

    public string Kind => "note";

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        // Counted before anything can fail, so failed decodes are included. The interlocked add
        // keeps the count right when decodes run on several threads.
        Interlocked.Increment(ref Calls);
        var parts = Encoding.UTF8.GetString(payload.Span).Split('|');
        if (parts[0] == "boom")
            throw new InvalidDataException("bad note");
        if (parts[0] == "tag")
            return new Tag();
        var note = new Note { Text = parts[0] };
        // "hi|other|b" gives the text "hi" and links to asset b of archive other. With any other
        // number of parts there is no link and the extra parts are ignored.
        if (parts.Length == 3)
            note.Link = context.Require<Note>(parts[1], parts[2]);
        return note;
    }
}

/// <summary>A scene whose payload is the name of the one root node it creates.</summary>
public sealed class TestSceneDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Scene;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        var rootName = Encoding.UTF8.GetString(payload.Span);
        return SceneDefinition.FromBuilder(context.Entry.Name, scene => scene.AddRoot(new SceneNode(rootName)));
    }
}

public static class ArchiveFixtures
{
    public static readonly string NoteType = typeof(Note).FullName!;
    public static readonly string TagType = typeof(Tag).FullName!;
    public static readonly string SceneType = typeof(SceneDefinition).FullName!;

    /// <summary>
    /// Pass in a NoteDecoder to read its Calls afterwards; otherwise a new one is made that the
    /// caller cannot reach.
    /// </summary>
    public static AssetDecoderRegistry Decoders(NoteDecoder? notes = null)
    {
        var registry = new AssetDecoderRegistry();
        registry.Register(notes ?? new NoteDecoder());
        registry.Register(new TestSceneDecoder());
        registry.RegisterType(typeof(Note));
        registry.RegisterType(typeof(Tag));
        return registry;
    }

    /// <summary>A platform whose background work runs inline, so completions are posted in start order.</summary>
    public static ContentPlatform InlinePlatform(string directory, GameWorld? world = null, AssetDecoderRegistry? decoders = null) =>
        new(directory, world, decoders ?? Decoders()) { RunInBackground = work => work() };

    public static ArchiveWriter Notes(params (string Name, string Text)[] notes)
    {
        var writer = new ArchiveWriter();
        // Each entry is listed with Note's type name, even when its text is "tag" and decodes to a
        // Tag.
        foreach (var (name, text) in notes)
            writer.Add(name, "note", NoteType, Encoding.UTF8.GetBytes(text));
        return writer;
    }

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Packs table records as given, with no checks, then seals the table checksum, so a test can
    /// build archives the writer would refuse. Each payload is placed after the table at the
    /// offset the record claims unless <c>Offset</c> is given.
    /// </summary>
    public static byte[] Raw(params RawEntry[] entries)
    {
        // The table is built in two passes. Payload offsets depend on the length of the whole
        // table, so this pass leaves 20 zero bytes in each record: 8 for the offset, 8 for the
        // length and 4 for the checksum.
        var table = new MemoryStream();
        foreach (var entry in entries)
        {
            WriteU16(table, entry.NameBytes.Length);
            table.Write(entry.NameBytes);
            table.WriteByte((byte)entry.Kind.Length);
            table.Write(Encoding.ASCII.GetBytes(entry.Kind));
            var type = Encoding.UTF8.GetBytes(entry.TypeName);
            WriteU16(table, type.Length);
            table.Write(type);
            table.Write(new byte[20]);
        }
        var tableBytes = table.ToArray();
        long dataStart = ArchiveFormat.HeaderLength + tableBytes.Length;
        var payloads = new MemoryStream();
        var position = 0;
        foreach (var entry in entries)
        {
            // Skips the record's variable part to reach its 20 bytes. With a 1-byte name, the kind
            // "note" and a 10-byte type name that is 2+1+1+4+2+10 = 20, so the numbers fill bytes
            // 20 to 39 and the next record starts at 40. This sum must match what the first pass
            // writes.
            position += 2 + entry.NameBytes.Length + 1 + entry.Kind.Length + 2 + Encoding.UTF8.GetByteCount(entry.TypeName);
            // A given Offset changes only what the record says: the payload is still appended
            // after the one before it.
            var offset = entry.Offset ?? (ulong)(dataStart + payloads.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(tableBytes.AsSpan(position), offset);
            BinaryPrimitives.WriteUInt64LittleEndian(tableBytes.AsSpan(position + 8), entry.Length ?? (ulong)entry.Payload.Length);
            // The checksum covers the real payload even when the record claims another Length.
            BinaryPrimitives.WriteUInt32LittleEndian(tableBytes.AsSpan(position + 16), Crc32.Compute(entry.Payload));
            position += 20;
            payloads.Write(entry.Payload);
        }
        var file = new byte[dataStart + payloads.Length];
        ArchiveFormat.Magic.CopyTo(file);
        // The header holds the version at 4, the entry count at 8, the table length at 12 and the
        // table checksum at 16.
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), ArchiveFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)entries.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)tableBytes.Length);
        tableBytes.CopyTo(file, ArchiveFormat.HeaderLength);
        payloads.ToArray().CopyTo(file, dataStart);
        // Must come last, since it reads the table length and the table from the finished array.
        Seal(file);
        return file;
    }

    /// <summary>Recomputes the table checksum of <paramref name="file"/> after a test changed the table.</summary>
    public static void Seal(byte[] file)
    {
        // A file cut short inside the header is left as it is, so tests can pass in truncated
        // data.
        if (file.Length < ArchiveFormat.HeaderLength)
            return;
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(12));
        // A table length that runs past the end of the file leaves nothing sensible to sum. The
        // check also keeps the cast to int below in range.
        if (tableLength > file.Length - ArchiveFormat.HeaderLength)
            return;
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), Crc32.Compute(file.AsSpan(ArchiveFormat.HeaderLength, (int)tableLength)));
    }

    private static void WriteU16(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[2];
        // The cast keeps the low 16 bits, so a length of 65536 would be written as 0.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)value);
        stream.Write(bytes);
    }
}

/// <summary>
/// The name is given as bytes so that a test can use ones that are not valid UTF-8. A null Offset
/// or Length means the true value is written.
/// </summary>
public sealed record RawEntry(byte[] NameBytes, string Kind, string TypeName, byte[] Payload, ulong? Offset = null, ulong? Length = null)
{
    public RawEntry(string name, byte[] payload)
        : this(Encoding.UTF8.GetBytes(name), "note", ArchiveFixtures.NoteType, payload)
    {
    }
}
