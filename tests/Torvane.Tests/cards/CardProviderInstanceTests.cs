/*
 * Counts reads of CardProvider.CardSource to show that Instance is built on first use and then
 * reused. Source and instance are static, so Dispose restores the one and drops the other, even
 * after a failed assertion.
 */
using static Torvane.Tests.Cards.CardFixtures;

namespace Torvane.Tests.Cards;

/// <summary>The game's provider is process-wide, so these run apart from everything else.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class CardProviderInstanceTests : IDisposable
{
    private readonly Func<IEnumerable<CardConfig>> originalSource = CardProvider.CardSource;

    public void Dispose()
    {
        CardProvider.CardSource = originalSource;
        CardProvider.ResetInstance();
    }

    [Fact]
    public void InstanceIsCreatedOnceAndReadsTheArchiveOnlyThen()
    {
        var reads = 0;
        var rare = Card("rare", rarity: CardRarity.RARE);
        CardProvider.CardSource = () =>
        {
            reads++;
            return [Card("basic", rarity: CardRarity.BASIC), rare];
        };
        // Drops an instance built earlier, which would keep its old cards and leave the count at
        // 0.
        CardProvider.ResetInstance();

        var first = CardProvider.Instance;
        var second = CardProvider.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, reads);
        Assert.Equal([rare, rare], first.GetCards(2, CardRarity.RARE));
    }
}
