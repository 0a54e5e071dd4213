/*
 * Reads a room picture tile by tile into walls, blocked tiles, one hero, one portal and a list of
 * enemies, and writes these out as document entries after the fields the author wrote by hand.
 * Compile first gets the legend from ReadLegend, which hands every entry to ParseLegendEntry,
 * because a letter in the picture has no meaning until its template, direction and health are
 * known. The result is still a document of text values and references, and its entries carry
 * source lines so that later errors can point into the author's file. The first problem found ends
 * the call with a ContentException, and no state is kept between calls.
 */
using System.Globalization;
using Torvane.Authoring;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>
/// Turns a room picture into the fields of a room record. The picture is 19 rows of 9 tiles,
/// top row first; the record's matrices are bottom row first (index y * 9 + x).
/// </summary>
internal static class RoomCompiler
{
    /// <summary>
    /// RoomRules takes its bounds from Width and Height too, so a change here moves both the
    /// drawing and the checks; 9 × 19 gives the 171 tiles of a matrix.
    /// </summary>
    public const int Width = 9;
    public const int Height = 19;
    public const string DefaultType = "FieldConfig";

    /// <summary>
    /// These five characters are reserved: ReadLegend refuses them as legend keys, since the switch
    /// in Compile would match them before it looks in the legend.
    /// </summary>
    public const char Wall = '#';
    public const char Floor = '.';
    public const char Blocked = '%';
    public const char Hero = 'H';
    public const char Portal = 'P';

    /// <summary>
    /// Matched by exact spelling, so 'left' is refused; the order matters only for the error
    /// message.
    /// </summary>
    private static readonly string[] Directions = ["UP", "LEFT", "DOWN", "RIGHT"];

    /// <summary>Fields the picture sets; writing them as well is an error.</summary>
    public static readonly string[] DrawnFields =
        ["WallMatrix", "BlockedTiles", "enemies", "enemiesDirections", "ExitPortalPosition", "initialX", "initialY"];

    /// <summary>
    /// Line is the legend line, so an error about an enemy's template, health or direction leads
    /// there and not to the picture.
    /// </summary>
    private sealed record Legend(DocAssetRef Template, string Direction, string Health, int Line);

