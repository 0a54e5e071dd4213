using System.Text;

namespace Torvane.Engine;

/// <summary>One stretch of plain text with one weight.</summary>
public readonly record struct TextSpan(int Start, int Length, bool Bold);

/// <summary>
/// Text with bold markup, parsed once: <c>&lt;b&gt;</c> starts bold and <c>&lt;/b&gt;</c> ends
/// it. Tags nest (bold lasts until every opened tag is closed); a <c>&lt;b&gt;</c> that is
/// never closed runs to the end of the text; a <c>&lt;/b&gt;</c> with nothing open is dropped.
/// Tags are matched without regard to case. Anything else in angle brackets, and a lone
/// <c>&lt;</c>, is literal text.
/// </summary>
public sealed class MarkupText
{
    private static readonly TextSpan[] noSpans = [];

    private MarkupText(string source, string plain, TextSpan[] spans)
    {
        Source = source;
        PlainText = plain;
        Spans = spans;
    }

    public static MarkupText Empty { get; } = new(string.Empty, string.Empty, noSpans);

    /// <summary>The text as written, markup included.</summary>
    public string Source { get; }

    /// <summary>The text without its tags.</summary>
    public string PlainText { get; }

    /// <summary>Consecutive stretches of <see cref="PlainText"/>, each of one weight, covering
    /// it whole; none for an empty text. Line breaks stay inside the spans.</summary>
    public IReadOnlyList<TextSpan> Spans { get; }

    /// <summary>True when some character is bold.</summary>
    public bool HasBold
    {
        get
        {
            foreach (var span in Spans)
                if (span.Bold)
                    return true;
            return false;
        }
    }

    /// <summary>Whether the character at <paramref name="index"/> of <see cref="PlainText"/> is bold.</summary>
    public bool IsBold(int index)
    {
        foreach (var span in Spans)
            if (index >= span.Start && index < span.Start + span.Length)
                return span.Bold;
        return false;
    }

    public static MarkupText Parse(string? source)
    {
        if (string.IsNullOrEmpty(source))
            return Empty;
        if (source.IndexOf('<') < 0)
            return new MarkupText(source, source, [new TextSpan(0, source.Length, false)]);

        var plain = new StringBuilder(source.Length);
        var spans = new List<TextSpan>();
        var depth = 0;
        var spanStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                var open = Matches(source, i, "<b>");
                var close = !open && Matches(source, i, "</b>");
                if (open || close)
                {
                    var wasBold = depth > 0;
                    depth = open ? depth + 1 : Math.Max(0, depth - 1);
                    if (wasBold != depth > 0)
                    {
                        AddSpan(spans, spanStart, plain.Length - spanStart, wasBold);
                        spanStart = plain.Length;
                    }
                    i += open ? 3 : 4;
                    continue;
                }
            }
            plain.Append(source[i]);
            i++;
        }
        AddSpan(spans, spanStart, plain.Length - spanStart, depth > 0);
        return new MarkupText(source, plain.ToString(), spans.ToArray());
    }

    private static void AddSpan(List<TextSpan> spans, int start, int length, bool bold)
    {
        if (length > 0)
            spans.Add(new TextSpan(start, length, bold));
    }

    private static bool Matches(string text, int at, string tag) =>
        at + tag.Length <= text.Length && string.Compare(text, at, tag, 0, tag.Length, StringComparison.OrdinalIgnoreCase) == 0;

    public override string ToString() => Source;
}
