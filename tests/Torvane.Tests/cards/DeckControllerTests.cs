/*
 * Plays whole decks through DeckFixture and checks the three-card row, the draw queue and the
 * widgets after each play. The set-up shuffles the starting deck into RunDeck and deals its first
 * three cards face up and the rest to DrawQueue. A play takes the front card, moves the others
 * left and draws one from the queue, and a play that finds the queue empty first reshuffles the
 * run deck into it. The deal depends on the seed, so tests read the order from RunDeck or compare
 * sorted lists instead of expecting fixed names.
 */
using System.Numerics;
using Torvane.Engine;
using static Torvane.Tests.Cards.CardFixtures;

namespace Torvane.Tests.Cards;

public sealed class DeckControllerTests
{
    /// <summary>
    /// A rebuild logs one line with this prefix for each card it shuffles, so the number of lines
    /// tells both whether a rebuild took place and how many cards were in it. The first deal logs
    /// none.
    /// </summary>
    private const string ExchangeLine = "exchanging card at index ";
    private const string RemovedLine = "Removed ";

    [Fact]
    public void SetUpShowsTheFirstThreeShuffledCardsAndQueuesTheRest()
    {
        var cards = Named("a", "b", "c", "d", "e");
        var deck = new DeckFixture(cards);
        var run = deck.Controller.RunDeck;

        // The starting deck must keep its authored order, as the shuffle works on another list.
        // The run deck holds the same cards in an unknown order, hence the sorting on both sides.
        Assert.Equal(["a", "b", "c", "d", "e"], Names(deck.StartingDeck.Cards));
        Assert.Equal(cards.OrderBy(c => c.Name), run.OrderBy(c => c.Name));
        Assert.Equal(run.Take(3), deck.Controller.VisibleCards);
        Assert.Equal(run.Skip(3), deck.Controller.DrawQueue);
        Assert.Equal(run.Take(3), deck.ShownCards());
        Assert.Empty(deck.InfoLines(ExchangeLine));
    }

    [Fact]
    public void FiveCardCycleRebuildsFromTheWholeRunDeckOnTheThirdPlay()
    {
        // Five cards leave two in the queue. Plays one and two use them up, so the third play is
        // the first to need a rebuild.
        var deck = new DeckFixture(Named("a", "b", "c", "d", "e"));
        var run = deck.Controller.RunDeck.ToList();
        var (a, b, c, d, e) = (run[0], run[1], run[2], run[3], run[4]);

        Assert.Same(a, deck.Play());
        Assert.Equal([b, c, d], deck.Controller.VisibleCards);
        Assert.Same(b, deck.Play());
        Assert.Equal([c, d, e], deck.Controller.VisibleCards);
        Assert.Empty(deck.Controller.DrawQueue);
        Assert.Empty(deck.InfoLines(ExchangeLine));

        Assert.Same(c, deck.Play());

        var visible = deck.Controller.VisibleCards.ToList();
        Assert.Equal([d, e], visible.Take(2));
        // The first card of the rebuilt queue has already moved into the third slot, so it is put
        // back in front before the comparison. All five cards must be there, including d and e,
        // which are still face up.
        var rebuilt = deck.Controller.DrawQueue.Prepend(visible[2]).ToList();
        Assert.Equal(run.OrderBy(x => x.Name), rebuilt.OrderBy(x => x.Name));
        Assert.Equal(visible, deck.ShownCards());
        var exchanges = deck.InfoLines(ExchangeLine);
        Assert.Equal(5, exchanges.Count);
        // The shuffle walks i upward from 0 and swaps with a random index, so the second number
        // equals the line's place in the log while the first can be any index of the five.
        for (var i = 0; i < exchanges.Count; i++)
            Assert.Matches($"^exchanging card at index [0-4] and {i}$", exchanges[i]);
        Assert.Equal(["Removed 0 exhaust cards from deck"], deck.InfoLines(RemovedLine));
    }

    [Fact]
    public void ThreeCardDeckRebuildsAtTheFirstPlayWithTheFaceUpCardsIncluded()
    {
        // All three cards are face up and the queue starts empty, so the very first play rebuilds.
        var deck = new DeckFixture(Named("a", "b", "c"));
        Assert.Empty(deck.Controller.DrawQueue);
        var first = deck.Play();

        Assert.Equal(3, deck.InfoLines(ExchangeLine).Count);
        var visible = deck.Controller.VisibleCards.ToList();
        Assert.Equal(3, visible.Count);
        // Only the first two slots are checked: they hold the cards that moved left. The third
        // comes from the rebuilt queue and may be the card just played.
        Assert.DoesNotContain(first, visible.Take(2));
        Assert.Equal(2, deck.Controller.DrawQueue.Count);
        Assert.Equal(deck.Controller.RunDeck.OrderBy(x => x.Name), deck.Controller.DrawQueue.Append(visible[2]).OrderBy(x => x.Name));
    }

