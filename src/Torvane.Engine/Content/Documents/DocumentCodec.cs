/*
 * Turns a DocValue tree into bytes and back. Encode walks the tree recursively through Write;
 * Decode hands a copy of the payload to a Reader, whose Value method recurses the same way. The
 * Reader's single offset is moved on by Byte and String, so every value is read from where the
 * last one ended. Nothing in the bytes names a field, so the order of writes for each kind in
 * Write must match the order of reads in Value.
 */
using System.Text;

namespace Torvane.Engine.Content;

/// <summary>
/// The binary form of a document inside an archive payload: a version byte, then the value
/// tree, each value a tag byte and its contents, strings length-prefixed UTF-8. Reading checks
/// every length against what is left of the payload and limits nesting, so a damaged payload
/// is a <see cref="ContentException"/>, never a huge allocation or a stack overflow.
/// </summary>
public static class DocumentCodec
{
    /// <summary>
    /// Decode accepts this number alone, so raising it along with a layout change makes payloads of
    /// the old layout fail instead of being misread.
    /// </summary>
    public const byte Version = 1;
    /// <summary>
    /// The root is read at depth 0 and a list or map adds one, so a value at depth 128 is still
    /// read and one at 129 fails.
    /// </summary>
    private const int MaxDepth = 128;

    /// <summary>
    /// These numbers are stored in payloads: renumbering a member would make existing bytes read as
    /// another kind of value.
    /// </summary>
    private enum Tag : byte
    {
        Null = 0,
        Scalar = 1,
        AssetRef = 2,
        NodeRef = 3,
        List = 4,
        Map = 5,
    }

