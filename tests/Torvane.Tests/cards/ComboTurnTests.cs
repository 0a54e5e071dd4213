using Torvane.Engine;
using static Torvane.BaseAction.ActionType;
using static Torvane.Tests.Cards.ActionFixture;
using static Torvane.Tests.Cards.CardFixtures;

namespace Torvane.Tests.Cards;

/// <summary>The hero's cards of one turn, driven the way the turn loop drives the deck: the
/// front card, then one extra card per unit of the combo counter, counted down after each.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ComboTurnTests
{
    private static readonly CardConfig ComboTwo = Card("combo2", actions: Action(COMBO, 2));
    private static readonly CardConfig ComboOne = Card("combo1", actions: Action(COMBO, 1));

    private static IEnumerator<Wait> PlayTurn(DeckController deck, HeroScript hero, List<CardConfig?> played)
    {
        yield return Wait.Run(PlayCard(deck, hero, played));
        while (hero.ComboCounter >= 1)
        {
            yield return Wait.Run(PlayCard(deck, hero, played));
            hero.ComboCounter = Math.Max(0, hero.ComboCounter - 1);
        }
    }

    private static IEnumerator<Wait> PlayCard(DeckController deck, HeroScript hero, List<CardConfig?> played)
    {
        var card = deck.HandleHeroUsedCard();
        played.Add(card);
        yield return deck.AnimateCardUse(card);
        foreach (var action in card?.Actions ?? [])
            yield return action.RunCommand(hero);
    }

    /// <summary>A deck dealt so that its first face-up cards are <paramref name="front"/>.</summary>
    private static (ActionFixture, DeckFixture) Dealt(CardConfig[] cards, params CardConfig[] front)
    {
        for (var seed = 1; seed < 500; seed++)
        {
            var actions = new ActionFixture(seed);
            var deck = new DeckFixture(cards, host: actions.Host);
            if (deck.Controller.VisibleCards.Take(front.Length).SequenceEqual(front))
                return (actions, deck);
            actions.Dispose();
        }
        throw new InvalidOperationException("no seed deals that front");
    }

    private static List<CardConfig?> Turn(ActionFixture actions, DeckFixture deck)
    {
        var played = new List<CardConfig?>();
        var task = actions.Driver.StartTask(PlayTurn(deck.Controller, actions.Hero, played));
        Assert.True(actions.Host.RunUntil(() => task.IsDone, maxFrames: 2000), "the turn did not end");
        actions.AssertNoErrors();
        return played;
    }

    [Fact]
    public void ComboOfTwoPlaysTwoExtraCardsEachWithItsOwnDraw()
    {
        var (actions, deck) = Dealt([ComboTwo, .. Named("a", "b", "c", "d", "e")], ComboTwo);
        using var _ = actions;

        var played = Turn(actions, deck);

        Assert.Equal(3, played.Count);
        Assert.Same(ComboTwo, played[0]);
        Assert.DoesNotContain(null, played);
        Assert.Equal(0, actions.Hero.ComboCounter);
        Assert.Equal(3, deck.Controller.VisibleCards.Count);
        Assert.Equal(3, deck.Controller.CardViews.Count);
        Assert.Empty(deck.Controller.DrawQueue);
    }

    [Fact]
    public void ComboOnTheFirstExtraCardExtendsTheRun()
    {
        var (actions, deck) = Dealt([ComboTwo, ComboOne, .. Named("a", "b", "c", "d")], ComboTwo, ComboOne);
        using var _ = actions;

        var played = Turn(actions, deck);

        Assert.Equal(4, played.Count);
        Assert.Equal([ComboTwo, ComboOne], played.Take(2));
        Assert.Equal(0, actions.Hero.ComboCounter);
    }

    [Fact]
    public void ComboWithTheDeckRunDryEndsTheTurnWithoutCards()
    {
        var once = Card("once", exhaust: true, actions: Action(COMBO, 5));
        var (actions, deck) = Dealt([once], once);
        using var _ = actions;

        var played = Turn(actions, deck);

        // The set-up dealt the lone card, then once more from a rebuild that also took it out of
        // the run deck: two copies face up, each raising the counter, then nothing to play.
        Assert.Equal([once, once, null, null, null, null, null], played.Take(7));
        Assert.Equal(11, played.Count);
        Assert.Equal(0, actions.Hero.ComboCounter);
        Assert.Empty(deck.Controller.CardViews);
    }
}
