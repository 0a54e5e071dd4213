using Torvane.Engine;

namespace Torvane;

/// <summary>How the run deck is dealt again when the draw queue runs dry, once for the deck
/// controller and the rules model.</summary>
public static class DeckRules
{
    /// <summary>
    /// Shuffles <paramref name="cards"/> in place as the deck has always been dealt: each position
    /// in turn is swapped with a position drawn from the whole list (which does not make every
    /// order equally likely). <paramref name="onSwap"/> hears each swap (drawn index, position).
    /// </summary>
    public static void Shuffle(Span<CardConfig> cards, GameRandom random, Action<int, int>? onSwap = null)
    {
        ArgumentNullException.ThrowIfNull(random);
        for (var i = 0; i < cards.Length; i++)
        {
            var r = random.Range(0, cards.Length);
            (cards[r], cards[i]) = (cards[i], cards[r]);
            onSwap?.Invoke(r, i);
        }
    }
}