    [Fact]
    public void RewardCardWaitsForTheNextRebuild()
    {
        var deck = new DeckFixture(Named("a", "b", "c", "d", "e", "f"));
        var reward = Card("reward");
        // A reward goes into the run deck only. Six cards leave three in the queue, so three plays
        // empty it and the fourth rebuilds with 6 + 1 = 7 cards.
        deck.Controller.AddCardToDeck(reward);

        Assert.Contains(reward, deck.Controller.RunDeck);
        for (var i = 0; i < 3; i++)
        {
            deck.Play();
            Assert.DoesNotContain(reward, deck.Controller.VisibleCards);
        }
        Assert.DoesNotContain(reward, deck.Controller.DrawQueue);

        deck.Play();

        Assert.Equal(7, deck.InfoLines(ExchangeLine).Count);
        Assert.Contains(reward, deck.Controller.DrawQueue.Concat(deck.Controller.VisibleCards));
    }

    [Fact]
    public void PlayingAnExhaustCardRemovesOneEntryOfItsRecord()
    {
        var once = Card("once", exhaust: true);
        // The same record is entered three times, so removing every match instead of one entry
        // would show up in the count.
        var deck = new DeckFixture([once, once, once, .. Named("x", "y")]);
        var front = deck.Controller.VisibleCards.First();
        var frontIsOnce = ReferenceEquals(front, once);

        deck.Controller.HandleHeroUsedCard();

        // The deal decides which card is in front, so both outcomes are covered. With the exhaust
        // card in front, 3 entries become 2 and the deck goes from 5 to 4; otherwise nothing
        // leaves.
        Assert.Equal(frontIsOnce ? 2 : 3, deck.Controller.RunDeck.Count(c => c == once));
        Assert.Equal(frontIsOnce ? 4 : 5, deck.Controller.RunDeck.Count);
    }

    [Fact]
    public void FaceUpExhaustCardComesUpOnceMoreAfterARebuildThenIsGone()
    {
        var once = Card("once", exhaust: true);
        // A three-card deck rebuilds at the first play; take a deal where the exhaust card is
        // face up behind the front card at that moment.
        DeckFixture deck;
        // The seed rises before each deal, so the first one tried is 1, and the loop stops at the
        // first deal with another card in front.
        var seed = 0;
        do
            deck = new DeckFixture([once, .. Named("x", "y")], seed: ++seed);
        while (deck.Controller.VisibleCards.First() == once);

        deck.Play();

        // The rebuild puts the exhaust card into the new queue and then drops it from the run
        // deck. That is why it can still be drawn once although RunDeck no longer contains it.
        Assert.Equal(["Removed 1 exhaust cards from deck"], deck.InfoLines(RemovedLine));
        Assert.DoesNotContain(once, deck.Controller.RunDeck);
        Assert.Contains(once, deck.Controller.DrawQueue.Append(deck.Controller.VisibleCards.Last()));
        var playedAgain = 0;
        for (var i = 0; i < 12; i++)
        {
            if (deck.Play() == once)
                playedAgain++;
        }
        // The copy that was face up plus the one drawn from the rebuilt queue; none after that.
        Assert.Equal(2, playedAgain);
        Assert.DoesNotContain(once, deck.Controller.DrawQueue.Concat(deck.Controller.VisibleCards));
        Assert.All(deck.InfoLines(RemovedLine).Skip(1), line => Assert.Equal("Removed 0 exhaust cards from deck", line));
    }

    [Fact]
    public void AfterEveryPlayTheRowSitsAtQuarterWidthsWithOnlyTheLeftmostMarked()
    {
        var deck = new DeckFixture(Named("a", "b", "c", "d"));
        // Four cards leave one in the queue, so plays two and six rebuild and the layout is
        // checked across both.
        for (var play = 0; play < 6; play++)
        {
            deck.Play();
            deck.Host.StepSeconds(0.2f);

            var views = deck.Controller.CardViews;
            Assert.Equal(3, views.Count);
            // A destroyed widget may still be listed among the children, so only the live ones are
            // counted.
            Assert.Equal(3, deck.Holder.Children.Count(n => !n.IsDestroyed));
            for (var i = 0; i < 3; i++)
            {
                // Slots 0, 1 and 2 sit at minus a quarter of the holder width, 0 and plus a
                // quarter.
                Assert.Equal(new Vector3((i - 1) * DeckFixture.HolderWidth / 4f, 0f, 0f), views[i].LocalPosition);
                var view = views[i].GetComponent<CardView>()!;
                Assert.Equal(i == 0, view.CardOutline!.ActiveSelf);
                Assert.Equal(i == 0 ? 1.2f : 1f, views[i].LocalScale.X, 4);
                Assert.False(view.OverlayButton!.Node.ActiveSelf);
            }
            // The newest widget is the rightmost in the row yet the first child of the holder, so
            // child order and row order differ.
            Assert.Same(views[2], deck.Holder.Children[0]);
        }
    }

