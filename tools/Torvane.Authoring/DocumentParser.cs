using System.Text;
using Torvane.Engine.Content;

namespace Torvane.Authoring;

/// <summary>
/// Reads the content text format: an indentation-based tree of <c>key: value</c> maps and
/// <c>- item</c> lists, with <c>#</c> comment lines, quoted strings, <c>|</c> text blocks,
/// <c>[a, b]</c> inline lists, <c>@asset</c> and <c>&amp;node</c> references and <c>null</c>.
/// Every error names the file and the line. The format is described in content/README.md.
/// </summary>
public sealed class DocumentParser
{
    /// <summary>How many maps and lists may stand inside each other. Real content stays far
    /// below it; the limit turns a runaway file into an error at its line instead of a stack
    /// overflow here or in everything that walks the tree after.</summary>
    public const int MaxDepth = 128;

    private readonly string file;
    private readonly List<string> lines;
    private int pos;
    private int depth;

    private DocumentParser(string file, string text)
    {
        this.file = file;
        lines = new List<string>(text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n'));
        if (lines.Count > 0 && lines[0].Length > 0 && lines[0][0] == '\uFEFF')
            lines[0] = lines[0][1..];
    }

    /// <summary>Parses a whole document, which is a map (empty for an empty text).</summary>
    public static DocMap Parse(string text, string file)
    {
        var parser = new DocumentParser(file, text);
        var value = parser.ParseBlock(0);
        if (parser.NextSignificant() is { } stray)
            throw parser.Error(stray + 1, "unexpected indentation");
        return value switch
        {
            null => new DocMap([]) { Line = 1 },
            DocMap map => map,
            _ => throw parser.Error(value.Line, "a document must be a map of 'key: value' lines, not a list"),
        };
    }

    /// <summary>Parses one value written on a single line (as after "key: ").</summary>
    public static DocValue ParseInline(string text, string file, int line) =>
        new DocumentParser(file, "").ParseInlineValue(text.Trim(), line);

    private ContentException Error(int line, string message) => new(file, line, null, message);

    /// <summary>Index of the next line that is neither blank nor a comment, or null.</summary>
    private int? NextSignificant()
    {
        for (var i = pos; i < lines.Count; i++)
        {
            var line = lines[i];
            var indent = Indent(line, i);
            if (indent == line.Length || line[indent] == '#')
                continue;
            return i;
        }
        return null;
    }

    private int Indent(string line, int index)
    {
        var n = 0;
        while (n < line.Length && (line[n] == ' ' || line[n] == '\t'))
        {
            if (line[n] == '\t')
                throw Error(index + 1, "tab in indentation; indent with spaces");
            n++;
        }
        return n;
    }

    /// <summary>A map or list indented at least <paramref name="minIndent"/>, or null if none follows.</summary>
    private DocValue? ParseBlock(int minIndent)
    {
        if (NextSignificant() is not { } index)
            return null;
        var line = lines[index];
        var indent = Indent(line, index);
        if (indent < minIndent)
            return null;
        if (depth == MaxDepth)
            throw Error(index + 1, $"maps and lists nested more than {MaxDepth} deep");
        depth++;
        DocValue block = IsListItem(line, indent) ? ParseList(indent) : ParseMap(indent);
        depth--;
        return block;
    }

    /// <summary>The next significant line if it sits at exactly <paramref name="indent"/>; null
    /// once a line ends the block by sitting further left (or the text ends). A line further
    /// right belongs to nothing and is an error.</summary>
    private int? NextAtIndent(int indent)
    {
        if (NextSignificant() is not { } index)
            return null;
        var lineIndent = Indent(lines[index], index);
        if (lineIndent < indent)
            return null;
        if (lineIndent > indent)
            throw Error(index + 1, "unexpected indentation");
        return index;
    }

    private static bool IsListItem(string line, int indent) =>
        line[indent] == '-' && (indent + 1 == line.Length || line[indent + 1] == ' ');

    private DocMap ParseMap(int indent)
    {
        var entries = new List<DocEntry>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var first = 0;
        while (NextAtIndent(indent) is { } index)
        {
            var line = lines[index];
            if (IsListItem(line, indent))
                throw Error(index + 1, "a list item where a 'key: value' line was expected");
            if (first == 0)
                first = index + 1;
            pos = index + 1;
            var (key, rest) = SplitKey(line, indent, index + 1)
                ?? throw Error(index + 1, $"expected 'key: value', found '{line.Trim()}'");
            if (!keys.Add(key))
                throw Error(index + 1, $"key '{key}' appears twice in the same map");
            var value = ParseValueAfterKey(rest, indent, index + 1, key);
            entries.Add(new DocEntry(key, value, index + 1));
        }
        return new DocMap(entries) { Line = first };
    }

    private DocList ParseList(int indent)
    {
        var items = new List<DocValue>();
        var first = 0;
        while (NextAtIndent(indent) is { } index)
        {
            var line = lines[index];
            if (!IsListItem(line, indent))
                throw Error(index + 1, "a 'key: value' line where a list item ('- ...') was expected");
            if (first == 0)
                first = index + 1;
            var restStart = indent + 1;
            while (restStart < line.Length && line[restStart] == ' ')
                restStart++;
            var rest = line[restStart..].TrimEnd();
            if (rest.Length > 0 && SplitKey(line, restStart, index + 1) is not null)
            {
                // "- key: value" opens a map whose keys line up with the first one: blank out
                // the dash and read the line again as the first line of that map.
                lines[index] = new string(' ', restStart) + line[restStart..];
                items.Add(ParseMap(restStart));
                continue;
            }
            pos = index + 1;
            items.Add(ParseValueAfterKey(rest, indent, index + 1, "-"));
        }
        return new DocList(items) { Line = first };
    }

    /// <summary>The key and the text after its colon, or null if the line has no key.</summary>
    private (string Key, string Value)? SplitKey(string line, int start, int lineNumber)
    {
        var i = start;
        string key;
        if (i < line.Length && line[i] == '"')
        {
            var (text, end) = ReadQuoted(line, i, lineNumber);
            key = text;
            i = end;
        }
        else
        {
            while (i < line.Length && (char.IsLetterOrDigit(line[i]) || line[i] == '_'))
                i++;
            if (i == start || char.IsDigit(line[start]))
                return null;
            key = line[start..i];
        }
        if (i >= line.Length || line[i] != ':')
            return null;
        i++;
        if (i < line.Length && line[i] != ' ')
            return null;
        return (key, line[i..].Trim());
    }

    private DocValue ParseValueAfterKey(string rest, int ownerIndent, int lineNumber, string key)
    {
        rest = StripComment(rest);
        if (rest.Length == 0)
            return ParseBlock(ownerIndent + 1) ?? new DocMap([]) { Line = lineNumber };
        if (rest == "|")
            return ParseTextBlock(ownerIndent, lineNumber);
        var value = ParseInlineValue(rest, lineNumber);
        if (NextSignificant() is { } next && Indent(lines[next], next) > ownerIndent)
            throw Error(next + 1, key == "-"
                ? "unexpected indentation under a list item that has its value on its line"
                : $"unexpected indentation under '{key}', which has its value on its line");
        return value;
    }

    /// <summary>Cuts a trailing comment: a '#' outside quotes with a space before it and a space
    /// (or the end of the line) after it, so "#ff0000" and "a#b" stay values.</summary>
    private static string StripComment(string text)
    {
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '\\')
                    i++;
                else if (c == '"')
                    quoted = false;
            }
            else if (c == '"')
            {
                quoted = true;
            }
            else if (c == '#' && i > 0 && text[i - 1] == ' ' && (i + 1 == text.Length || text[i + 1] == ' '))
            {
                return text[..i].TrimEnd();
            }
        }
        return text;
    }

    private DocScalar ParseTextBlock(int ownerIndent, int lineNumber)
    {
        var block = new List<string>();
        while (pos < lines.Count)
        {
            var line = lines[pos];
            if (line.Trim().Length == 0)
            {
                block.Add("");
                pos++;
                continue;
            }
            if (Indent(line, pos) <= ownerIndent)
                break;
            block.Add(line);
            pos++;
        }
        while (block.Count > 0 && block[^1].Length == 0)
        {
            block.RemoveAt(block.Count - 1);
            pos--;
        }
        var common = int.MaxValue;
        foreach (var line in block)
            if (line.Length > 0)
                common = Math.Min(common, Indent(line, 0));
        var text = new StringBuilder();
        for (var i = 0; i < block.Count; i++)
        {
            if (i > 0)
                text.Append('\n');
            if (block[i].Length > 0)
                text.Append(block[i], common, block[i].Length - common);
        }
        return new DocScalar(text.ToString().TrimEnd(' '), ScalarStyle.Block) { Line = lineNumber + 1 };
    }

    private DocValue ParseInlineValue(string text, int line)
    {
        if (text == "null")
            return new DocNull { Line = line };
        if (text[0] == '"')
        {
            var (value, end) = ReadQuoted(text, 0, line);
            if (end != text.Length)
                throw Error(line, $"unexpected text after the closing quote: '{text[end..]}'");
            return new DocScalar(value, ScalarStyle.Quoted) { Line = line };
        }
        if (text[0] == '[')
            return ParseInlineList(text, line);
        if (text[0] == '@' && !text.Contains(' '))
            return ParseAssetRef(text, line);
        if (text[0] == '&' && !text.Contains(' '))
            return ParseNodeRef(text, line);
        return new DocScalar(text) { Line = line };
    }

    private DocAssetRef ParseAssetRef(string text, int line)
    {
        var body = text[1..];
        var colon = body.IndexOf(':');
        var archive = colon < 0 ? null : body[..colon];
        var name = colon < 0 ? body : body[(colon + 1)..];
        if (name.Length == 0 || archive is { Length: 0 } || name.Contains(':'))
            throw Error(line, $"'{text}' is not an asset reference: write @Name or @archive:Name");
        return new DocAssetRef(archive, name) { Line = line };
    }

    private DocNodeRef ParseNodeRef(string text, int line)
    {
        var body = text[1..];
        var colon = body.IndexOf(':');
        var path = colon < 0 ? body : body[..colon];
        var type = colon < 0 ? null : body[(colon + 1)..];
        if (path.Length == 0 || type is { Length: 0 } || path.StartsWith('/') || path.EndsWith('/') || path.Contains("//"))
            throw Error(line, $"'{text}' is not a node reference: write &Root/Child or &Root/Child:ComponentType");
        return new DocNodeRef(path, type) { Line = line };
    }

    private DocList ParseInlineList(string text, int line)
    {
        if (text[^1] != ']')
            throw Error(line, "an inline list must end with ']' on the same line");
        var items = new List<DocValue>();
        var body = text[1..^1];
        var i = 0;
        while (true)
        {
            while (i < body.Length && body[i] == ' ')
                i++;
            if (i >= body.Length)
            {
                if (items.Count > 0)
                    throw Error(line, "an inline list must not end with a comma");
                break;
            }
            int end;
            if (body[i] == '"')
            {
                (_, end) = ReadQuoted(body, i, line);
            }
            else
            {
                end = body.IndexOf(',', i);
                if (end < 0)
                    end = body.Length;
            }
            var itemText = body[i..end].Trim();
            if (itemText.Length == 0)
                throw Error(line, "an inline list has an empty entry");
            if (itemText[0] == '[')
                throw Error(line, "inline lists cannot be nested; write the list as '- ' lines");
            items.Add(ParseInlineValue(itemText, line));
            i = end;
            while (i < body.Length && body[i] == ' ')
                i++;
            if (i >= body.Length)
                break;
            if (body[i] != ',')
                throw Error(line, $"expected ',' between the entries of an inline list, found '{body[i]}'");
            i++;
        }
        return new DocList(items) { Line = line };
    }

    /// <summary>Reads a quoted string starting at <paramref name="start"/> (the opening quote);
    /// returns its text and the index after the closing quote.</summary>
    private (string Text, int End) ReadQuoted(string text, int start, int line)
    {
        var result = new StringBuilder();
        for (var i = start + 1; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '"')
                return (result.ToString(), i + 1);
            if (c != '\\')
            {
                result.Append(c);
                continue;
            }
            if (++i >= text.Length)
                break;
            result.Append(text[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                var other => throw Error(line, $"unknown escape '\\{other}' in a quoted string (use \\n, \\t, \\\" or \\\\)"),
            });
        }
        throw Error(line, "a quoted string is not closed on its line");
    }
}
