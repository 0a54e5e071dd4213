/*
 * Checks Deck.GetShuffledCards: it returns a new list, keeps repeated records, leaves Cards in its
 * authored order and depends only on the random source passed in.
 */
using Torvane.Engine;
using static Torvane.Tests.Cards.CardFixtures;

namespace Torvane.Tests.Cards;

public sealed class DeckTests
{
    [Fact]
    public void ShuffleMakesEveryOrderEquallyLikelyAndLeavesTheAuthoredListAlone()
    {
        var deck = new Deck { Cards = Named("a", "b", "c") };
        // A fixed seed makes the counts the same on every run, so the test cannot fail by chance.
        var random = new GameRandom(11);
        var counts = new Dictionary<string, int>();
        const int Shuffles = 6000;
        for (var i = 0; i < Shuffles; i++)
        {
            var order = string.Concat(deck.GetShuffledCards(random).Select(c => c.Name));
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        Assert.Equal(["a", "b", "c"], deck.Cards.Select(c => c.Name));
        // Three cards have 3! = 6 orders, and each must turn up. With 6000 shuffles the band below
        // is 880 to 1120.
        Assert.Equal(6, counts.Count);
        // A swap-with-any-position shuffle of three cards deals some orders 8/27, others 4/27:
        // far outside this band around 1/6.
        Assert.All(counts.Values, n => Assert.InRange(n, Shuffles / 6 - 120, Shuffles / 6 + 120));
    }

    [Fact]
    public void ShuffleKeepsRepeatedRecordsAndGivesANewList()
    {
        var a = Card("a");
        var deck = new Deck { Cards = [a, a, Card("b")] };

        var first = deck.GetShuffledCards(new GameRandom(1));

        Assert.NotSame(deck.Cards, first);
        Assert.Equal(2, first.Count(c => c == a));
        Assert.Equal(first, deck.GetShuffledCards(new GameRandom(1)));
        // A deck with no cards set gives an empty list, here without a random source being passed.
        Assert.Empty(new Deck().GetShuffledCards());
    }
}
