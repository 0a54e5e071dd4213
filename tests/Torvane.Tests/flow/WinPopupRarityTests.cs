/*
 * Pins the rarity WinPopup.RarityForShowing gives each showing, counted from one: the first twelve
 * in order, then larger numbers where divisors compete.
 */
namespace Torvane.Tests.Flow;

public sealed class WinPopupRarityTests
{
    [Fact]
    public void TheFirstShowingsFollowTheRaritySequence()
    {
        var sequence = Enumerable.Range(1, 12).Select(WinPopup.RarityForShowing).ToArray();
        Assert.Equal(
        [
            CardRarity.COMMON, CardRarity.COMMON, CardRarity.RARE, CardRarity.COMMON, CardRarity.EPIC, CardRarity.RARE,
            CardRarity.COMMON, CardRarity.COMMON, CardRarity.RARE, CardRarity.EPIC, CardRarity.ANY, CardRarity.RARE,
        ], sequence);
    }

    /// <summary>
    /// 15 divides by 3 and 5 yet gives RARE, and 55 divides by 5 and 11 yet gives EPIC, so the
    /// first matching divisor decides.
    /// </summary>
    [Theory]
    [InlineData(15, CardRarity.RARE)]
    [InlineData(22, CardRarity.ANY)]
    [InlineData(55, CardRarity.EPIC)]
    [InlineData(33, CardRarity.RARE)]
    [InlineData(13, CardRarity.COMMON)]
    public void ThreeIsTestedBeforeFiveBeforeEleven(int showing, CardRarity rarity) =>
        Assert.Equal(rarity, WinPopup.RarityForShowing(showing));
}
