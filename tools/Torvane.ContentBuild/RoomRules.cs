using System.Collections;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>
/// What a room record must hold for the field to build it: a wall matrix of at least 171
/// tiles, a direction (one of the four) for each enemy, every enemy's template set, the hero's
/// start, each enemy's start and the portal inside the room, off the walls and on tiles of
/// their own, and both templates set. Checked on every record that has a <c>WallMatrix</c>,
/// drawn or written by hand; authored fields are found by name.
/// </summary>
internal static class RoomRules
{
    private const int Width = RoomCompiler.Width;
    private const int Height = RoomCompiler.Height;

    public static bool Applies(Type type) => Field(type, "WallMatrix") is not null;

    public static void Check(object room, SourceAsset asset)
    {
        ContentException Fail(string field, string message) =>
            new(asset.File, (asset.Document as DocMap)?.Find(field.Split('.', '[')[0])?.Line ?? asset.Line, field, message);
        var type = room.GetType();

        var matrix = Get(room, "WallMatrix") as IList ?? throw Fail("WallMatrix", "is not set");
        if (matrix.Count < Width * Height)
            throw Fail("WallMatrix", $"has {matrix.Count} tiles; a room has {Width * Height} ({Width} × {Height})");
        bool IsWall(int x, int y) => matrix[y * Width + x] is true;
        string Where(int x, int y) => $"({x}, {y})";

        foreach (var template in new[] { "WallPrefab", "ExitPortalPrefab" })
            if (Field(type, template) is not null && Get(room, template) is null)
                throw Fail(template, "is not set: a room needs its template");

        var taken = new Dictionary<(int, int), string>();
        void Place(string field, int x, int y, bool exclusive)
        {
            if (x is < 0 or >= Width || y is < 0 or >= Height)
                throw Fail(field, $"{Where(x, y)} lies outside the room (columns 0 to {Width - 1}, rows 0 to {Height - 1})");
            if (IsWall(x, y))
                throw Fail(field, $"{Where(x, y)} is a wall");
            if (!exclusive)
                return;
            if (taken.TryGetValue((x, y), out var other))
                throw Fail(field, $"{Where(x, y)} is taken by {other} already");
            taken[(x, y)] = field;
        }

        if (Field(type, "initialX") is not null)
            Place("initialX", Int(Get(room, "initialX")), Int(Get(room, "initialY")), exclusive: true);
        if (Get(room, "ExitPortalPosition") is { } portal)
            Place("ExitPortalPosition", Int(Get(portal, "x")), Int(Get(portal, "y")), exclusive: false);

        var enemies = Get(room, "enemies") as IList;
        var directions = Get(room, "enemiesDirections") as IList;
        var enemyCount = enemies?.Count ?? 0;
        if (enemyCount > 0 && (directions?.Count ?? 0) < enemyCount)
            throw Fail("enemiesDirections", $"has {directions?.Count ?? 0} directions for {enemyCount} enemies: each enemy needs its first direction");
        for (var i = 0; i < enemyCount; i++)
        {
            var enemy = enemies![i]!;
            var field = $"enemies[{i}]";
            if (Get(enemy, "enemy") is null)
                throw Fail(field + ".enemy", "is not set: each enemy needs its template");
            Place(field, Int(Get(enemy, "initialX")), Int(Get(enemy, "initialY")), exclusive: true);
            var direction = Convert.ToInt32(directions![i], System.Globalization.CultureInfo.InvariantCulture);
            if (direction is < 1 or > 4)
                throw Fail($"enemiesDirections[{i}]", $"{directions[i]} is not one of the four directions");
        }
    }

    private static AuthoredMember? Field(Type type, string name) =>
        AuthoredTypes.Find(type) is { } description ? description.FindField(name) ?? description.FindProperty(name) : null;

    private static object? Get(object target, string name) => Field(target.GetType(), name)?.GetValue(target);

    private static int Int(object? value) => value is null ? -1 : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
}
