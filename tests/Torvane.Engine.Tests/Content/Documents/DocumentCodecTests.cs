/*
 * Checks the binary form of a parsed document. A sample with scalars, references, a block text and
 * nested containers is encoded, decoded and compared through Dump, which turns a value tree into
 * one string. Cut and forged payloads must end in a ContentException instead of another failure.
 */
using Torvane.Authoring;
using Torvane.Engine.Content;

namespace Torvane.Engine.Tests.Content.Documents;

public class DocumentCodecTests
{
    private static readonly DocMap Sample = DocumentParser.Parse("""
        type: X
        text: "é \"q\""
        list: [1, @a:b, &R/C:T, null]
        block: |
          two
          lines
        nested:
          - k: v
        """, "s");

    [Fact]
    public void Round_trip_keeps_every_value()
    {
        var decoded = DocumentCodec.Decode(DocumentCodec.Encode(Sample), "archive/entry");
        Assert.Equal(Dump(Sample), Dump(decoded));
    }

    [Fact]
    public void Every_truncation_and_a_hostile_length_fail_as_content_errors()
    {
        var bytes = DocumentCodec.Encode(Sample);
        // The loop stops one byte short of the full payload, so each prefix it tries, the empty
        // one included, is incomplete and has to be refused under the given source name.
        for (var length = 0; length < bytes.Length; length++)
        {
            var error = Assert.Throws<ContentException>(() => DocumentCodec.Decode(bytes.AsSpan(0, length), "archive/entry"));
            Assert.Equal("archive/entry", error.Error.File);
        }
        // A list claiming two billion items in a tiny payload must not allocate for them.
        byte[] hostile = [DocumentCodec.Version, 4, 0xFF, 0xFF, 0xFF, 0xFF, 0x07];
        // At seven bits per byte, lowest group first, the length bytes give 2,147,483,647.
        Assert.Contains("exceeds", Assert.Throws<ContentException>(() => DocumentCodec.Decode(hostile, "e")).Message);
        // Builds 400 lists, each holding one item that is the next list, so the decoder must stop
        // at a depth limit before recursion exhausts the stack.
        byte[] deep = [DocumentCodec.Version, .. Enumerable.Repeat((byte)4, 400).SelectMany(b => new byte[] { b, 1 }), 0];
        Assert.Contains("nested", Assert.Throws<ContentException>(() => DocumentCodec.Decode(deep, "e")).Message);
    }

    /// <summary>
    /// Recurses through maps and lists in their stored order, so a changed order also shows as a
    /// difference. Scalars include their style, which tells a quoted "1" from a plain 1; other
    /// values are compared by type name and ToString.
    /// </summary>
    private static string Dump(DocValue value) => value switch
    {
        DocMap map => "{" + string.Join(",", map.Entries.Select(e => e.Key + "=" + Dump(e.Value))) + "}",
        DocList list => "[" + string.Join(",", list.Items.Select(Dump)) + "]",
        DocScalar scalar => $"{scalar.Style}:{scalar.Text}",
        _ => value.GetType().Name + ":" + value,
    };
}
