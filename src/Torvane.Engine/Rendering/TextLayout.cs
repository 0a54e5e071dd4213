namespace Torvane.Engine;

/// <summary>
/// One piece of laid-out text: a stretch of one weight on one line. <see cref="X"/> is its
/// left edge from the box's left; <see cref="Y"/> is the top of its line measured DOWN from
/// the box's top (text reads downward). Both are in font units (those of the font size).
/// </summary>
public readonly record struct PlacedRun(string Text, bool Bold, float X, float Y, float Width, int Line);

/// <summary>
/// Lays out markup text in a box: line breaks at '\n', greedy word wrap at spaces when a
/// wrapping width is given (a word longer than the width breaks inside), then horizontal and
/// vertical alignment. The result is cached: <see cref="Update"/> only works again when one of
/// its inputs changed, so a steady frame allocates nothing.
/// <para>A box of width or height 0 aligns around its origin: centred text then straddles it,
/// right-aligned text ends at it. That is how world text aligns on its node.</para>
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedRun> runs = new();
    private readonly List<float> lineWidths = new();
    private MarkupText? text;
    private float fontSize = float.NaN;
    private bool allBold;
    private IFontMetrics? metrics;
    private float boxWidth = float.NaN;
    private float boxHeight = float.NaN;
    private TextAlignment alignment;
    private bool wrap;
    private float lineSpacing = float.NaN;

    public IReadOnlyList<PlacedRun> Runs => runs;

    public int LineCount => lineWidths.Count;

    /// <summary>Width of the widest line, trailing spaces excluded.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>The font size the text was laid out at, in the units of the layout.</summary>
    public float FontSize => fontSize;

    /// <summary>True when a word longer than the wrapping width had to be broken inside.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>Lays the text out again if any input changed; returns true when it did.</summary>
    public bool Update(MarkupText text, float fontSize, bool allBold, IFontMetrics metrics,
        float boxWidth, float boxHeight, TextAlignment alignment, bool wrap, float lineSpacing = 1f)
    {
        if (ReferenceEquals(text, this.text) && fontSize == this.fontSize && allBold == this.allBold &&
            ReferenceEquals(metrics, this.metrics) && boxWidth == this.boxWidth && boxHeight == this.boxHeight &&
            alignment == this.alignment && wrap == this.wrap && lineSpacing == this.lineSpacing)
            return false;
        this.text = text;
        this.fontSize = fontSize;
        this.allBold = allBold;
        this.metrics = metrics;
        this.boxWidth = boxWidth;
        this.boxHeight = boxHeight;
        this.alignment = alignment;
        this.wrap = wrap;
        this.lineSpacing = lineSpacing;
        Build();
        return true;
    }

    /// <summary>Forgets the cached inputs, so the next <see cref="Update"/> lays out again.</summary>
    public void Invalidate() => text = null;

    private void Build()
    {
        runs.Clear();
        lineWidths.Clear();
        Width = 0f;
        BrokeWord = false;
        LineHeight = metrics!.LineHeight(fontSize) * lineSpacing;
        var plain = text!.PlainText;
        var wrapWidth = wrap && boxWidth > 0f ? boxWidth : float.PositiveInfinity;

        // First pass: find the lines as ranges of the plain text.
        var lines = new List<(int Start, int End)>();
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < plain.Length; i++)
        {
            var c = plain[i];
            if (c == '\n')
            {
                lines.Add((lineStart, i));
                lineStart = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = Advance(i);
            if (c != ' ' && x + advance > wrapWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add((lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    lines.Add((lineStart, i));
                    lineStart = i;
                    BrokeWord = true;
                }
                lastSpace = -1;
                x = 0f;
                for (var k = lineStart; k < i; k++)
                    x += Advance(k);
            }
            if (c == ' ')
                lastSpace = i;
            x += advance;
        }
        lines.Add((lineStart, plain.Length));

        // Second pass: measure and align each line, cut it into runs of one weight.
        Height = LineHeight * lines.Count;
        var top = (boxHeight - Height) * (1f - alignment.Vertical());
        var h = alignment.Horizontal();
        for (var line = 0; line < lines.Count; line++)
        {
            var (start, end) = lines[line];
            var visibleEnd = end;
            while (visibleEnd > start && plain[visibleEnd - 1] == ' ')
                visibleEnd--;
            var width = 0f;
            for (var k = start; k < visibleEnd; k++)
                width += Advance(k);
            lineWidths.Add(width);
            Width = Math.Max(Width, width);
            var pen = (boxWidth - width) * h;
            var y = top + line * LineHeight;
            var runStart = start;
            while (runStart < visibleEnd)
            {
                var bold = IsBold(runStart);
                var runEnd = runStart + 1;
                while (runEnd < visibleEnd && IsBold(runEnd) == bold)
                    runEnd++;
                var runWidth = 0f;
                for (var k = runStart; k < runEnd; k++)
                    runWidth += Advance(k);
                runs.Add(new PlacedRun(plain.Substring(runStart, runEnd - runStart), bold, pen, y, runWidth, line));
                pen += runWidth;
                runStart = runEnd;
            }
        }
    }

    private bool IsBold(int index) => allBold || text!.IsBold(index);

    private float Advance(int index) => metrics!.Advance(text!.PlainText[index], fontSize, IsBold(index));
}
