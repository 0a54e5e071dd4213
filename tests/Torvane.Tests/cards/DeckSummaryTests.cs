/*
 * Checks the deck list shown to the player: DeckSummary.Of groups the run deck by title and counts
 * how many of each are face up, and DeckRowView.FaceUpText words that count.
 */
namespace Torvane.Tests.Cards;

public sealed class DeckSummaryTests
{
    private static readonly CardConfig Strike = CardFixtures.Card("Strike");
    private static readonly CardConfig Defend = CardFixtures.Card("Defend");
    /// <summary>
    /// Lower case on purpose: it must sort before "Defend", which an ordinal sort would not do.
    /// </summary>
    private static readonly CardConfig Bandage = CardFixtures.Card("bandage");
    private static readonly CardConfig Execute = CardFixtures.Card("Execute", exhaust: true);

    private static string Lines(List<DeckEntry> entries) =>
        string.Join(", ", entries.Select(e => $"{e.Count} {e.Card.Title} ({e.FaceUp} up)"));

    [Fact]
    public void GroupsByTitleWithCountsSortedByTitleAndMarksTheFaceUpCards()
    {
        var summary = DeckSummary.Of([Strike, Defend, Strike, Bandage, Strike, Defend], [Strike, Defend, Strike]);
        Assert.Equal("1 bandage (0 up), 2 Defend (1 up), 3 Strike (2 up)", Lines(summary));
    }

    [Fact]
    public void TheOrderTheCardsComeUpInIsNotToBeReadFromIt()
    {
        List<CardConfig> deck = [Strike, Defend, Bandage, Strike, Defend, Strike];
        var reversed = Enumerable.Reverse(deck).ToList();
        // Reversing the deck must give the same text, so the summary reveals nothing about the
        // draw order.
        Assert.Equal(Lines(DeckSummary.Of(deck, [Bandage])), Lines(DeckSummary.Of(reversed, [Bandage])));
    }

    [Fact]
    public void ASingleUseCardOnItsLastPlayIsFaceUpThoughTheDeckNoLongerHoldsIt()
    {
        // Execute is face up but absent from the deck, so it gets a row with count 0, which the
        // text turns into "last use".
        var summary = DeckSummary.Of([Strike], [Execute, Strike]);
        Assert.Equal("0 Execute (1 up), 1 Strike (1 up)", Lines(summary));
        Assert.Equal("face up, last use", DeckRowView.FaceUpText(summary[0]));
        Assert.Equal("1 face up", DeckRowView.FaceUpText(summary[1]));
    }
}