    public static byte[] Encode(DocValue value)
    {
        using var stream = new MemoryStream();
        // The writer is disposed, and so flushed, before ToArray copies the bytes; leaveOpen
        // leaves the stream's disposal to the outer using.
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Version);
            Write(writer, value);
        }
        return stream.ToArray();
    }

    private static void Write(BinaryWriter writer, DocValue value)
    {
        switch (value)
        {
            case DocNull:
                writer.Write((byte)Tag.Null);
                break;
            case DocScalar scalar:
                writer.Write((byte)Tag.Scalar);
                writer.Write((byte)scalar.Style);
                // BinaryWriter prefixes the text with its UTF-8 byte count in the 7-bit form that
                // Count reads, not with its number of characters.
                writer.Write(scalar.Text);
                break;
            case DocAssetRef asset:
                writer.Write((byte)Tag.AssetRef);
                writer.Write(asset.Archive ?? "");
                writer.Write(asset.Name);
                break;
            case DocNodeRef node:
                writer.Write((byte)Tag.NodeRef);
                writer.Write(node.Path);
                writer.Write(node.ComponentType ?? "");
                break;
            case DocList list:
                writer.Write((byte)Tag.List);
                writer.Write7BitEncodedInt(list.Items.Count);
                foreach (var item in list.Items)
                    Write(writer, item);
                break;
            case DocMap map:
                writer.Write((byte)Tag.Map);
                writer.Write7BitEncodedInt(map.Count);
                foreach (var entry in map.Entries)
                {
                    writer.Write(entry.Key);
                    Write(writer, entry.Value);
                }
                break;
            default:
                throw new ArgumentException($"Cannot encode {value.GetType().Name}.", nameof(value));
        }
    }

    /// <summary>Reads a payload written by <see cref="Encode"/>; <paramref name="source"/> names
    /// it in errors (archive and entry).</summary>
    public static DocValue Decode(ReadOnlySpan<byte> payload, string source)
    {
        // A span cannot be kept in a field of a class, so the Reader gets an array of its own.
        var reader = new Reader(payload.ToArray(), source);
        var version = reader.Byte();
        if (version != Version)
            throw reader.Fail($"document version {version} is not supported (expected {Version})");
        var value = reader.Value(0);
        // A tree that ends before the payload does is treated as damage, since a wrong length
        // could still yield a well-formed value.
        if (!reader.AtEnd)
            throw reader.Fail("unexpected bytes after the document");
        return value;
    }

    private sealed class Reader(byte[] data, string source)
    {
        private int offset;

        public bool AtEnd => offset == data.Length;

        /// <summary>
        /// The offset is where reading stands, so after a bad tag or style it is one past the
        /// offending byte. The line is 0 because a payload has no lines.
        /// </summary>
        public ContentException Fail(string message) => new(source, 0, null, $"damaged document payload at byte {offset}: {message}");

        public byte Byte()
        {
            if (offset >= data.Length)
                throw Fail("the payload ends early");
            return data[offset++];
        }

        /// <summary>
        /// Reads a 7-bit encoded number, lowest group first, where a set top bit means another byte
        /// follows. 300 is stored as 0xAC 0x02: 0xAC gives 44 and continues, 2 shifted by 7 adds
        /// 256. At most five bytes are taken (shifts 0 to 28); the fifth can set the sign bit,
        /// which is why a negative result is checked for.
        /// </summary>
        private int Count()
        {
            var result = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                result |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    // Every entry takes at least one byte, so no honest count exceeds what is left.
                    if (result < 0 || result > data.Length - offset)
                        throw Fail($"a length of {result} exceeds the {data.Length - offset} bytes left");
                    return result;
                }
            }
            throw Fail("a length is malformed");
        }

        public string String()
        {
            var length = Count();
            try
            {
                // A plain UTF8 decoder would silently put replacement characters for bad bytes;
                // this one throws. Count has already ensured that length bytes remain, and the
                // offset moves only after success, so a failure reports where the text starts.
                var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data, offset, length);
                offset += length;
                return text;
            }
            catch (DecoderFallbackException)
            {
                throw Fail("a string is not valid UTF-8");
            }
        }

        public DocValue Value(int depth)
        {
            if (depth > MaxDepth)
                throw Fail($"values nested more than {MaxDepth} levels deep");
            var tag = (Tag)Byte();
            switch (tag)
            {
                case Tag.Null:
                    return new DocNull();
                case Tag.Scalar:
                {
                    var style = (ScalarStyle)Byte();
                    // A cast from a byte to an enum never fails, so the range must be tested here.
                    // A style numbered above Block would be refused until this bound moves.
                    if (style > ScalarStyle.Block)
                        throw Fail($"unknown scalar style {(int)style}");
                    return new DocScalar(String(), style);
                }
                case Tag.AssetRef:
                {
                    var archive = String();
                    var name = String();
                    if (name.Length == 0)
                        throw Fail("an asset reference without a name");
                    // A zero-length archive name comes back as null, so a reference without an
                    // archive needs no marker of its own.
                    return new DocAssetRef(archive.Length == 0 ? null : archive, name);
                }
                case Tag.NodeRef:
                {
                    var path = String();
                    var type = String();
                    return new DocNodeRef(path, type.Length == 0 ? null : type);
                }
                case Tag.List:
                {
                    var count = Count();
                    // Count never exceeds the bytes left, which keeps this preallocation in
                    // proportion to the payload.
                    var items = new List<DocValue>(count);
                    for (var i = 0; i < count; i++)
                        items.Add(Value(depth + 1));
                    return new DocList(items);
                }
                case Tag.Map:
                {
                    var count = Count();
                    var entries = new List<DocEntry>(count);
                    // Keys are compared ordinally, so two that differ only in case are separate
                    // entries.
                    var keys = new HashSet<string>(StringComparer.Ordinal);
                    for (var i = 0; i < count; i++)
                    {
                        var key = String();
                        if (!keys.Add(key))
                            throw Fail($"the key '{key}' appears twice");
                        entries.Add(new DocEntry(key, Value(depth + 1), 0));
                    }
                    return new DocMap(entries);
                }
                default:
                    throw Fail($"unknown value tag {(int)tag}");
            }
        }
    }
}
