/*
 * Turns rows of characters into RGBA bytes and wraps them in a sprite. Hero, Slime and Portal
 * bring their own maps and palettes, Tile gets its map from Fill, and all four end in Paint, which
 * looks up each character and converts its colour with ToByte. Each call builds a new texture, so
 * DemoScene makes a picture once and shares the sprite between nodes.
 */
using Torvane.Engine;

namespace Torvane.Desktop.Demo;

/// <summary>
/// Pictures for the demo scene, painted from character maps: each character of a row is a
/// pixel, looked up in a palette ('.' is transparent).
/// </summary>
internal static class DemoArt
{
    public static readonly Color Floor = Color.FromHex("#2e3347");
    public static readonly Color FloorAlt = Color.FromHex("#343a50");
    public static readonly Color Wall = Color.FromHex("#6b6f86");
    public static readonly Color WallEdge = Color.FromHex("#4a4d60");
    public static readonly Color CardFace = Color.FromHex("#d9c9a3");

    /// <summary>
    /// The same colour for fill and edge gives a plain square, as on the floor; two colours give a
    /// one-pixel frame, as on the walls.
    /// </summary>
    public static Sprite Tile(string name, Color fill, Color edge) =>
        Paint(name, Fill(16, 16, 'f', 'e'), new Dictionary<char, Color> { ['f'] = fill, ['e'] = edge });

    /// <summary>
    /// The 'g' pixels at the right edge make the picture lopsided, so a mirrored hero visibly faces
    /// the other way.
    /// </summary>
    public static Sprite Hero() => Paint("Hero",
        [
            "......hhhh......",
            ".....hhhhhh.....",
            ".....hsskss.....",
            ".....hsssss.....",
            "......ssss......",
            "....bbbbbbbb....",
            "...bbbbbbbbbb...",
            "..ssbbbyybbbss.gg",
            "..ss.bbyybb.ss.g",
            "..ss.bbbbbb.ss.g",
            ".....bbbbbb....g",
            ".....nn..nn...gg",
            ".....nn..nn.....",
            ".....nn..nn.....",
            "....ddd..ddd....",
            "................",
        ],
        new Dictionary<char, Color>
        {
            ['h'] = Color.FromHex("#7a4a2a"),
            ['s'] = Color.FromHex("#f2c79e"),
            ['k'] = Color.FromHex("#222222"),
            ['b'] = Color.FromHex("#3f7fd6"),
            ['y'] = Color.FromHex("#f5d547"),
            ['n'] = Color.FromHex("#39405a"),
            ['d'] = Color.FromHex("#5a3b22"),
            ['g'] = Color.FromHex("#c8ccd8"),
        });

    /// <summary>
    /// The highlight lies left of the middle, which tells a mirrored slime from a plain one.
    /// </summary>
    public static Sprite Slime() => Paint("Slime",
        [
            "................",
            "................",
            "................",
            "................",
            "......gggg......",
            "....ggwwgggg....",
            "...ggwgggggggg..",
            "..ggwwggggwwgg..",
            "..ggwkggggwkgg..",
            ".gggggggggggggg.",
            ".ggggggmmgggggg.",
            ".gggggggggggggg.",
            "..gggggggggggg..",
            "...dddddddddd...",
            "................",
            "................",
        ],
        new Dictionary<char, Color>
        {
            ['g'] = Color.FromHex("#5cc85c"),
            ['w'] = Color.White,
            ['k'] = Color.FromHex("#102010"),
            ['m'] = Color.FromHex("#2c6a2c"),
            ['d'] = Color.FromHex("#2c6a2c"),
        });

    /// <summary>
    /// The dots inside the ring are transparent too, so the floor shows between ring and core.
    /// </summary>
    public static Sprite Portal() => Paint("Portal",
        [
            "................",
            ".....pppppp.....",
            "...pplllllllp...",
            "..pll......llp..",
            "..pl........lp..",
            ".pl..........lp.",
            ".pl....cc....lp.",
            ".pl...cccc...lp.",
            ".pl...cccc...lp.",
            ".pl....cc....lp.",
            ".pl..........lp.",
            "..pl........lp..",
            "..pll......llp..",
            "...pplllllllp...",
            ".....pppppp.....",
            "................",
        ],
        new Dictionary<char, Color>
        {
            ['p'] = Color.FromHex("#6a2fb0"),
            ['l'] = Color.FromHex("#b07ef0"),
            ['c'] = Color.FromHex("#f0e0ff"),
        });

    private static string[] Fill(int width, int height, char fill, char edge)
    {
        var rows = new string[height];
        for (var y = 0; y < height; y++)
        {
            var row = new char[width];
            for (var x = 0; x < width; x++)
                row[x] = x == 0 || y == 0 || x == width - 1 || y == height - 1 ? edge : fill;
            rows[y] = new string(row);
        }
        return rows;
    }

    private static Sprite Paint(string name, string[] rows, Dictionary<char, Color> palette)
    {
        // Sixteen pixels at 16 per unit make a sprite one world unit wide, the spacing of
        // DemoScene.TileToWorld.
        var width = 16;
        var height = rows.Length;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // A row longer than 16 is cut off, and a shorter one leaves its right end transparent.
            for (var x = 0; x < width && x < rows[y].Length; x++)
            {
                // A new array is all zeros, so a skipped pixel keeps alpha 0. That goes for '.'
                // and for any other character missing from the palette.
                if (!palette.TryGetValue(rows[y][x], out var color))
                    continue;
                // Four bytes per pixel, row after row: x = 3, y = 2 gives (2 * 16 + 3) * 4 = 140.
                var at = (y * width + x) * 4;
                rgba[at] = ToByte(color.R);
                rgba[at + 1] = ToByte(color.G);
                rgba[at + 2] = ToByte(color.B);
                rgba[at + 3] = ToByte(color.A);
            }
        }
        return Sprite.Whole(new Texture(name, width, height, rgba), pixelsPerUnit: 16f);
    }

    /// <summary>
    /// The cast drops the fraction, so adding 0.5 rounds to the nearest: 0.5 gives 127.5 + 0.5 =
    /// 128, and 1 gives 255.5, cut to 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
