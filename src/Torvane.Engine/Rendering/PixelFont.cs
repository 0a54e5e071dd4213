using System.Globalization;
using System.Reflection;

namespace Torvane.Engine;

/// <summary>One glyph of a <see cref="PixelFont"/>: ink cells, <see cref="Width"/> wide and the
/// font's height tall, top row first.</summary>
public sealed class PixelGlyph
{
    internal PixelGlyph(int codePoint, int width, int height, bool[] ink)
    {
        CodePoint = codePoint;
        Width = width;
        Height = height;
        Ink = ink;
    }

    public int CodePoint { get; }

    /// <summary>Width in font pixels (0 for an invisible glyph such as the space).</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major ink cells, <see cref="Width"/> × <see cref="Height"/>.</summary>
    internal bool[] Ink { get; }

    public bool IsInk(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height && Ink[y * Width + x];

    /// <summary>The bold cut: every stroke one font pixel wider to the right.</summary>
    internal PixelGlyph Embolden()
    {
        if (Width == 0)
            return this;
        var width = Width + 1;
        var ink = new bool[width * Height];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < width; x++)
                ink[y * width + x] = IsInk(x, y) || IsInk(x - 1, y);
        return new PixelGlyph(CodePoint, width, Height, ink);
    }
}

/// <summary>
/// The game's own bitmap font, authored as text in <c>PixelFont.txt</c> (see the header of that
/// file), with a bold cut derived from it. It measures text for the engine's layout in exactly
/// the steps the renderer draws it: a glyph advances by its width plus the letter spacing, in
/// font pixels, and a font pixel is <c>fontSize / Height</c> units, so a font size is the
/// height of the glyph cell (capitals fill 7 of its 9 rows). Lines are the cell plus a gap of
/// <see cref="LineGap"/> font pixels apart, half of it above the glyphs.
/// <para>Characters the font lacks draw as the replacement glyph (U+FFFD); control characters
/// take no room, except a tab, which counts as four spaces.</para>
/// </summary>
public sealed class PixelFont : IFontMetrics
{
    /// <summary>Font pixels between one line's cell and the next.</summary>
    public const int LineGap = 2;

    public const int Replacement = 0xFFFD;

    private static readonly Lazy<PixelFont> builtIn = new(LoadBuiltIn);

    private readonly Dictionary<int, PixelGlyph> regular = new();
    private readonly Dictionary<int, PixelGlyph> bold = new();
    private readonly PixelGlyph?[] asciiRegular = new PixelGlyph?[128];
    private readonly PixelGlyph?[] asciiBold = new PixelGlyph?[128];
    private PixelGlyph replacement = null!;
    private PixelGlyph replacementBold = null!;
    private PixelGlyph space = null!;

    private PixelFont()
    {
    }

    /// <summary>The font shipped inside this assembly.</summary>
    public static PixelFont BuiltIn => builtIn.Value;

    /// <summary>Height of a glyph cell in font pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Rows above the baseline.</summary>
    public int Baseline { get; private set; }

    /// <summary>Font pixels between neighbouring glyphs.</summary>
    public int Spacing { get; private set; }

    /// <summary>Advance of a space, not counting the spacing.</summary>
    public int SpaceWidth { get; private set; }

    /// <summary>Every glyph of the regular cut, in no particular order.</summary>
    public IEnumerable<PixelGlyph> Glyphs => regular.Values;

    public bool HasGlyph(int codePoint) => regular.ContainsKey(codePoint);

    /// <summary>The glyph drawn for <paramref name="c"/>: its own, or the replacement glyph.</summary>
    public PixelGlyph GetGlyph(char c, bool isBold)
    {
        if (c < 128)
        {
            var glyph = isBold ? asciiBold[c] : asciiRegular[c];
            if (glyph is not null)
                return glyph;
            if (c < 32 || c == 127)
                return space;
        }
        else if ((isBold ? bold : regular).TryGetValue(c, out var found))
            return found;
        return isBold ? replacementBold : replacement;
    }

    /// <summary>How far the pen moves after <paramref name="c"/>, in font pixels.</summary>
    public int AdvancePixels(char c, bool isBold)
    {
        if (c == ' ')
            return SpaceWidth + Spacing;
        if (c == '\t')
            return 4 * (SpaceWidth + Spacing);
        if (c < 32 || c == 127)
            return 0;
        return GetGlyph(c, isBold).Width + Spacing;
    }

    /// <summary>Width of a single line of plain text in font pixels, as drawn.</summary>
    public int MeasurePixels(ReadOnlySpan<char> text, bool isBold)
    {
        var width = 0;
        foreach (var c in text)
            width += AdvancePixels(c, isBold);
        return width;
    }

