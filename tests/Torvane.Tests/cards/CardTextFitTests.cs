using System.Numerics;
using Torvane.Engine;

namespace Torvane.Tests.Cards;

/// <summary>The card-fit check on a small widget (fixed-width glyphs of 0.6 of the size,
/// lines 1.2 apart): a title box of 60 x 12 and a rules box of 60 x 36.</summary>
public sealed class CardTextFitTests
{
    private static CardView Template()
    {
        var template = CardFixtures.CardTemplate();
        template.Node.GetComponent<LayoutRect>()!.SizeDelta = new Vector2(60, 48);
        Box(template.Title!, new Vector2(60, 12), size: 10, min: 8, wrap: false);
        Box(template.Description!, new Vector2(60, 36), size: 10, min: 8, wrap: true);
        return template;
    }

    private static void Box(Label label, Vector2 box, float size, float min, bool wrap)
    {
        label.Node.AddComponent<LayoutRect>().SizeDelta = box;
        label.FontSize = size;
        label.MinFontSize = min;
        label.WordWrap = wrap;
    }

    private static CardConfig Card(string title, string rules, bool exhaust = false) =>
        new() { Name = title.Replace(" ", ""), Title = title, Description = rules, Exhaust = exhaust };

    [Fact]
    public void NamesEachCardAndPartThatDoesNotFitEvenAtTheSmallestSize()
    {
        var cards = new[]
        {
            Card("Short", "Deal 6."),
            Card("Far Too Long A Title", "Deal 6."),             // 20 glyphs: 96 units at 8
            Card("Wordy", "Deal six damage to every enemy in the room, twice over, then heal."),
            Card("Unbreakable", "Antidisestablishment"),        // one word wider than the box
            Card("Shrinks", "Deal 6 damage to all."),            // fits once it is smaller
        };

        var misfits = CardTextFit.Misfits(Template(), cards, FixedWidthFontMetrics.Instance);

        Assert.Equal(3, misfits.Count);
        Assert.StartsWith("FarTooLongATitle (\"Far Too Long A Title\"): the title needs 96 x 9.6 at size 8; its box is 60 x 12", misfits[0]);
        Assert.StartsWith("Wordy (\"Wordy\"): the rules", misfits[1]);
        Assert.Contains("Unbreakable (\"Unbreakable\"): the rules", misfits[2]);
        Assert.EndsWith("and breaks a word; its box is 60 x 36", misfits[2]);
    }

    [Fact]
    public void TheSingleUseLineCountsAndALargerTextScaleIsCheckedAsItWouldShow()
    {
        var rules = "Deal 6 damage to all.";
        Assert.Empty(CardTextFit.Misfits(Template(), [Card("Plain", rules)], FixedWidthFontMetrics.Instance));
        Assert.Single(CardTextFit.Misfits(Template(), [Card("Once", rules + " Go on.", exhaust: true)], FixedWidthFontMetrics.Instance));
        // At twice the size, even the smallest allowed, neither the title nor the rules fit.
        Assert.Equal(2, CardTextFit.Misfits(Template(), [Card("Plain", rules)], FixedWidthFontMetrics.Instance, textScale: 2f).Count);
    }
}
