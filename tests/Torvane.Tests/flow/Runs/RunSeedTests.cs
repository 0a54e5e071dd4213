/*
 * Pins how typed text becomes a seed, how a seed is written back, and which seed a date gives. The
 * two theories go through RunSeed.TryParse, which yields either a seed or a problem text. The
 * daily test holds RunSeed.Daily to fixed texts and RunStart.DailyOf to RunSeed.Daily.
 */
namespace Torvane.Tests.Flow.Runs;

public sealed class RunSeedTests
{
    [Theory]
    [InlineData("K7QD2M", "K7QD2M")]
    [InlineData("k7qd2m", "K7QD2M")]
    [InlineData(" K7QD-2M ", "K7QD2M")]
    [InlineData("7", "000007")]
    [InlineData("ILO", "000110")]
    [InlineData("ZZZZZZ", "ZZZZZZ")]
    [InlineData("000000", "000000")]
    public void ASeedReadsAsPlayersTypeItAndWritesAsSixCharacters(string typed, string text)
    {
        Assert.True(RunSeed.TryParse(typed, out var seed, out var problem), problem);
        Assert.Equal(text, seed.Text);
        // The written form must parse back to an equal seed, or a shared seed would start another
        // run.
        Assert.True(RunSeed.TryParse(seed.Text, out var again, out _));
        Assert.Equal(seed, again);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("K7QD2U", "'U' is not a seed character")]
    [InlineData("K7#D2M", "'#' is not a seed character")]
    [InlineData("1234567", "at most 6")]
    public void ASeedThatIsNoneIsRefusedWithTheReason(string typed, string reason)
    {
        Assert.False(RunSeed.TryParse(typed, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void TheDailySeedComesFromTheUtcDateAloneTheSameEverywhere()
    {
        // SHA-256 of "torvane-daily-2026-12-24", its first 30 bits: fixed for good, as players
        // compare their daily runs by it.
        Assert.Equal("GT1QER", RunSeed.Daily(new DateOnly(2026, 12, 24)).Text);
        Assert.Equal("FYZ5BH", RunSeed.Daily(new DateOnly(2026, 12, 25)).Text);
        Assert.Equal(RunSeed.Daily(new DateOnly(2026, 12, 24)), RunStart.DailyOf(new DateOnly(2026, 12, 24)).Seed);
        Assert.Equal(RunMode.Daily, RunStart.DailyOf(new DateOnly(2026, 12, 24)).Mode);
    }
}
