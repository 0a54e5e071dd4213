/*
 * Checks what the content build says about wrong files. Each case writes a small tree through
 * TempContent, builds it and compares the errors with the expected file, line, field and message.
 * Further tests cover a named pipe, Markdown notes and several bad files at once, where an error
 * must not spread to the files that refer to the bad one. EnemyContentTests does the same for the
 * game's own Enemy component, and so builds with the game's assembly in place of the fixtures.
 */
namespace Torvane.ContentBuild.Tests;

public class ValidationTests
{
    /// <summary>
    /// A valid record that cases use as the harmless part of their tree. Its asset name comes from
    /// the file it is written to.
    /// </summary>
    private const string Action = "type: FixtureAction\nMagnitude: 3\n";

    public static TheoryData<(string, string)[], string, int, string?, string> Mistakes => new()
    {
        // file, line, field, message
        { [("cards/A.record", "type: FixtureAction\nMagnitud: 3")], "cards/A.record", 2, "Magnitud", "has no field 'Magnitud' (did you mean 'Magnitude'?)" },
        { [("cards/A.record", "type: FixtureActon")], "cards/A.record", 1, "type", "unknown type 'FixtureActon'" },
        { [("cards/A.record", "Magnitude: 3")], "cards/A.record", 1, "type", "names its type first" },
        { [("cards/A.record", "type: FixtureEnemy")], "cards/A.record", 1, "type", "not a record type" },
        { [("cards/A.record", "type: FixtureAction\nMagnitude: three")], "cards/A.record", 2, "Magnitude", "expected a whole number" },
        { [("cards/C.record", "type: FixtureCard\nActions: [@A, @Nope]"), ("cards/A.record", Action)], "cards/C.record", 2, "Actions[1]", "there is no asset 'Nope'" },
        { [("cards/C.record", "type: FixtureCard\nActions: [@other:A]"), ("cards/A.record", Action)], "cards/C.record", 2, "Actions[0]", "there is no archive 'other'" },
        { [("cards/C.record", "type: FixtureCard\nActions: [@x:B]"), ("x/A.record", Action)], "cards/C.record", 2, "Actions[0]", "archive 'x' has no asset 'B'" },
        { [("cards/C.record", "type: FixtureCard\nActions: [@A]"), ("x/A.record", Action), ("y/A.record", Action)], "cards/C.record", 2, "Actions[0]", "is in several archives (x, y): write @archive:A" },
        { [("cards/A.record", Action), ("cards/sub/A.template", "name: A")], "cards/sub/A.template", 1, null, "already has an asset named 'A'" },
        { [("cards/A.records", "A:\n  type: FixtureAction\nB: 3")], "cards/A.records", 3, "B", "each key of a .records file" },
        { [("cards/A.txt", "x: 1")], "cards/A.txt", 0, null, "unknown kind of content file '.txt'" },
        { [("Stray.record", Action)], "Stray.record", 0, null, "belong to no archive" },
        { [("cards/#atlas0.record", Action)], "cards/#atlas0.record", 0, null, "names beginning with '#atlas' are the archives' atlas pages" },
        { [("Bundles/A.record", Action)], "Bundles", 0, null, "manifest's archive" },
        { [("cards/D.record", "type: FixtureDeck\nCards: [@E]"), ("cards/E.template", "name: E")], "cards/D.record", 2, "Cards[0]", "'@E' is a template, not a FixtureCard" },
        { [("builtin/T.template", "components:\n  - FixtureDeckHolder:\n      Deck: @D"), ("cards/D.record", "type: FixtureDeck")], "builtin/T.template", 3, "T:FixtureDeckHolder.Deck", "built-in content can only refer to built-in assets" },
        { [("cards/T.template", "components:\n  - FixtureDeckHolder:\n      LabelTemplate: @T")], "cards/T.template", 3, "T:FixtureDeckHolder.LabelTemplate", "references go round in a cycle (T → T)" },
        { [("cards/D.record", "type: FixtureDeck\nCards: [@C]"), ("cards/C.record", "type: FixtureCard\nSprite: @D")], "cards/C.record", 2, "Sprite", "'@D' is a FixtureDeck, not a Sprite" },
        { [("a/S.scene", "roots:\n  - instance: @b:T"), ("b/T.template", "components:\n  - FixtureDeckHolder:\n      Deck: @a:D"), ("a/D.record", "type: FixtureDeck")], "b/T.template", 3, null, "archives depend on each other in a cycle (a → b → a)" },
        { [("cards/A.alias", "of: @builtin:B"), ("builtin/B.record", Action)], "cards/A.alias", 1, "of", "name the file 'B.alias'" },
        { [("cards/A.alias", "of: @x:A"), ("x/A.alias", "of: @builtin:A"), ("builtin/A.record", Action)], "cards/A.alias", 1, "of", "is an alias itself" },
        { [("cards/A.alias", "to: @builtin:A")], "cards/A.alias", 1, "to", "an alias has one key, 'of'" },
        { [("steps/Move.record", "type: FixtureStep\nSceneToLoad: TutorialMove"), ("steps/TutorialMovee.scene", "roots:\n  - name: A")], "steps/Move.record", 2, "SceneToLoad", "there is no scene 'TutorialMove'" },
        { [("cards/S.scene", "roots: 3")], "cards/S.scene", 1, "roots", "expected a list of root nodes" },
        { [("cards/S.scene", "root:\n  - name: A")], "cards/S.scene", 1, "root", "a scene has one key, 'roots'" },
        { [("cards/S.sprite", "palette: |\n  . transparent\npixels: |\n  ..\n  .x")], "cards/S.sprite", 5, "pixels", "'x' in column 2 is not in the palette" },
        { [("cards/S.sprite", "palette: |\n  . transparent\npixels: |\n  ..\n  ...")], "cards/S.sprite", 5, "pixels", "row 2 is 3 pixels wide" },
        { [("cards/S.sprite", "palette: |\n  . blue\npixels: |\n  ..")], "cards/S.sprite", 2, "palette", "'blue' is not a colour" },
        { [("cards/S.sound", "voices:\n  - wave: sine\n    notes: C4 H4")], "cards/S.sound", 3, "voices[0].notes", "'H4' is not a note" },
        { [("cards/S.sound", "voices:\n  - wave: organ\n    notes: C4")], "cards/S.sound", 2, "voices[0].wave", "'organ' is not a wave" },
        { [("cards/S.sound", "voices:\n  - wave: sine\n    tempo: 1\n    notes: C4:40")], "cards/S.sound", 2, "voices[0]", "a sound lasts at most 30 s" },
        // Regressions: an empty scene built cleanly and the game showed a black screen; numbers
        // out of any sense were taken.
        { [("builtin/Start.scene", "")], "builtin/Start.scene", 1, "roots", "a scene needs at least one root node" },
        { [("builtin/Start.scene", "roots:")], "builtin/Start.scene", 1, "roots", "a scene needs at least one root node" },
        { [("cards/A.record", "type: FixtureAction\nMagnitude: -100")], "cards/A.record", 2, "Magnitude", "-100 is out of range: FixtureAction.Magnitude is from 0 to 999" },
        { [("cards/A.record", "type: FixtureAction\nMagnitude: 2147483647")], "cards/A.record", 2, "Magnitude", "2147483647 is out of range" },
        { [("cards/A.record", "type: FixtureAction\nRange: -1")], "cards/A.record", 2, "Range", "-1 is out of range: FixtureAction.Range is from 0 to 18" },
        { [("cards/A.record", "type: FixtureAction\nSeconds: 60.5")], "cards/A.record", 2, "Seconds", "60.5 is out of range" },
        { [("cards/C.record", "type: FixtureCard\nActions:\n  - type: FixtureAction\n    Range: 19")], "cards/C.record", 4, "Actions[0].Range", "19 is out of range" },
        { [("cards/E.template", "components:\n  - FixtureEnemy:\n      HP: 0")], "cards/E.template", 3, "E:FixtureEnemy.HP", "0 is out of range: FixtureEnemy.HP is from 1 to 9999" },
        { [("cards/E.template", "components:\n  - FixtureEnemy:\n      HP: -5")], "cards/E.template", 3, "E:FixtureEnemy.HP", "-5 is out of range" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_bad_file_fails_the_build_naming_file_line_field_and_problem((string, string)[] files, string file, int line, string? field, string message)
    {
        using var content = new TempContent(files);
        var report = content.Build();

        // One mistake must give one error, so a check that reports the same fault twice fails
        // here.
        var error = Assert.Single(report.Errors);
        Assert.Equal(content.PathOf(file), error.File);
        // Line and field are compared exactly, null included, but the message only in part, so its
        // wording around the expected words may change.
        Assert.Equal((line, field), (error.Line, error.Field));
        Assert.Contains(message, error.Message);
        Assert.False(Directory.Exists(content.Output), "nothing is written when content is wrong");
    }

    // Sibling of the saved values' pipe: a pipe among the sources hung the build on reading it.
    [Fact]
    public async Task A_pipe_among_the_sources_is_an_error_at_its_name_not_a_hung_build()
    {
        // The mkfifo command is not found on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        using var content = new TempContent(("cards/A.record", Action));
        // The pipe has to exist before the build starts, so the test waits for the command to end.
        // Opening a pipe for reading blocks as long as nobody writes to it, and nobody does here.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [content.PathOf("cards/B.record")]))
            await mkfifo.WaitForExitAsync();

        // Build is synchronous and would block the test itself, so it runs on another thread. If
        // it hangs, WaitAsync gives up after 30 seconds with a TimeoutException.
        var report = await Task.Run(() => content.Build(write: false)).WaitAsync(TimeSpan.FromSeconds(30));

        var error = Assert.Single(report.Errors);
        Assert.Equal(content.PathOf("cards/B.record"), error.File);
        Assert.Contains("special file", error.Message);
    }

    [Fact]
    public void Markdown_notes_anywhere_in_the_tree_are_no_content()
    {
        // Two notes lie at the top of the tree, where a record would be refused for belonging to
        // no archive, and one has its extension in capitals.
        using var content = new TempContent(
            ("ART.md", "# Catalogue"),
            ("art-palette.md", "| `k` | `#000000` |"),
            ("cards/A.record", Action),
            ("cards/art/NOTES.MD", "drafts"));

        var report = content.Build();

        Assert.Empty(report.Errors);
        // Only A.record counts. An empty error list alone would not show that the notes were left
        // out.
        Assert.Equal(1, report.AssetCount);
    }

    [Fact]
    public void Every_bad_file_is_reported_in_one_build_and_referrers_of_a_bad_asset_stay_quiet()
    {
        // A is broken, C refers to A and D to C, and neither of those has a fault of its own. E
        // also refers to A but is wrong in itself, because Title is text and cannot take a
        // reference.
        using var content = new TempContent(
            ("cards/A.record", "type: FixtureAction\nMagnitude: x"),
            ("cards/C.record", "type: FixtureCard\nActions: [@A]"),
            ("cards/D.record", "type: FixtureDeck\nCards: [@C]"),
            ("cards/E.record", "type: FixtureCard\nTitle: @A"));

        var errors = content.Build().Errors;

        // The whole list is compared, so an added error for C or D would fail, and the errors must
        // come in the order A, E.
        Assert.Equal([("A.record", "Magnitude"), ("E.record", "Title")], errors.Select(e => (Path.GetFileName(e.File), e.Field!)));
    }
}

/// <summary>
/// Covers rules on the Enemy component that go beyond the type of a field: a strategy must be one
/// of the known names, and SpecialEvery needs a SpecialAttack beside it.
/// </summary>
public class EnemyContentTests
{
    public static TheoryData<string, int, string, string> EnemyMistakes => new()
    {
        // the Enemy component's fields, the line of the fault, the field and the message
        { "      Strategy: zigzag", 5, "Foe:Enemy.Strategy", "'zigzag' is no enemy strategy: expected one of patrol, chase, sentry, mirror" },
        { "      Strategy: chase\n      SpecialEvery: 3", 6, "Foe:Enemy.SpecialEvery", "a special blow every 3 turns needs its SpecialAttack" },
        { "      SpecialEvery: 100", 5, "Foe:Enemy.SpecialEvery", "100 is out of range" },
    };

    [Theory]
    [MemberData(nameof(EnemyMistakes))]
    public void An_enemy_with_an_unknown_strategy_or_half_a_special_blow_fails_the_build_at_its_line(string fields, int line, string field, string message)
    {
        using var content = new TempContent(("foes/Foe.template", $"# A foe.\ncomponents:\n  - Enemy:\n      MaxHP: 10\n{fields}\n"));
        // TempContent.Build knows only the fixture types, so the builder is made here with the
        // assembly that holds Enemy.
        var report = new ContentBuilder([typeof(Enemy).Assembly]).Build(content.Content, content.Output);

        var error = Assert.Single(report.Errors);
        Assert.Equal((content.PathOf("foes/Foe.template"), line, field), (error.File, error.Line, error.Field));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void An_enemy_naming_a_known_strategy_builds()
    {
        // Strategy is the only field set, so this also shows that a special blow may be left out
        // altogether.
        using var content = new TempContent(("foes/Foe.template", "components:\n  - Enemy:\n      Strategy: sentry\n"));
        Assert.Empty(new ContentBuilder([typeof(Enemy).Assembly]).Build(content.Content, content.Output).Errors);
    }
}