    /// <summary>The record fields of the room in <paramref name="room"/> (without <c>type</c>).</summary>
    public static DocMap Compile(DocMap room, string file)
    {
        ContentException Fail(int line, string? field, string message) => new(file, line, field, message);

        var map = room.Find("map") ?? throw Fail(room.Line, "map", $"a room needs its picture: 'map: |' followed by {Height} rows of {Width} tiles");
        // The block style is required because each row's line number is worked out from the
        // block's first line, which needs one source line per row.
        if (map.Value is not DocScalar { Style: ScalarStyle.Block } picture)
            throw Fail(map.Line, "map", "write the picture as a text block: 'map: |' with the rows indented below");

        var legend = ReadLegend(room.Find("legend"), file);
        var passThrough = new List<DocEntry>();
        foreach (var entry in room.Entries)
        {
            // The picture and legend are used up here, and the type is left out because the result
            // is returned without it.
            if (entry.Key is "map" or "legend" or DocumentBinder.TypeKey)
                continue;
            // Letting a drawn field through would put the same key into the record twice, once by
            // hand and once from the picture.
            if (Array.IndexOf(DrawnFields, entry.Key) >= 0)
                throw Fail(entry.Line, entry.Key, "is drawn in the map; remove it");
            passThrough.Add(entry);
        }

        // Every newline separates two rows, so text that ended in one would count as 20 rows and
        // be refused.
        var rows = picture.Text.Split('\n');
        if (rows.Length != Height)
            throw Fail(map.Line, "map", $"the picture has {rows.Length} rows; a room is {Height} rows of {Width} tiles");
        var walls = new bool[Width * Height];
        var blocked = new bool[Width * Height];
        (int X, int Y, int Line)? hero = null, portal = null;
        // Filled in reading order, top row first and left to right; this order becomes the enemy
        // index in the record.
        var enemies = new List<(int X, int Y, Legend Legend)>();
        var used = new HashSet<char>();
        for (var row = 0; row < Height; row++)
        {
            var line = picture.Line + row;
            var text = rows[row];
            if (text.Length != Width)
                throw Fail(line, "map", $"row {row + 1} has {text.Length} tiles; every row has {Width}");
            // The picture runs downwards but y runs upwards: row 0 becomes y 18 and row 18 becomes
            // y 0. A tile in the top row at x 4 gets index 18 * 9 + 4 = 166.
            var y = Height - 1 - row;
            for (var x = 0; x < Width; x++)
            {
                var tile = text[x];
                var index = y * Width + x;
                switch (tile)
                {
                    case Wall:
                        walls[index] = true;
                        break;
                    case Floor:
                        break;
                    case Blocked:
                        blocked[index] = true;
                        break;
                    // The hero's tile, like the portal's and an enemy's, sets neither matrix, so
                    // it counts as plain floor.
                    case Hero:
                        if (hero is { } first)
                            throw Fail(line, "map", $"a second hero start 'H' (the first is on line {first.Line})");
                        hero = (x, y, line);
                        break;
                    case Portal:
                        if (portal is { } firstPortal)
                            throw Fail(line, "map", $"a second portal 'P' (the first is on line {firstPortal.Line})");
                        portal = (x, y, line);
                        break;
                    default:
                        // One letter may stand on many tiles; each adds an enemy that shares the
                        // same legend entry.
                        if (!legend.TryGetValue(tile, out var enemy))
                            throw Fail(line, "map", $"'{tile}' in column {x + 1} is no tile: use {Wall} wall, {Floor} floor, {Blocked} blocked floor, {Hero} hero, {Portal} portal, or a letter of the legend");
                        used.Add(tile);
                        enemies.Add((x, y, enemy));
                        break;
                }
            }
        }
        if (hero is null)
            throw Fail(map.Line, "map", $"the picture has no hero start '{Hero}'");
        if (portal is null)
            throw Fail(map.Line, "map", $"the picture has no exit portal '{Portal}'");
        // An unused letter is an error, so an enemy that was described but not drawn is noticed at
        // build time.
        foreach (var (letter, entry) in legend)
            if (!used.Contains(letter))
                throw Fail(entry.Line, $"legend.{letter}", $"'{letter}' does not appear in the map");

        // The first picture row serves as the source line for values that belong to the picture as
        // a whole.
        var at = picture.Line;
        DocScalar Text(string value, int line = 0) => new(value) { Line = line == 0 ? at : line };
        // Writes the tiles as 'true' and 'false' texts in index order, bottom row first, as a
        // hand-written matrix would hold them.
        DocList Matrix(bool[] tiles)
        {
            var items = new List<DocValue>(tiles.Length);
            foreach (var tile in tiles)
                items.Add(Text(tile ? "true" : "false"));
            return new DocList(items) { Line = at };
        }
        var enemyItems = new List<DocValue>();
        var directionItems = new List<DocValue>();
        // Both lists grow in the same pass, so entry i of the directions belongs to enemy i;
        // RoomRules pairs them by that index.
        foreach (var (x, y, enemy) in enemies)
        {
            enemyItems.Add(new DocMap([
                new DocEntry("initialX", Text(x.ToString(CultureInfo.InvariantCulture)), at),
                new DocEntry("initialY", Text(y.ToString(CultureInfo.InvariantCulture)), at),
                new DocEntry("health", Text(enemy.Health, enemy.Line), enemy.Line),
                new DocEntry("enemy", enemy.Template, enemy.Line),
            ]) { Line = enemy.Line });
            directionItems.Add(Text(enemy.Direction, enemy.Line));
        }
        // Hand-written fields come first, then the drawn ones; the DrawnFields check above keeps
        // the two sets apart. The portal is a single text such as "4, 17", while the hero's start
        // is split over two fields.
        var fields = new List<DocEntry>(passThrough)
        {
            new("WallMatrix", Matrix(walls), at),
            new("BlockedTiles", Matrix(blocked), at),
            new("enemies", new DocList(enemyItems) { Line = at }, at),
            new("enemiesDirections", new DocList(directionItems) { Line = at }, at),
            new("ExitPortalPosition", Text(string.Create(CultureInfo.InvariantCulture, $"{portal.Value.X}, {portal.Value.Y}"), portal.Value.Line), portal.Value.Line),
            new("initialX", Text(hero.Value.X.ToString(CultureInfo.InvariantCulture), hero.Value.Line), hero.Value.Line),
            new("initialY", Text(hero.Value.Y.ToString(CultureInfo.InvariantCulture), hero.Value.Line), hero.Value.Line),
        };
        return new DocMap(fields) { Line = room.Line };
    }

