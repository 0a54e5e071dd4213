using System.Globalization;
using System.Text;

namespace Torvane;

/// <summary>
/// The line format of saved runs: one record a line, a key and then its values, separated by
/// single spaces, every number in invariant decimal. A name is written as it is when it holds
/// only letters, digits, '_', '.' and '-'; any other character (a space, say) is written as %XX
/// of its UTF-8 bytes, and an empty name as "%". What is written this way reads back exactly,
/// and the same values always give the same bytes, which the run's hash relies on.
/// </summary>
internal sealed class SaveTextWriter
{
    private readonly StringBuilder text = new();

    public void Line(string key, params ReadOnlySpan<string> values)
    {
        text.Append(key);
        foreach (var value in values)
            text.Append(' ').Append(value);
        text.Append('\n');
    }

    public void Line(string key, IEnumerable<string> values) => Line(key, [.. values]);

    public override string ToString() => text.ToString();

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Flag(bool value) => value ? "1" : "0";

    public static string Name(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
            return "%";
        foreach (var c in name)
        {
            if (!IsPlain(c))
                return Escape(name);
        }
        return name;
    }

    private static bool IsPlain(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-';

    private static string Escape(string name)
    {
        var escaped = new StringBuilder();
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.IsAscii && IsPlain((char)rune.Value))
            {
                escaped.Append((char)rune.Value);
                continue;
            }
            var count = rune.EncodeToUtf8(bytes);
            for (var i = 0; i < count; i++)
                escaped.Append('%').Append(bytes[i].ToString("X2", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }
}

/// <summary>Reads the lines <see cref="SaveTextWriter"/> writes, in order; every fault is a
/// <see cref="FormatException"/> naming the line.</summary>
internal sealed class SaveTextReader
{
    private readonly string[] lines;
    private int next;

    public SaveTextReader(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.EndsWith('\n'))
            throw new FormatException("it ends in the middle of a line");
        lines = text[..^1].Split('\n');
    }

    /// <summary>1-based number of the line read last.</summary>
    public int LineNumber => next;

    public bool AtEnd => next >= lines.Length;

    /// <summary>The key of the next line, or null at the end.</summary>
    public string? PeekKey()
    {
        if (AtEnd)
            return null;
        var line = lines[next];
        var space = line.IndexOf(' ');
        return space < 0 ? line : line[..space];
    }

    /// <summary>The values of the next line, which must have key <paramref name="key"/>.</summary>
    public string[] Expect(string key, int? count = null)
    {
        if (AtEnd)
            throw Fault($"it ends before its '{key}' line");
        var line = lines[next++];
        var parts = line.Split(' ');
        if (parts[0] != key)
            throw Fault($"'{key}' was expected, not '{Shorten(parts[0])}'");
        if (count is { } n && parts.Length - 1 != n)
            throw Fault($"'{key}' needs {n} values, not {parts.Length - 1}");
        return parts[1..];
    }

    /// <summary>The one value of the next line, which must have key <paramref name="key"/>.</summary>
    public string Single(string key) => Expect(key, 1)[0];

    public FormatException Fault(string problem) => new($"line {next}: {problem}");

    public int Number(string text, int min = int.MinValue, int max = int.MaxValue)
    {
        if (text.Length == 0 || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ||
            value < min || value > max)
            throw Fault($"'{Shorten(text)}' is not a number from {min} to {max}");
        return value;
    }

    public long Long(string text, long min, long max)
    {
        if (text.Length == 0 || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ||
            value < min || value > max)
            throw Fault($"'{Shorten(text)}' is not a number from {min} to {max}");
        return value;
    }

    public bool Flag(string text) => text switch
    {
        "0" => false,
        "1" => true,
        _ => throw Fault($"'{Shorten(text)}' is not 0 or 1"),
    };

    public string Name(string text)
    {
        if (text == "%")
            return "";
        if (!text.Contains('%'))
            return text;
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '%')
            {
                bytes.Add((byte)text[i]);
                continue;
            }
            if (i + 2 >= text.Length || !byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
                throw Fault($"'{Shorten(text)}' is not a name");
            bytes.Add(b);
            i += 2;
        }
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            throw Fault($"'{Shorten(text)}' is not a name");
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
