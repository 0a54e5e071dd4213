/*
 * Checks how rooms are built, from a drawn map with a legend (.room) and from a record with the
 * matrix written out. Room and Matrix compose the source text, TempContent builds it together with
 * the shared templates in Common, and BuildRoom loads the finished Room01 back from the "rooms"
 * archive. The two mistake tables change one thing in a valid room and expect a single error at
 * the right field. Line numbers expected there depend on the exact layout of the composed text.
 */
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild.Tests;

public class RoomTests
{
    /// <summary>
    /// A raw string ends without a line break, so whoever appends to it has to add one.
    /// </summary>
    private const string Templates = """
        type: FixtureFieldConfig
        WallPrefab: @Wall
        ExitPortalPrefab: @Portal
        """;

    /// <summary>
    /// Every test adds its room to these three, since the map, its legend and the records refer to
    /// them by name.
    /// </summary>
    private static readonly (string, string)[] Common =
    [
        ("rooms/Wall.template", "name: Wall"),
        ("rooms/Portal.template", "name: Portal"),
        ("rooms/Slime.template", "components:\n  - FixtureEnemy:\n      HP: 3"),
    ];

    // Top row first: the hero on the bottom row, the portal on the top row.
    private static readonly string[] Picture =
    [
        "P.......#", // y = 18
        ".........",
        "..a...b..", // y = 16
        ".........", ".........", ".........", ".........", ".........", ".........", ".........",
        ".........", ".........", ".........", ".........", ".........", ".........",
        "....%....", // y = 2
        "#........", // y = 1
        "##..H...#", // y = 0
    ];

    private static string Room(string[] rows, string legend = "  a: @Slime facing LEFT\n  b: @Slime facing UP health 12", string extra = "") =>
        $"{Templates}\n{extra}map: |\n{string.Concat(rows.Select(r => "  " + r + "\n"))}legend:\n{legend}\n";

    /// <summary>
    /// Stops at the first build error, so a broken room fails here and not as a missing asset
    /// later. No world is passed, because records and templates are read without one.
    /// </summary>
    private static FixtureFieldConfig BuildRoom(TempContent content)
    {
        var report = content.Build();
        Assert.Empty(report.Errors);
        var platform = new ContentPlatform(content.Output, decoders: Decoders());
        var archive = platform.LoadArchive(Path.Combine(content.Output, "Bundles", "rooms"));
        return archive.LoadAsset<FixtureFieldConfig>("Room01")!;
    }

    /// <summary>
    /// Makes a new registry on each call, so tests do not share one. EndToEndTests uses it too.
    /// </summary>
    internal static AssetDecoderRegistry Decoders()
    {
        var registry = new AssetDecoderRegistry();
        ContentDecoders.Register(registry);
        return registry;
    }

    [Fact]
    public void The_picture_becomes_a_bottom_up_matrix_with_starts_enemies_and_portal()
    {
        using var content = new TempContent([.. Common, ("rooms/Room01.room", Room(Picture))]);
        var room = BuildRoom(content);

        // Nine columns by 19 rows.
        Assert.Equal(171, room.WallMatrix.Length);
        // The last row of the picture is indices 0..8.
        Assert.Equal([true, true, false, false, false, false, false, false, true], room.WallMatrix[..9]);
        Assert.True(room.WallMatrix[1 * 9 + 0]);
        Assert.True(room.WallMatrix[18 * 9 + 8]);
        // Three on the bottom row, one above it and one at the top right. Portal, hero, enemies
        // and the blocked tile do not count as walls.
        Assert.Equal(5, room.WallMatrix.Count(w => w));
        // The '%' becomes a blocked tile at (4, 2), index 22, and not a wall.
        Assert.Equal([2 * 9 + 4], Enumerable.Range(0, 171).Where(i => room.BlockedTiles[i]));
        Assert.Equal((4, 0), (room.initialX, room.initialY));
        Assert.Equal(new Vector2Int(0, 18), room.ExitPortalPosition);
        // Enemy a has no health in the legend and gets 0, while b carries its 12.
        Assert.Equal([(2, 16, 0f), (6, 16, 12f)], room.enemies.Select(e => (e.initialX, e.initialY, e.health)));
        Assert.Equal([FixtureDirection.LEFT, FixtureDirection.UP], room.enemiesDirections);
        Assert.Equal(3, room.enemies[0].enemy.HP);
        Assert.Same(room.enemies[0].enemy, room.enemies[1].enemy);
        Assert.Equal("Wall", room.WallPrefab!.Name);
    }

