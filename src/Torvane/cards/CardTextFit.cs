using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Checks that cards' titles and rules text fit the boxes of a card widget. Each card's text is
/// put on a detached copy of the widget template and laid out with the given font metrics, the
/// labels shrinking as they do on screen (down to the smallest size the template allows); a card
/// whose text still spills over, or breaks a word, is reported with what it needs. The test over
/// the shipped cards runs it with the game's font; a larger text size runs it with its scale.
/// </summary>
public static class CardTextFit
{
    /// <summary>One line for every card part that does not fit, naming the card; empty when all fit.</summary>
    /// <param name="textScale">Multiplies every font size of the template (the largest and the
    /// smallest), as a larger text setting would.</param>
    public static List<string> Misfits(CardView template, IEnumerable<CardConfig> cards, IFontMetrics metrics, float textScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(cards);
        ArgumentNullException.ThrowIfNull(metrics);
        var widget = NodeCloner.Clone(template.Node).GetComponent<CardView>()
            ?? throw new ArgumentException("The template has no card widget on its root.", nameof(template));
        var title = widget.Title ?? throw new ArgumentException("The card widget has no title label.", nameof(template));
        var rules = widget.Description ?? throw new ArgumentException("The card widget has no rules label.", nameof(template));
        Scale(title, textScale);
        Scale(rules, textScale);
        var misfits = new List<string>();
        foreach (var card in cards)
        {
            widget.ShowText(card);
            Check(card, "title", title, metrics, misfits);
            Check(card, "rules", rules, metrics, misfits);
        }
        return misfits;
    }

    private static void Scale(Label label, float scale)
    {
        label.FontSize *= scale;
        label.MinFontSize *= scale;
    }

    private static void Check(CardConfig card, string part, Label label, IFontMetrics metrics, List<string> misfits)
    {
        var layout = label.GetLayout(metrics);
        if (label.Fits)
            return;
        var box = label.Node.GetComponent<LayoutRect>()!.Size;
        misfits.Add(string.Create(CultureInfo.InvariantCulture,
            $"{card.Name} (\"{card.Title}\"): the {part} needs {layout.Width:0.#} x {layout.Height:0.#} at size {layout.FontSize:0.#}{(layout.BrokeWord ? " and breaks a word" : "")}; its box is {box.X:0.#} x {box.Y:0.#}"));
    }
}