    public float Advance(char c, float fontSize, bool isBold) => AdvancePixels(c, isBold) * fontSize / Height;

    public float LineHeight(float fontSize) => fontSize * (Height + LineGap) / Height;

    /// <summary>Reads a font in the text form of <c>PixelFont.txt</c>.</summary>
    /// <exception cref="FormatException">The text is malformed; the message names the line.</exception>
    public static PixelFont Parse(string text, string sourceName = "font")
    {
        ArgumentNullException.ThrowIfNull(text);
        var font = new PixelFont();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var settings = new Dictionary<string, int>(StringComparer.Ordinal);
        var i = 0;
        for (; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            if (line.StartsWith("glyph ", StringComparison.Ordinal))
                break;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                throw Error(sourceName, i, $"expected a setting such as \"height 9\", found \"{line}\"");
            settings[parts[0]] = value;
        }
        font.Height = Require(settings, "height", sourceName);
        font.Baseline = Require(settings, "baseline", sourceName);
        font.Spacing = Require(settings, "spacing", sourceName);
        font.SpaceWidth = Require(settings, "space", sourceName);
        if (font.Height <= 0 || font.Baseline <= 0 || font.Baseline > font.Height)
            throw new FormatException($"{sourceName}: height must be positive and the baseline within it.");

        while (i < lines.Length)
        {
            var header = lines[i];
            if (header.Trim().Length == 0)
            {
                i++;
                continue;
            }
            if (!header.StartsWith("glyph ", StringComparison.Ordinal))
                throw Error(sourceName, i, $"expected \"glyph X\", found \"{header.Trim()}\"");
            var headerLine = i;
            var codePoint = ParseCodePoint(header[6..].TrimEnd(), sourceName, i);
            i++;
            var rows = new List<string>();
            while (i < lines.Length && lines[i].TrimEnd().Length > 0)
            {
                var row = lines[i].TrimEnd();
                foreach (var c in row)
                    if (c != '#' && c != '.')
                        throw Error(sourceName, i, $"glyph U+{codePoint:X4} has '{c}'; rows use only '#' and '.'");
                if (rows.Count > 0 && row.Length != rows[0].Length)
                    throw Error(sourceName, i, $"glyph U+{codePoint:X4} has rows of different widths");
                rows.Add(row);
                i++;
            }
            if (rows.Count == 0)
                throw Error(sourceName, headerLine, $"glyph U+{codePoint:X4} has no rows");
            if (rows.Count > font.Height)
                throw Error(sourceName, headerLine, $"glyph U+{codePoint:X4} has {rows.Count} rows; the font is {font.Height} tall");
            var width = rows[0].Length;
            var ink = new bool[width * font.Height];
            for (var y = 0; y < rows.Count; y++)
                for (var x = 0; x < width; x++)
                    ink[y * width + x] = rows[y][x] == '#';
            var glyph = new PixelGlyph(codePoint, width, font.Height, ink);
            if (!font.regular.TryAdd(codePoint, glyph))
                throw Error(sourceName, headerLine, $"glyph U+{codePoint:X4} is defined twice");
        }
        if (!font.regular.ContainsKey(Replacement))
            throw new FormatException($"{sourceName}: the replacement glyph U+FFFD is missing.");

        font.space = new PixelGlyph(' ', 0, font.Height, []);
        font.regular[' '] = font.space;
        foreach (var (codePoint, glyph) in font.regular)
            font.bold[codePoint] = glyph.Embolden();
        foreach (var (codePoint, glyph) in font.regular)
        {
            if (codePoint < 128)
            {
                font.asciiRegular[codePoint] = glyph;
                font.asciiBold[codePoint] = font.bold[codePoint];
            }
        }
        font.replacement = font.regular[Replacement];
        font.replacementBold = font.bold[Replacement];
        return font;
    }

    private static int ParseCodePoint(string text, string sourceName, int line)
    {
        if (text.Length == 1)
            return text[0];
        if (text.StartsWith("U+", StringComparison.Ordinal) &&
            int.TryParse(text.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value) &&
            value is > 0 and <= 0xFFFF)
            return value;
        throw Error(sourceName, line, $"\"{text}\" is neither one character nor U+XXXX in the basic plane");
    }

    private static int Require(Dictionary<string, int> settings, string name, string sourceName) =>
        settings.TryGetValue(name, out var value)
            ? value
            : throw new FormatException($"{sourceName}: the setting \"{name}\" is missing.");

    private static FormatException Error(string sourceName, int lineIndex, string message) =>
        new($"{sourceName}, line {lineIndex + 1}: {message}.");

    private static PixelFont LoadBuiltIn()
    {
        const string resource = "Torvane.Engine.PixelFont.txt";
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The font resource '{resource}' is missing from the backend.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "PixelFont.txt");
    }
}