    public static TheoryData<string, int, string, string> PictureMistakes => new()
    {
        { Room(Picture[..18]), 4, "map", "has 18 rows" },
        { Room([.. Picture[..5], "........", .. Picture[6..]]), 10, "map", "row 6 has 8 tiles" },
        { Room([.. Picture[..5], "....x....", .. Picture[6..]]), 10, "map", "'x' in column 5 is no tile" },
        { Room([.. Picture[..5], "....H....", .. Picture[6..]]), 23, "map", "a second hero start 'H' (the first is on line 10)" },
        { Room([.. Picture[..18], "##......#"]), 4, "map", "no hero start" },
        { Room(["........#", .. Picture[1..]]), 4, "map", "no exit portal" },
        { Room(Picture, "  a: @Slime facing LEFT\n  b: @Slime facing UP\n  c: @Slime facing UP"), 27, "legend.c", "does not appear in the map" },
        { Room(Picture, "  a: @Slime\n  b: @Slime facing UP"), 25, "legend.a", "needs its first direction" },
        { Room(Picture, "  a: @Slime facing WEST\n  b: @Slime facing UP"), 25, "legend.a", "'WEST' is not a direction" },
        { Room(Picture, "  a: Slime facing LEFT\n  b: @Slime facing UP"), 25, "legend.a", "needs its template" },
        { Room(Picture, "  a: @Slime facing LEFT health lots\n  b: @Slime facing UP"), 25, "legend.a", "health must be a number" },
        { Room(Picture, "  H: @Slime facing LEFT"), 25, "legend.H", "a legend key is one character" },
        { Room(Picture, "  a: @Ghost facing LEFT\n  b: @Slime facing UP"), 25, "enemies[0].enemy", "no asset 'Ghost'" },
        { Room(Picture, extra: "initialX: 3\n"), 4, "initialX", "is drawn in the map" },
        { Templates.Replace("WallPrefab: @Wall\n", "") + "\nmap: |\n" + string.Concat(Picture.Select(r => "  " + r + "\n")) + "legend:\n  a: @Slime facing LEFT\n  b: @Slime facing UP", 0, "WallPrefab", "is not set" },
    };

    [Theory]
    [MemberData(nameof(PictureMistakes))]
    public void Mistakes_in_a_room_fail_the_build_naming_line_and_field(string room, int line, string field, string message)
    {
        using var content = new TempContent([.. Common, ("rooms/Room01.room", room)]);
        // Single makes sure that one mistake does not draw further errors after it.
        var error = Assert.Single(content.Build().Errors);
        Assert.Equal((content.PathOf("rooms/Room01.room"), field), (error.File, error.Field));
        if (line > 0)
            Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
        // The tree is checked before anything is written, so a failed build does not even create
        // the folder.
        Assert.False(Directory.Exists(content.Output));
    }

    /// <summary>
    /// The empty last line makes this text end with a line break, so Matrix can be appended
    /// directly.
    /// </summary>
    private const string HandWritten = """
        type: FixtureFieldConfig
        WallPrefab: @Wall
        ExitPortalPrefab: @Portal
        initialX: 4
        initialY: 0
        ExitPortalPosition: 0, 18

        """;

    /// <summary>
    /// No index equals -1, so by default no tile is a wall. Index 4 is tile (4, 0), where the
    /// hand-written room starts its hero.
    /// </summary>
    private static string Matrix(int wallAt = -1, int length = 171) =>
        "WallMatrix: [" + string.Join(", ", Enumerable.Range(0, length).Select(i => i == wallAt ? "true" : "false")) + "]\n";

    /// <summary>
    /// The rules seen here are those a picture cannot break, such as a start on a wall, a portal at
    /// y = 19 when the top row is 18, or an enemy on the hero's tile. Each row has the record, the
    /// field and part of the message.
    /// </summary>
    public static TheoryData<string, string, string> RecordMistakes => new()
    {
        { HandWritten + Matrix(length: 170), "WallMatrix", "has 170 tiles" },
        { HandWritten + Matrix(wallAt: 4), "initialX", "(4, 0) is a wall" },
        { HandWritten.Replace("0, 18", "0, 19") + Matrix(), "ExitPortalPosition", "(0, 19) lies outside the room" },
        { HandWritten + Matrix() + "enemies:\n  - initialX: 1\n    initialY: 1\n    enemy: @Slime\n", "enemiesDirections", "has 0 directions for 1 enemies" },
        { HandWritten + Matrix() + "enemies:\n  - initialX: 4\n    initialY: 0\n    enemy: @Slime\nenemiesDirections: [UP]\n", "enemies[0]", "(4, 0) is taken by initialX" },
        { HandWritten + Matrix() + "enemies:\n  - initialX: 1\n    initialY: 1\nenemiesDirections: [UP]\n", "enemies[0].enemy", "is not set" },
    };

    [Theory]
    [MemberData(nameof(RecordMistakes))]
    public void A_room_written_as_a_record_is_held_to_the_same_rules(string record, string field, string message)
    {
        using var content = new TempContent([.. Common, ("rooms/Room02.record", record)]);
        var error = Assert.Single(content.Build().Errors);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message);
    }
}
