namespace Torvane.ArtPreview;

/// <summary>
/// Puts the pictures together the way a room shows them: the floor, the ring wall and a few
/// inner modules, the portal, the hero and enemies with their intention arrows, so colours and
/// contrast can be judged where they will be seen. Names that are missing are left out.
/// </summary>
public static class RoomMock
{
    private const int Tile = 16;
    private const int Columns = 9 + 2;
    private const int Rows = 19 + 2;

    // The room's own tiles, top row first: '#' a module, 'P' the portal, 'H' the hero, letters enemies.
    private static readonly string[] Map =
    [
        ".........",
        "....P....",
        ".........",
        ".a.....b.",
        ".........",
        "..##.....",
        "......c..",
        ".........",
        "....#....",
        "....#..d.",
        "....#....",
        ".........",
        ".e.......",
        ".........",
        ".....##..",
        ".........",
        ".........",
        "....H....",
        ".........",
    ];

    private static readonly Dictionary<char, (string Sprite, string Arrow)> Enemies = new()
    {
        ['a'] = ("SlimeIdle1", "ArrowRight"),
        ['b'] = ("SkeletonIdle1", "ArrowDown"),
        ['c'] = ("BatIdle1", "ArrowLeft"),
        ['d'] = ("GolemIdle1", "ArrowUp"),
        ['e'] = ("CultistIdle1", "ArrowRight"),
    };

    private static readonly string[] Modules = ["WallModuleBricks", "WallModuleMossy", "WallModuleCracked", "WallModuleCrate"];

    public static RgbaCanvas Render(IReadOnlyList<BuiltSprite> sprites, int scale)
    {
        var byName = new Dictionary<string, BuiltSprite>();
        foreach (var sprite in sprites)
            byName.TryAdd(sprite.Name, sprite);
        var canvas = new RgbaCanvas(Columns * Tile * scale, Rows * Tile * scale);
        canvas.Fill(0, 0, canvas.Width, canvas.Height, 0, 0, 0, 255);
        void Put(string name, int column, int row, int dx = 0, int dy = 0)
        {
            if (!byName.TryGetValue(name, out var sprite))
                return;
            // Centred on the tile, as a sprite with a centre pivot stands on its grid position.
            var x = column * Tile + (Tile - sprite.Width) / 2 + dx;
            var y = row * Tile + (Tile - sprite.Height) / 2 + dy;
            canvas.DrawScaled(sprite.Rgba, sprite.Width, sprite.Height, x * scale, y * scale, scale);
        }

        var moduleIndex = 0;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var ring = row == 0 || column == 0 || row == Rows - 1 || column == Columns - 1;
                var variant = (column * 7 + row * 13) % 5;
                var floor = variant switch { 0 => "Floor2", 1 => "Floor3", _ => "Floor1" };
                Put(floor, column, row);
                if (ring)
                {
                    Put("WallBlock", column, row);
                    continue;
                }
                var ch = Map[row - 1][column - 1];
                if (ch == '#')
                    Put(Modules[moduleIndex++ % Modules.Length], column, row);
                else if (ch == 'P')
                    Put("PortalRing", column, row);
                else if (ch == 'H')
                    Put("HeroIdle1", column, row);
                else if (Enemies.TryGetValue(ch, out var enemy))
                {
                    Put(enemy.Sprite, column, row);
                    Put(enemy.Arrow, column, row, dx: 5, dy: -9);
                }
            }
        }
        return canvas;
    }
}