    /// <summary>
    /// Without a legend the result is empty, and then any letter in the picture is refused as an
    /// unknown tile.
    /// </summary>
    private static Dictionary<char, Legend> ReadLegend(DocEntry? entry, string file)
    {
        var legend = new Dictionary<char, Legend>();
        if (entry is null)
            return legend;
        if (entry.Value is not DocMap map)
            throw new ContentException(file, entry.Line, "legend", "the legend is a map: one 'letter: @Template facing DIRECTION' line per enemy letter");
        foreach (var item in map.Entries)
        {
            var field = $"legend.{item.Key}";
            // The length is tested first because an empty key has no first character to look at.
            if (item.Key.Length != 1 || item.Key[0] is Wall or Floor or Blocked or Hero or Portal || char.IsWhiteSpace(item.Key[0]))
                throw new ContentException(file, item.Line, field, $"a legend key is one character other than {Wall} {Floor} {Blocked} {Hero} {Portal}");
            // A value that was already read as a reference is turned back into text, so both forms
            // pass through ParseLegendEntry; quoted or block text is refused.
            var text = item.Value switch
            {
                DocScalar { Style: ScalarStyle.Plain } scalar => scalar.Text,
                DocAssetRef reference => reference.ToString(),
                _ => throw new ContentException(file, item.Line, field, "write '@Template facing DIRECTION', optionally followed by 'health N'"),
            };
            legend[item.Key[0]] = ParseLegendEntry(text, file, item.Line, field);
        }
        return legend;
    }

    private static Legend ParseLegendEntry(string text, string file, int line, string field)
    {
        ContentException Fail(string message) => new(file, line, field, message);
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || !words[0].StartsWith('@'))
            throw Fail("an enemy needs its template: write '@Template facing DIRECTION'");
        var template = DocumentParser.ParseInline(words[0], file, line) as DocAssetRef
            ?? throw Fail($"'{words[0]}' is not a template reference");
        string? direction = null;
        // Written to the record as it stands when the legend gives no health.
        var health = "0";
        for (var i = 1; i < words.Length; i += 2)
        {
            // An odd word at the end has no partner, and reading words[i + 1] would run past the
            // array.
            if (i + 1 >= words.Length)
                throw Fail($"'{words[i]}' needs a value after it");
            switch (words[i])
            {
                case "facing":
                    if (Array.IndexOf(Directions, words[i + 1]) < 0)
                        throw Fail($"'{words[i + 1]}' is not a direction: expected one of {string.Join(", ", Directions)}");
                    direction = words[i + 1];
                    break;
                case "health":
                    // NaN and infinity parse as floats, so they need the separate finite test.
                    if (!float.TryParse(words[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                        throw Fail($"health must be a number, not '{words[i + 1]}'");
                    // The author's text is kept, not the parsed number, so nothing is lost by
                    // formatting it again.
                    health = words[i + 1];
                    break;
                default:
                    throw Fail($"'{words[i]}' is not understood here: write '@Template facing DIRECTION [health N]'");
            }
        }
        // Direction has no default, unlike health, because the record must hold one for each
        // enemy.
        if (direction is null)
            throw Fail("an enemy needs its first direction: add 'facing UP', 'facing LEFT', 'facing DOWN' or 'facing RIGHT'");
        return new Legend(template, direction, health, line);
    }
}
