/*
 * Checks how MarkupText.Parse splits text with bold tags into plain text and a list of bold and
 * regular spans. The theory cases send the parsed spans through Render, so that wording and
 * boldness are compared in a single string. A separate case checks the span arithmetic, which
 * Render relies on to cut its pieces.
 */
using System.Text;

namespace Torvane.Engine.Tests.Rendering;

public sealed class MarkupTextTests
{
    // Spans rendered back as [b]…[/b] around bold stretches, so a case reads as one string.
    private static string Render(MarkupText text)
    {
        var builder = new StringBuilder();
        foreach (var span in text.Spans)
        {
            // Span offsets index PlainText, not Source. For "x<b>unclosed" the bold span starts at
            // 1, although its text begins at index 4 of the source.
            var piece = text.PlainText.Substring(span.Start, span.Length);
            builder.Append(span.Bold ? $"[b]{piece}[/b]" : piece);
        }
        return builder.ToString();
    }

    [Theory]
    [InlineData("", "", "")]
    [InlineData("plain", "plain", "plain")]
    [InlineData("<b>Unique use.</b>\nDeal 3", "Unique use.\nDeal 3", "[b]Unique use.[/b]\nDeal 3")]
    [InlineData("<b>Reached:</b>\nStage 4\n<b>Record:</b>\nStage 0", "Reached:\nStage 4\nRecord:\nStage 0",
        "[b]Reached:[/b]\nStage 4\n[b]Record:[/b]\nStage 0")]
    [InlineData("a <b>b <b>c</b> d</b> e", "a b c d e", "a [b]b c d[/b] e")]
    [InlineData("x<b>unclosed", "xunclosed", "x[b]unclosed[/b]")]
    [InlineData("stray</b> close", "stray close", "stray close")]
    [InlineData("<B>Upper</B>", "Upper", "[b]Upper[/b]")]
    [InlineData("1 < 2 <i>it</i> <b", "1 < 2 <i>it</i> <b", "1 < 2 <i>it</i> <b")]
    [InlineData("<b></b>empty", "empty", "empty")]
    public void ParsesBoldMarkup(string source, string plain, string rendered)
    {
        var text = MarkupText.Parse(source);
        Assert.Equal(source, text.Source);
        Assert.Equal(plain, text.PlainText);
        Assert.Equal(rendered, Render(text));
    }

    [Fact]
    public void SpansCoverThePlainTextWithoutGaps()
    {
        var text = MarkupText.Parse("a<b>b</b>c<b>d");
        // Holds the end of the previous span, so a gap or overlap shows as a mismatch with the
        // next Start. The four one-character spans bring it to 4, the length of "abcd".
        var next = 0;
        foreach (var span in text.Spans)
        {
            Assert.Equal(next, span.Start);
            Assert.True(span.Length > 0);
            next += span.Length;
        }
        Assert.Equal(text.PlainText.Length, next);
        Assert.Equal([false, true, false, true], text.Spans.Select(s => s.Bold));
    }
}
