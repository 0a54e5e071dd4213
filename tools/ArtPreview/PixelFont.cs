/*
 * Turns text into filled squares on an RgbaCanvas, looking each character up in a table of glyph
 * patterns. Measure gives the width that Draw will cover, and ContactSheet relies on the two
 * agreeing when it sizes its cells, so a change to the spacing in one must be made in the other.
 * Text stays on one line, and whatever falls outside the canvas is clipped by Fill.
 */
namespace Torvane.ArtPreview;

/// <summary>A 3×5 pixel font for the captions of contact sheets: capitals, digits and a few marks.</summary>
public static class PixelFont
{
    /// <summary>
    /// Both sizes are also the bounds of the loops in Draw that index the pattern strings, so they
    /// must match the rows and columns of every glyph.
    /// </summary>
    public const int GlyphWidth = 3;
    public const int GlyphHeight = 5;

    // Each glyph is five rows of three bits, top row first.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = ["###", "#.#", "###", "#.#", "#.#"], ['B'] = ["##.", "#.#", "##.", "#.#", "##."],
        ['C'] = ["###", "#..", "#..", "#..", "###"], ['D'] = ["##.", "#.#", "#.#", "#.#", "##."],
        ['E'] = ["###", "#..", "##.", "#..", "###"], ['F'] = ["###", "#..", "##.", "#..", "#.."],
        ['G'] = ["###", "#..", "#.#", "#.#", "###"], ['H'] = ["#.#", "#.#", "###", "#.#", "#.#"],
        ['I'] = ["###", ".#.", ".#.", ".#.", "###"], ['J'] = ["..#", "..#", "..#", "#.#", "###"],
        ['K'] = ["#.#", "#.#", "##.", "#.#", "#.#"], ['L'] = ["#..", "#..", "#..", "#..", "###"],
        ['M'] = ["#.#", "###", "###", "#.#", "#.#"], ['N'] = ["##.", "#.#", "#.#", "#.#", "#.#"],
        ['O'] = ["###", "#.#", "#.#", "#.#", "###"], ['P'] = ["###", "#.#", "###", "#..", "#.."],
        ['Q'] = ["###", "#.#", "#.#", "###", "..#"], ['R'] = ["##.", "#.#", "##.", "#.#", "#.#"],
        ['S'] = ["###", "#..", "###", "..#", "###"], ['T'] = ["###", ".#.", ".#.", ".#.", ".#."],
        ['U'] = ["#.#", "#.#", "#.#", "#.#", "###"], ['V'] = ["#.#", "#.#", "#.#", "#.#", ".#."],
        ['W'] = ["#.#", "#.#", "###", "###", "#.#"], ['X'] = ["#.#", "#.#", ".#.", "#.#", "#.#"],
        ['Y'] = ["#.#", "#.#", ".#.", ".#.", ".#."], ['Z'] = ["###", "..#", ".#.", "#..", "###"],
        ['0'] = ["###", "#.#", "#.#", "#.#", "###"], ['1'] = [".#.", "##.", ".#.", ".#.", "###"],
        ['2'] = ["###", "..#", "###", "#..", "###"], ['3'] = ["###", "..#", ".##", "..#", "###"],
        ['4'] = ["#.#", "#.#", "###", "..#", "..#"], ['5'] = ["###", "#..", "###", "..#", "###"],
        ['6'] = ["###", "#..", "###", "#.#", "###"], ['7'] = ["###", "..#", "..#", ".#.", ".#."],
        ['8'] = ["###", "#.#", "###", "#.#", "###"], ['9'] = ["###", "#.#", "###", "..#", "###"],
        ['-'] = ["...", "...", "###", "...", "..."], ['_'] = ["...", "...", "...", "...", "###"],
        ['.'] = ["...", "...", "...", "...", ".#."], [':'] = ["...", ".#.", "...", ".#.", "..."],
        ['x'] = ["...", "#.#", ".#.", "#.#", "..."],
    };

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/>, one pixel between glyphs.</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>Draws <paramref name="text"/> with its top left at (x, y); unknown characters are blanks.
    /// Lower-case letters draw as capitals.</summary>
    public static void Draw(RgbaCanvas canvas, string text, int x, int y, int scale, (byte R, byte G, byte B) colour)
    {
        // The parameter x serves as the pen position and moves right after each character.
        foreach (var raw in text)
        {
            var ch = raw == 'x' ? raw : char.ToUpperInvariant(raw);
            if (Glyphs.TryGetValue(ch, out var rows))
            {
                // Each '#' becomes a square of scale by scale pixels; a '.' paints nothing, so the
                // background shows through.
                for (var gy = 0; gy < GlyphHeight; gy++)
                    for (var gx = 0; gx < GlyphWidth; gx++)
                        if (rows[gy][gx] == '#')
                            canvas.Fill(x + gx * scale, y + gy * scale, scale, scale, colour.R, colour.G, colour.B, 255);
            }
            // The pen advances for unknown characters too, which keeps Draw in step with Measure.
            // Three characters at scale 2 start at 0, 8 and 16, and the last ends at 22, which is
            // (3 * 4 - 1) * 2.
            x += (GlyphWidth + 1) * scale;
        }
    }
}
