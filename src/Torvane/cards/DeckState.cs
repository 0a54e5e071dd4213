namespace Torvane;

/// <summary>
/// The run deck at one moment: every card it holds, the draw queue front first, and the
/// face-up row in play order (its first card is the next to be played). The lists are
/// copies; the cards are the shared, read-only records.
/// </summary>
public sealed record DeckState(
    IReadOnlyList<CardConfig> RunDeck,
    IReadOnlyList<CardConfig> DrawQueue,
    IReadOnlyList<CardConfig> FaceUp);
