/*
 * Feeds small document texts to DocumentParser.Parse and checks the tree of typed nodes it
 * returns, or the ContentException it throws. Well-formed text is covered by one sample holding
 * the constructs side by side, including line numbers kept on entries. Malformed text is covered
 * by a table pairing each input with the line and message expected. The remaining tests cover how
 * an error prints when the text holds control characters, and the nesting limit on both of its
 * sides.
 */
using Torvane.Authoring;
using Torvane.Engine.Content;

namespace Torvane.Authoring.Tests;

public class DocumentParserTests
{
    [Fact]
    public void Reads_every_construct_with_its_line()
    {
        const string text = """
            # comment
            title: "Say \"hi\"\n"
            count: 12   # trailing comment
            tint: #ff0000
            asset: @Strike
            other: @cards:Block
            node: &Root/Child:SpriteRenderer
            none: null
            inline: [a, "b, c", @X]
            empty:
            block: |
              ..#..

              .#.#.
            list:
              - 1
              - key: v
                more: w
              -
                deep: 2
            """;
        var doc = DocumentParser.Parse(text, "t.record");

        // Entries keep the order of the text, and the comment line yields no entry.
        Assert.Equal(["title", "count", "tint", "asset", "other", "node", "none", "inline", "empty", "block", "list"],
            doc.Entries.Select(e => e.Key));
        Assert.Equal("Say \"hi\"\n", ((DocScalar)doc["title"]!).Text);
        // Numbers stay text: the scalar is "12", with the trailing comment and the spaces before
        // it dropped.
        Assert.Equal("12", ((DocScalar)doc["count"]!).Text);
        Assert.Equal(3, doc.Find("count")!.Line);
        // A # that opens the value belongs to it, unlike the one after 12 above, which starts a
        // comment.
        Assert.Equal("#ff0000", ((DocScalar)doc["tint"]!).Text);
        Assert.Equal((null, "Strike"), (((DocAssetRef)doc["asset"]!).Archive, ((DocAssetRef)doc["asset"]!).Name));
        Assert.Equal("cards", ((DocAssetRef)doc["other"]!).Archive);
        var node = (DocNodeRef)doc["node"]!;
        Assert.Equal(("Root/Child", "SpriteRenderer"), (node.Path, node.ComponentType));
        Assert.IsType<DocNull>(doc["none"]);
        var inline = (DocList)doc["inline"]!;
        // The comma inside the quotes does not split the entry, so the list has "b, c" as its
        // second item and the reference as its third.
        Assert.Equal("b, c", ((DocScalar)inline.Items[1]).Text);
        Assert.IsType<DocAssetRef>(inline.Items[2]);
        // A key with nothing after it becomes an empty map, while the word null becomes a DocNull.
        Assert.Equal(0, ((DocMap)doc["empty"]!).Count);
        // The block loses its two-space indentation, keeps its blank line and ends without a line
        // break.
        Assert.Equal("..#..\n\n.#.#.", ((DocScalar)doc["block"]!).Text);
        var list = (DocList)doc["list"]!;
        Assert.Equal(3, list.Items.Count);
        var item = (DocMap)list.Items[1];
        Assert.Equal(["key", "more"], item.Entries.Select(e => e.Key));
        // Lines count from 1 and include comments and blank lines, those inside a block too, which
        // puts "more" on 18.
        Assert.Equal(18, item.Find("more")!.Line);
        Assert.Equal("2", ((DocScalar)((DocMap)list.Items[2])["deep"]!).Text);
    }

    [Theory]
    [InlineData("a: 1\n  b: 2", 2, "unexpected indentation under 'a'")]
    [InlineData("a:\n  b: 1\n   c: 2", 3, "unexpected indentation")]
    [InlineData("a: 1\na: 2", 2, "key 'a' appears twice")]
    [InlineData("a: 1\n\tb: 2", 2, "tab in indentation")]
    [InlineData("a: \"open", 1, "not closed")]
    [InlineData("a: \"x\" y", 1, "after the closing quote")]
    [InlineData("a: \"\\q\"", 1, "unknown escape")]
    [InlineData("a: [1, 2", 1, "must end with ']'")]
    [InlineData("a: [1,, 2]", 1, "empty entry")]
    [InlineData("a: [[1]]", 1, "cannot be nested")]
    [InlineData("a: @", 1, "not an asset reference")]
    [InlineData("a: @x:", 1, "not an asset reference")]
    [InlineData("a: &/x", 1, "not a node reference")]
    [InlineData("ok: 1\njust text", 2, "expected 'key: value'")]
    [InlineData("- 1\n- 2", 1, "must be a map")]
    [InlineData("a:\n  - 1\n  b: 2", 3, "where a list item")]
    [InlineData("a:\n  b: 1\n  - 2", 3, "a list item where")]
    public void Malformed_text_names_the_line(string text, int line, string message)
    {
        var error = Assert.Throws<ContentException>(() => DocumentParser.Parse(text, "bad.record")).Error;
        Assert.Equal("bad.record", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_binary_file_read_as_text_reports_on_one_printable_line()
    {
        // A stray escape sequence and a bell from the file itself end up in the message; the
        // printed form keeps them off the terminal.
        var error = Assert.Throws<ContentException>(() => DocumentParser.Parse("\u001b[2Jjunk\u0007more", "Attack1.sound")).Error;
        var printed = error.Format("error TVC");
        Assert.StartsWith("Attack1.sound(1): error TVC: expected 'key: value'", printed);
        Assert.Contains("\\u001B[2Jjunk\\u0007more", printed);
        Assert.DoesNotContain('\u001b', printed);
        Assert.DoesNotContain('\u0007', printed);
        // Format(null) gives the same line without a label, so putting the label in after the
        // position must reproduce the labelled form exactly.
        Assert.Equal(error.Format(null).Replace("Attack1.sound(1):", "Attack1.sound(1): error TVC:"), printed);
    }

    [Fact]
    public void Nesting_past_the_limit_is_an_error_at_its_line_not_a_stack_overflow()
    {
        // "a:" opening a map under "a:" under ...; n keys hold n - 1 nested maps below the document.
        static string Nested(int keys)
        {
            var text = new System.Text.StringBuilder();
            for (var i = 0; i < keys; i++)
                text.Append(' ', i).Append("a:\n");
            return text.Append(' ', keys).Append("b: 1\n").ToString();
        }

        // With MaxDepth - 1 keys there are MaxDepth maps, counting the document itself and the one
        // holding "b", which is the deepest text accepted.
        var deepest = DocumentParser.Parse(Nested(DocumentParser.MaxDepth - 1), "deep.template");
        // Each step goes down one "a", so after MaxDepth - 1 steps the map in hand is the one
        // holding "b".
        for (var i = 0; i < DocumentParser.MaxDepth - 1; i++)
            deepest = Assert.IsType<DocMap>(deepest["a"]);
        Assert.Equal("1", Assert.IsType<DocScalar>(deepest["b"]).Text);

        var error = Assert.Throws<ContentException>(() => DocumentParser.Parse(Nested(DocumentParser.MaxDepth), "deep.template")).Error;
        Assert.Equal(DocumentParser.MaxDepth + 1, error.Line);
        Assert.Contains("nested more than", error.Message);
        Assert.Throws<ContentException>(() => DocumentParser.Parse(Nested(1_000), "deep.template"));
    }
}
