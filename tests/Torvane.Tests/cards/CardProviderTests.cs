/*
 * Checks GetCards on providers built from a short list: the pool a rarity draws from, repeated
 * cards, refused rarities and empty results. The list goes in through the constructor, so the
 * process-wide instance is not involved. Where the drawn cards matter, a seeded GameRandom makes
 * the result repeatable.
 */
using Torvane.Engine;
using static Torvane.Tests.Cards.CardFixtures;

namespace Torvane.Tests.Cards;

public sealed class CardProviderTests
{
    private static readonly CardConfig Basic = Card("basic", rarity: CardRarity.BASIC);
    private static readonly CardConfig CommonA = Card("commonA", rarity: CardRarity.COMMON);
    private static readonly CardConfig CommonB = Card("commonB", rarity: CardRarity.COMMON);
    private static readonly CardConfig CommonC = Card("commonC", rarity: CardRarity.COMMON);
    private static readonly CardConfig Rare = Card("rare", rarity: CardRarity.RARE);
    private static readonly CardConfig Epic = Card("epic", rarity: CardRarity.EPIC);

    /// <summary>
    /// The common cards stand between the others, so a provider that grouped its cards by rarity
    /// would fail the archive-order test.
    /// </summary>
    private static CardProvider Provider() => new([Basic, CommonA, Rare, CommonB, Epic, CommonC]);

    [Theory]
    [InlineData(CardRarity.COMMON, new[] { "commonA", "commonB", "commonC" })]
    [InlineData(CardRarity.RARE, new[] { "rare" })]
    [InlineData(CardRarity.EPIC, new[] { "epic" })]
    [InlineData(CardRarity.ANY, new[] { "basic", "commonA", "rare", "commonB", "epic", "commonC" })]
    public void DrawsUniformlyAndOnlyFromThePoolOfTheRarity(CardRarity rarity, string[] pool)
    {
        var provider = Provider();
        var random = new GameRandom(3);
        var counts = new Dictionary<string, int>();
        const int Draws = 3000;
        // 1000 offers of 3 cards make the 3000 draws that the expected counts are based on.
        for (var i = 0; i < Draws / 3; i++)
        {
            var offer = provider.GetCards(3, rarity, random);
            Assert.Equal(3, offer.Count);
            foreach (var card in offer)
                counts[card.Name] = counts.GetValueOrDefault(card.Name) + 1;
        }

        // Both sides are sorted, so this compares sets: a pool card never drawn fails it, and so
        // does a card from outside the pool.
        Assert.Equal(pool.Order(), counts.Keys.Order());
        // Three common cards give 1000 each, accepted from 850 to 1150; the six of ANY give 500,
        // accepted from 425 to 575. The division leaves no remainder for pools of 1, 3 or 6.
        var expected = Draws / pool.Length;
        Assert.All(counts.Values, n => Assert.InRange(n, expected * 0.85, expected * 1.15));
    }

    [Fact]
    public void SingleRareCardIsOfferedThreeTimes()
    {
        Assert.Equal([Rare, Rare, Rare], Provider().GetCards(3, CardRarity.RARE, new GameRandom(1)));
    }

    [Fact]
    public void ZeroOrNegativeQuantityDrawsNothing()
    {
        var random = new GameRandom(5);
        var provider = Provider();

        Assert.Empty(provider.GetCards(0, CardRarity.COMMON, random));
        Assert.Empty(provider.GetCards(-2, CardRarity.COMMON, random));

        // A fresh generator with the same seed yields the same next number only if the two calls
        // above took nothing from theirs.
        Assert.Equal(new GameRandom(5).Range(0, 1000), random.Range(0, 1000));
    }

    [Theory]
    [InlineData(CardRarity.BASIC, 3)]
    [InlineData(CardRarity.BASIC, 0)]
    [InlineData((CardRarity)0, 1)]
    [InlineData((CardRarity)9, 1)]
    public void RefusesRaritiesThatAreNoRewardPool(CardRarity rarity, int quantity)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Provider().GetCards(quantity, rarity));

        Assert.Equal("rarity", error.ParamName);
        Assert.Equal(rarity, error.ActualValue);
    }

    [Fact]
    public void EmptyPoolGivesAnEmptyOfferAndAWarning()
    {
        var log = new Log { Writer = null };
        log.StartCapture();
        var provider = new CardProvider([Basic, CommonA], log);

        // EPIC is a valid rarity without cards here, so the answer is an empty list and a warning,
        // not the exception that a refused rarity gets.
        var offer = provider.GetCards(3, CardRarity.EPIC);

        Assert.Empty(offer);
        Assert.Contains(log.Captured(), l => l.Level == LogLevel.Warning && l.Message.Contains("No EPIC cards"));
    }

    [Fact]
    public void PoolsKeepTheArchiveOrderAndAreNotChangedByDraws()
    {
        var provider = Provider();
        // Fifty draws from six cards must repeat some, so drawing does not use cards up.
        provider.GetCards(50, CardRarity.ANY, new GameRandom(2));

        Assert.Equal([Basic, CommonA, Rare, CommonB, Epic, CommonC], provider.AvailableCards);
    }
}