    [Fact]
    public void RetiredWidgetShrinksAwayBeforeTheNewOneGlidesInFromTheRightEdge()
    {
        var deck = new DeckFixture(Named("a", "b", "c", "d"));
        deck.Host.StepSeconds(0.2f);
        var retiring = deck.Controller.CardViews[0];

        // HandleHeroUsedCard changes the deck and returns the played card, which AnimateCardUse
        // then needs. The retired widget leaves CardViews at once, while its node lives on until
        // the shrinking ends.
        var task = deck.Controller.AnimateCardUse(deck.Controller.HandleHeroUsedCard());
        Assert.Equal(2, deck.Controller.CardViews.Count);
        deck.Host.StepSeconds(0.25f);

        // Out-quadratic from 1.2 to 0: three quarters of the way at half time.
        Assert.Equal(0.3f, retiring.LocalScale.X, 2);
        Assert.False(task.IsDone);
        Assert.True(deck.Host.RunUntil(() => task.IsDone, maxFrames: 40));
        Assert.True(retiring.IsDestroyed);

        var incoming = deck.Controller.CardViews[2];
        // The widget's own node takes its slot directly, and a child body trails after it. The
        // glide therefore has to be read from the body.
        var body = incoming.GetComponentInChildren<SmoothFollowerUI>()!.Node;
        Assert.True(body.Position.X > DeckFixture.HolderWidth, $"body starts at {body.Position}");
        // The follower covers only a fraction of the remaining gap each frame, so it needs a long
        // run to come within one decimal of the slot.
        deck.Host.StepSeconds(20f);
        Assert.Equal(incoming.Position.X, body.Position.X, 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ShortStartingDeckIsDealtRoundAgainToFillTheRow(int size)
    {
        // With one card all three slots show it; with two, one of them comes up twice.
        var deck = new DeckFixture(Named("a", "b").Take(size));

        Assert.Equal(3, deck.Controller.VisibleCards.Count);
        Assert.Equal(3, deck.ShownCards().Count);
        Assert.Contains(deck.Log.Captured(), l => l.Level == LogLevel.Warning && l.Message.Contains("fewer than the 3"));
        for (var i = 0; i < 5; i++)
            Assert.NotNull(deck.Play());
        Assert.Equal(3, deck.Controller.VisibleCards.Count);
    }

    [Fact]
    public void EmptyStartingDeckShowsNothingAndPlaysNoCard()
    {
        var deck = new DeckFixture([]);

        Assert.Empty(deck.Controller.CardViews);
        // Playing from an empty row gives null and does not throw.
        Assert.Null(deck.Play());
        Assert.Empty(deck.Controller.CardViews);
    }

    [Fact]
    public void DeckOfOnlyExhaustCardsRunsDryThenTakesRewardsAgain()
    {
        var deck = new DeckFixture([Card("x", exhaust: true), Card("y", exhaust: true), Card("z", exhaust: true)]);
        var played = new List<CardConfig>();
        // Only the first five plays yield a card. The rest return null and are left out of the
        // list.
        for (var i = 0; i < 8; i++)
        {
            if (deck.Play() is { } card)
                played.Add(card);
        }

        // The three of the set-up, then the two still in the run deck at the one rebuild: the
        // first card had left it when it was played.
        Assert.Equal(5, played.Count);
        Assert.Empty(deck.Controller.RunDeck);
        Assert.Empty(deck.Controller.VisibleCards);
        Assert.Empty(deck.Controller.CardViews);
        Assert.Null(deck.Controller.HandleHeroUsedCard());

        var reward = Card("reward");
        deck.Controller.AddCardToDeck(reward);
        // The row is empty, so this play only brings the reward up. The next one plays it and,
        // after a rebuild from a run deck of one, shows it again.
        deck.Play();
        Assert.Equal([reward], deck.Controller.VisibleCards);
        Assert.Same(reward, deck.Play());
        Assert.Equal([reward], deck.ShownCards());
    }

    [Fact]
    public void SameSeedDealsTheSameDeck()
    {
        var cards = Named("a", "b", "c", "d", "e", "f", "g", "h");
        var first = new DeckFixture(cards, seed: 42);
        var second = new DeckFixture(cards, seed: 42);
        var other = new DeckFixture(cards, seed: 43);
        // Eight cards leave five in the queue, so the sixth play rebuilds. Seven plays thus
        // compare the seeded reshuffle as well as the first deal.
        for (var i = 0; i < 7; i++)
        {
            first.Play();
            second.Play();
            other.Play();
        }

        Assert.Equal(Names(first.Controller.RunDeck), Names(second.Controller.RunDeck));
        Assert.Equal(Names(first.Controller.DrawQueue), Names(second.Controller.DrawQueue));
        Assert.NotEqual(Names(first.Controller.DrawQueue.Concat(first.Controller.RunDeck)), Names(other.Controller.DrawQueue.Concat(other.Controller.RunDeck)));
    }

    /// <summary>
    /// Keeps the order of the cards, so comparing two results also compares their order.
    /// </summary>
    private static List<string> Names(IEnumerable<CardConfig> cards) => cards.Select(c => c.Name).ToList();
}
