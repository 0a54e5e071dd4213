using System.Text.RegularExpressions;

namespace Torvane.Autoplay.Tests;

/// <summary>The bot plays the shipped game on the built content: a couple of short runs and
/// the tutorial. One runner for the class, since the content's archive facade is process-wide.</summary>
public sealed class AutoplayTests : IClassFixture<AutoplayTests.Runner>
{
    public sealed class Runner
    {
        public readonly AutoplayRunner Value = AutoplayRunner.Create(AppContext.BaseDirectory);
    }

    private readonly AutoplayRunner runner;

    public AutoplayTests(Runner fixture) => runner = fixture.Value;

    [Fact]
    public void ShortSeededRunsGetPastTheFirstRoomAndReportInTheirShape()
    {
        runner.StageCap = 3;
        var reports = new[] { runner.Play(1), runner.Play(2) };
        var replay = runner.Play(1);
        runner.StageCap = 40;

        var lines = reports.Select((r, i) => r.Describe(i + 1)).ToList();
        Assert.All(lines, line => Assert.Matches(new Regex(@"^run \d+ seed \d+: stage \d+, (defeated|stopped at the stage cap|stuck) after \d+ moves; cards: .+$"), line));
        Assert.All(reports, r => Assert.True(r.Stage >= 2, r.Describe(0)));
        Assert.All(reports, r => Assert.Equal(r.Stage - 1, r.Cards.Count));
        Assert.Equal(reports[0], replay, RunComparer.Instance); // a seed replays the same run
        var summary = RunReport.Summary(reports);
        Assert.Contains("stages reached over 2 runs:", summary);
        Assert.Contains("reached stage 3 or more:", summary);
    }

    [Fact]
    public void EveryTurnEndsWhereItsForecastSaid()
    {
        runner.StageCap = 3;
        runner.CheckForecast = true;
        var before = runner.Forecasts.Turns;
        runner.Play(3);
        runner.CheckForecast = false;
        runner.StageCap = 40;

        Assert.True(runner.Forecasts.Turns - before >= 10, runner.Forecasts.Summary());
        Assert.Equal(0, runner.Forecasts.Mismatches);
        Assert.Matches(new Regex(@"^forecast mismatches: 0 of \d+ turns"), runner.Forecasts.Summary());
    }

    [Fact]
    public void TheTutorialPlaysThroughItsRoomsBackToTheMenu()
    {
        var report = runner.Play(5, tutorial: true);
        Assert.Null(report.Problem);
        Assert.Equal((RunOutcome.StageCap, 4), (report.Outcome, report.Stage));
    }

    private sealed class RunComparer : IEqualityComparer<RunReport>
    {
        public static readonly RunComparer Instance = new();

        public bool Equals(RunReport? a, RunReport? b) =>
            a is not null && b is not null && (a.Seed, a.Stage, a.Outcome, a.Moves) == (b.Seed, b.Stage, b.Outcome, b.Moves) && a.Cards.SequenceEqual(b.Cards);

        public int GetHashCode(RunReport r) => r.Seed;
    }
}
