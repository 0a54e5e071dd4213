/*
 * Binds a sprite document to a SpriteFile, reads its palette into a table from character to
 * colour, and looks up every character of the picture in it to build an RGBA buffer. SpritePayload
 * then packs that buffer with the pivot and scale. The palette must be complete before the picture
 * is read, since a character without a colour is an error. Errors name the exact palette or
 * picture line, counted from the first line of each text.
 */
using System.Numerics;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>The keys of a .sprite file.</summary>
[Authored]
internal sealed class SpriteFile
{
    /// <summary>
    /// The default must stay above 0: the check in Compile looks up the line of this key, which
    /// exists only if the author wrote it.
    /// </summary>
    public float pixelsPerUnit = 16f;
    public Vector2 pivot = new(0.5f, 0.5f);
    public string palette = "";
    public string pixels = "";
}

/// <summary>Turns a pixel picture and its palette into a sprite payload.</summary>
internal static class SpriteCompiler
{
    public static byte[] Compile(DocMap doc, DocumentBinder binder)
    {
        var source = new SpriteFile();
        binder.BindMembers(source, doc, "");
        ContentException Fail(int line, string field, string message) => new(binder.File, line, field, message);

        // The entries are fetched beside the bound texts because they hold the source lines.
        var paletteEntry = doc.Find("palette") ?? throw Fail(doc.Line, "palette", "a sprite needs a palette: 'palette: |' with one 'character colour' line each");
        var pixelsEntry = doc.Find("pixels") ?? throw Fail(doc.Line, "pixels", "a sprite needs its picture: 'pixels: |' with one row of characters a line");
        if (source.pixelsPerUnit <= 0)
            throw Fail(doc.Find("pixelsPerUnit")!.Line, "pixelsPerUnit", "must be greater than 0");

        var colours = new Dictionary<char, Color>();
        var paletteLines = source.palette.Split('\n');
        for (var i = 0; i < paletteLines.Length; i++)
        {
            var line = paletteEntry.Value.Line + i;
            // Trimming means a space can't be a palette character. Blank lines are skipped but
            // still counted by i, so later line numbers stay right.
            var text = paletteLines[i].Trim();
            if (text.Length == 0)
                continue;
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || parts[0].Length != 1)
                throw Fail(line, "palette", $"'{text}' is not 'character colour' (e.g. 'k #1a1c2c' or '. transparent')");
            Color colour;
            if (parts[1] == "transparent")
                colour = Color.Clear;
            else if (!Color.TryFromHex(parts[1], out colour))
                throw Fail(line, "palette", $"'{parts[1]}' is not a colour: write #RRGGBB, #RRGGBBAA or transparent");
            // Two characters may share a colour, but one character can't have two.
            if (!colours.TryAdd(parts[0][0], colour))
                throw Fail(line, "palette", $"'{parts[0]}' is in the palette twice");
        }

        var rows = source.pixels.Split('\n');
        // The first row sets the width that all the others must match. Rows aren't trimmed, so a
        // trailing space counts as a pixel.
        var width = rows[0].Length;
        if (width == 0)
            throw Fail(pixelsEntry.Value.Line, "pixels", "the picture is empty");
        // Checked before the buffer is allocated, so an oversized picture costs no memory for
        // pixels.
        if (width > AtlasPacker.MaxSpriteSide || rows.Length > AtlasPacker.MaxSpriteSide)
            throw Fail(pixelsEntry.Value.Line, "pixels", $"a sprite is at most {AtlasPacker.MaxSpriteSide} pixels on each side");
        var rgba = new byte[width * rows.Length * 4];
        for (var y = 0; y < rows.Length; y++)
        {
            var line = pixelsEntry.Value.Line + y;
            if (rows[y].Length != width)
                throw Fail(line, "pixels", $"row {y + 1} is {rows[y].Length} pixels wide; the first row is {width}");
            for (var x = 0; x < width; x++)
            {
                if (!colours.TryGetValue(rows[y][x], out var colour))
                    throw Fail(line, "pixels", $"'{rows[y][x]}' in column {x + 1} is not in the palette");
                // Four bytes a pixel, top row first: in a picture 8 wide, x 3 of row 2 starts at
                // (2 * 8 + 3) * 4 = 76.
                var at = (y * width + x) * 4;
                rgba[at] = ToByte(colour.R);
                rgba[at + 1] = ToByte(colour.G);
                rgba[at + 2] = ToByte(colour.B);
                rgba[at + 3] = ToByte(colour.A);
            }
        }
        return SpritePayload.Write(width, rows.Length, source.pivot, source.pixelsPerUnit, rgba);
    }

    /// <summary>
    /// Clamping comes first because a cast from a float outside 0 to 255 wouldn't give the nearest
    /// byte. Rounding makes 0.5 become 128, where the cast alone would cut 127.5 to 127.
    /// </summary>
    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
