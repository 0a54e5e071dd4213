using Torvane.Authoring;
using Torvane.Engine.Content;

namespace Torvane.ArtPreview;

/// <summary>
/// Holds every sprite to the one palette of the game: each 'character colour' line of a sprite's
/// palette must be a line of the master table, the same character for the same colour. A tint
/// mask, a sprite of pure white alone (and transparency), is the one exception: it is drawn
/// tinted, so what it shows is its tint, which bone white would dull.
/// </summary>
public static class PaletteCheck
{
    /// <summary>The one colour of a tint mask.</summary>
    public const string MaskWhite = "#ffffff";

    /// <summary>Reads the master table: Markdown rows that begin with the character and the colour
    /// in backticks, e.g. <c>| `k` | `#0d0a12` | ink | outlines |</c>.</summary>
    public static Dictionary<char, string> ReadMaster(string markdown)
    {
        var master = new Dictionary<char, string>();
        foreach (var raw in markdown.Split('\n'))
        {
            var cells = raw.Trim().Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length < 4 || !IsCode(cells[1]) || !IsCode(cells[2]))
                continue;
            var key = cells[1][1..^1];
            var colour = cells[2][1..^1].ToLowerInvariant();
            if (key.Length != 1)
                throw new FormatException($"palette row '{raw.Trim()}': the key must be one character");
            if (!master.TryAdd(key[0], colour))
                throw new FormatException($"palette row '{raw.Trim()}': '{key}' is in the table twice");
        }
        if (master.Count == 0)
            throw new FormatException("the palette file has no rows of the form | `c` | `#rrggbb` | ... |");
        return master;
    }

    /// <summary>The faults of one sprite file, each as "file(line): message"; none when it keeps to the palette.</summary>
    public static List<string> CheckSprite(string file, string text, IReadOnlyDictionary<char, string> master)
    {
        var faults = new List<string>();
        DocMap doc;
        try
        {
            doc = DocumentParser.Parse(text, file);
        }
        catch (ContentException exception)
        {
            faults.Add(exception.Message);
            return faults;
        }
        if (doc.Find("palette") is not { Value: DocScalar palette } entry)
        {
            faults.Add($"{file}: has no palette");
            return faults;
        }
        var lines = palette.Text.Split('\n');
        if (IsTintMask(lines))
            return faults;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var at = $"{file}({entry.Value.Line + i})";
            if (parts.Length != 2 || parts[0].Length != 1)
            {
                faults.Add($"{at}: '{line}' is not 'character colour'");
                continue;
            }
            var colour = parts[1].ToLowerInvariant();
            if (!master.TryGetValue(parts[0][0], out var expected))
                faults.Add($"{at}: '{parts[0]}' is not a character of the palette");
            else if (expected != colour)
                faults.Add($"{at}: '{parts[0]}' is {expected} in the palette, not {colour}");
        }
        return faults;
    }

    /// <summary>Checks every .sprite file under <paramref name="contentDirectory"/>.</summary>
    public static List<string> CheckTree(string contentDirectory, IReadOnlyDictionary<char, string> master)
    {
        var faults = new List<string>();
        var files = Directory.GetFiles(contentDirectory, "*.sprite", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
            faults.AddRange(CheckSprite(Path.GetRelativePath(contentDirectory, file), File.ReadAllText(file), master));
        return faults;
    }

    private static bool IsTintMask(string[] paletteLines)
    {
        var white = 0;
        foreach (var raw in paletteLines)
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                continue;
            if (parts.Length != 2 || parts[0].Length != 1)
                return false;
            if (string.Equals(parts[1], MaskWhite, StringComparison.OrdinalIgnoreCase))
                white++;
            else if (!string.Equals(parts[1], "transparent", StringComparison.OrdinalIgnoreCase))
                return false;
        }
        return white == 1;
    }

    private static bool IsCode(string cell) => cell.Length >= 3 && cell[0] == '`' && cell[^1] == '`';
}
