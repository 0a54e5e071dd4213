namespace Torvane;

/// <summary>One line of a deck's summary: a card, how many the run deck holds, how many are face up.</summary>
/// <param name="Count">Copies in the run deck.</param>
/// <param name="FaceUp">Copies in the face-up row; a single-use card on its last play can be face
/// up while the run deck no longer holds it, so this may exceed <paramref name="Count"/>.</param>
public readonly record struct DeckEntry(CardConfig Card, int Count, int FaceUp);

/// <summary>
/// What a player may know of the deck: every card grouped by its title and rules, with its
/// count and how many of it lie face up, sorted by title. The order the cards come up in is
/// hidden and stays so: the summary of a deck is the same whatever order it is shuffled in.
/// </summary>
public static class DeckSummary
{
    public static List<DeckEntry> Of(IEnumerable<CardConfig> runDeck, IEnumerable<CardConfig> faceUp)
    {
        ArgumentNullException.ThrowIfNull(runDeck);
        ArgumentNullException.ThrowIfNull(faceUp);
        var counts = new Dictionary<(string Title, string Rules), (CardConfig Card, int Count, int FaceUp)>();
        foreach (var card in runDeck)
        {
            var key = KeyOf(card);
            counts[key] = counts.TryGetValue(key, out var seen) ? seen with { Count = seen.Count + 1 } : (card, 1, 0);
        }
        foreach (var card in faceUp)
        {
            var key = KeyOf(card);
            counts[key] = counts.TryGetValue(key, out var seen) ? seen with { FaceUp = seen.FaceUp + 1 } : (card, 0, 1);
        }
        var entries = new List<DeckEntry>(counts.Count);
        foreach (var (card, count, up) in counts.Values)
            entries.Add(new DeckEntry(card, count, up));
        entries.Sort(static (a, b) =>
        {
            var byTitle = string.Compare(a.Card.Title, b.Card.Title, StringComparison.OrdinalIgnoreCase);
            return byTitle != 0 ? byTitle : string.CompareOrdinal(CardView.GetCardDescription(a.Card), CardView.GetCardDescription(b.Card));
        });
        return entries;
    }

    private static (string, string) KeyOf(CardConfig card) => (card.Title ?? "", CardView.GetCardDescription(card));
}
