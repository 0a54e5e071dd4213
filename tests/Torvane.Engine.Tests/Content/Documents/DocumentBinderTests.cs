/*
 * Binds parsed documents onto the fixture record and checks both the values that arrive and the
 * errors that wrong text raises. Bind parses the text, hands it to a DocumentBinder with the type
 * catalog and an asset table, and returns the filled record. One large document covers the field
 * kinds that should bind. The theory then feeds one mistake per row and compares the file, line
 * and field path of the ContentException. The last test covers references that resolve to an asset
 * of an unsuitable type.
 */
using System.Numerics;
using Torvane.Authoring;
using Torvane.Engine.Content;

namespace Torvane.Engine.Tests.Content.Documents;

public class DocumentBinderTests
{
    /// <summary>
    /// Type names written in a document, such as FixtureCircle, are looked up here, so the catalog
    /// needs the test assembly for the fixtures as well as the engine assembly that holds
    /// SceneNode.
    /// </summary>
    private static readonly TypeCatalog Types = new([typeof(DocumentBinderTests).Assembly, typeof(SceneNode).Assembly]);

    /// <summary>
    /// Without assets the table is empty, so any @ reference in the text fails to resolve. A
    /// binding error leaves this method as a ContentException, and no half-filled record is
    /// returned.
    /// </summary>
    private static FixtureRecord Bind(string text, FixtureAssets? assets = null)
    {
        // OwnerName becomes the first part of the names given to assets written inline, as in
        // R.Actions[1].
        var binder = new DocumentBinder("r.record", Types, assets ?? new FixtureAssets()) { OwnerName = "R" };
        var record = new FixtureRecord();
        binder.BindMembers(record, DocumentParser.Parse(text, "r.record"), "");
        return record;
    }

    [Fact]
    public void Binds_fields_of_every_kind_by_name()
    {
        var strike = new FixtureAction { Name = "Strike" };
        var assets = new FixtureAssets();
        assets.Assets["Strike"] = strike;
        var template = new SceneNode("Mover");
        var mover = template.AddComponent<FixtureMover>();
        // The asset is a node while the Mover field wants a component, so the binder has to take
        // the FixtureMover from the root of the node.
        assets.Assets["MoverTemplate"] = template;

        var record = Bind("""
            Title: "Hello"
            Count: -3
            Scale: 0.25
            Flag: true
            Kind: DEFFENSE
            Flags: A | B
            Cell: (4, 7)
            Offset: 1, 2.5, -1
            Tint: #ff000080
            Spots:
              - initialX: 2
                initialY: 3
                health: 1.5
            Actions:
              - @Strike
              - Type: ATTACK
                Magnitude: 6
            Shape:
              type: FixtureCircle
              Size: 2
              Radius: 1
            Linked: @Strike
            Mover: @MoverTemplate
            secret: 9
            """, assets);

        Assert.Equal(("Hello", -3, 0.25f, true), (record.Title, record.Count, record.Scale, record.Flag));
        Assert.Equal(FixtureKind.DEFFENSE, record.Kind);
        Assert.Equal(FixtureFlags.A | FixtureFlags.B, record.Flags);
        Assert.Equal(new Vector2Int(4, 7), record.Cell);
        Assert.Equal(new Vector3(1, 2.5f, -1), record.Offset);
        // The last two hex digits of #ff000080 are the alpha: 0x80 is 128, and 128 / 255 is about
        // 0.502, compared to three decimals.
        Assert.Equal(128 / 255f, record.Tint.A, 3);
        Assert.Equal(new FixtureSpot { initialX = 2, initialY = 3, health = 1.5f }, Assert.Single(record.Spots));
        Assert.Same(strike, record.Actions[0]);
        // The second action is written inline, so it has no asset name of its own and gets the
        // owner name plus its path. Its Type is an ordinary enum field, unlike the lower-case type
        // key under Shape, which picks the class.
        Assert.Equal((FixtureKind.ATTACK, 6, "R.Actions[1]"), (record.Actions[1].Type, record.Actions[1].Magnitude, record.Actions[1].Name));
        Assert.Equal(1f, Assert.IsType<FixtureCircle>(record.Shape).Radius);
        Assert.Same(strike, record.Linked);
        Assert.Same(mover, record.Mover);
        // The field is private and binds only because it carries Authored; notAuthored, which
        // lacks it, is refused in the theory below.
        Assert.Equal(9, record.Secret);
    }

    [Theory]
    [InlineData("Titel: x", 1, "Titel", "has no field 'Titel' (did you mean 'Title'?)")]
    [InlineData("notAuthored: 1", 1, "notAuthored", "has no field")]
    [InlineData("Count: 1.5", 1, "Count", "expected a whole number")]
    [InlineData("Count: 99999999999", 1, "Count", "does not fit")]
    [InlineData("Count: \"3\"", 1, "Count", "not a quoted string")]
    [InlineData("Scale: NaN", 1, "Scale", "expected a number")]
    [InlineData("Flag: yes", 1, "Flag", "true or false")]
    [InlineData("Kind: ATACK", 1, "Kind", "'ATACK' is not a FixtureKind: expected one of NONE, ATTACK, DEFFENSE")]
    [InlineData("Kind: null", 1, "Kind", "cannot be null")]
    [InlineData("Cell: 1, 2, 3", 1, "Cell", "expected 2 numbers")]
    [InlineData("Tint: red", 1, "Tint", "colour")]
    [InlineData("Spots: 3", 1, "Spots", "a list of FixtureSpot")]
    [InlineData("Spots:\n  - initialX: 1\n    initalY: 2", 3, "Spots[0].initalY", "did you mean 'initialY'")]
    [InlineData("Actions:\n  - @Missing", 2, "Actions[0]", "no asset 'Missing'")]
    [InlineData("Linked: Strike", 1, "Linked", "write @Strike")]
    [InlineData("Shape:\n  Size: 1", 2, "Shape", "abstract")]
    [InlineData("Shape:\n  type: FixtureAction", 2, "Shape.type", "FixtureAction is not a FixtureShape")]
    [InlineData("Shape:\n  type: Nope", 2, "Shape.type", "unknown type 'Nope'")]
    [InlineData("Mover: &A/B", 1, "Mover", "only be used inside templates")]
    [InlineData("Title: @Strike", 1, "Title", "")]
    public void Wrong_values_name_line_field_and_problem(string text, int line, string field, string message)
    {
        // Bind passes r.record to both the parser and the binder, and that name must come back as
        // the file of the error.
        var error = Assert.Throws<ContentException>(() => Bind(text)).Error;
        Assert.Equal(("r.record", line, field), (error.File, error.Line, error.Field));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_reference_to_the_wrong_kind_of_asset_says_what_it_is()
    {
        // Both names resolve, so the failure comes from the type check after the lookup: one asset
        // is a node without the wanted component, the other is no node at all.
        var assets = new FixtureAssets();
        assets.Assets["Plain"] = new SceneNode("Plain");
        assets.Assets["Action"] = new FixtureAction();
        Assert.Contains("has no FixtureMover component on its root",
            Assert.Throws<ContentException>(() => Bind("Mover: @Plain", assets)).Message);
        Assert.Contains("'@Action' is a FixtureAction, not a FixtureMover",
            Assert.Throws<ContentException>(() => Bind("Mover: @Action", assets)).Message);
    }
}
