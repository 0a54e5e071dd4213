/*
 * Plays whole runs through a single AutoplayRunner and checks their reports, move traces,
 * forecasts and recorded replays. xUnit makes a new test class instance for each test but hands
 * them all the same fixture, so a setting such as StageCap, Speed or Trace left changed would
 * carry over into the next test. Tests therefore set what they need, play, and put the usual
 * values back: a stage cap of 40, normal speed and no trace. Runs are compared through
 * RunComparer, which leaves out game time.
 */
using System.Text.RegularExpressions;
using Torvane.Engine;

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
        // Seed 1 is played again after seed 2, so the replay also shows that a run in between
        // leaves nothing behind that alters the result.
        var replay = runner.Play(1);
        runner.StageCap = 40;

        var lines = reports.Select((r, i) => r.Describe(i + 1)).ToList();
        Assert.All(lines, line => Assert.Matches(new Regex(@"^run \d+ seed \d+: stage \d+, (defeated|stopped at the stage cap|stuck) after \d+ moves; cards: .+$"), line));
        Assert.All(reports, r => Assert.True(r.Stage >= 2, r.Describe(0)));
        // One card is taken for each stage passed: a run that ends on stage 3 holds two.
        Assert.All(reports, r => Assert.Equal(r.Stage - 1, r.Cards.Count));
        Assert.Equal(reports[0], replay, RunComparer.Instance); // a seed replays the same run
        // "Never Taken" is added to the pool of card names so that one card is sure to have a
        // count of 0 and to come last.
        var summary = RunReport.Summary(reports, ["Never Taken", .. reports.SelectMany(r => r.Cards)]);
        Assert.Contains("stages reached over 2 runs:", summary);
        Assert.Contains("reached stage 3 or more:", summary);
        // With just two runs the median equals the average, so stages 2 and 3 would print 2.5. The
        // cap of 3 keeps the count past stage 30 at 0.
        Assert.Contains($"median stage: {reports.Average(r => r.Stage):0.#}; passed stage 30: 0 (0%)", summary);
        Assert.Matches(new Regex(@"cards taken most: [^\n]+ [12]"), summary);
        Assert.Contains("cards taken least: Never Taken 0", summary);
    }

    [Fact]
    public void A_seed_plays_the_same_run_move_for_move_at_every_speed_in_less_game_time_the_faster()
    {
        runner.StageCap = 3;
        var plays = new List<(RunReport Report, string Moves)>();
        foreach (var speed in new[] { GameSpeed.Normal, GameSpeed.Double, GameSpeed.Instant })
        {
            runner.Speed = speed;
            // Each speed gets its own writer, so the traces can be compared as whole strings.
            var trace = new StringWriter();
            runner.Trace = trace;
            plays.Add((runner.Play(4), trace.ToString()));
        }
        runner.Trace = null;
        runner.Speed = GameSpeed.Normal;
        runner.StageCap = 40;

        var (normal, twice, instant) = (plays[0], plays[1], plays[2]);
        // Guards against a run so short that equal traces would prove little.
        Assert.True(normal.Report.Moves >= 10, normal.Report.Describe(1));
        Assert.Equal(normal.Moves, twice.Moves);
        Assert.Equal(normal.Moves, instant.Moves);
        Assert.Equal(normal.Report, instant.Report, RunComparer.Instance);
        // Double speed need not halve the time exactly: for 100 s at normal speed, 45 to 65 s is
        // accepted.
        Assert.InRange(twice.Report.Seconds, normal.Report.Seconds * 0.45, normal.Report.Seconds * 0.65);
        Assert.True(instant.Report.Seconds < normal.Report.Seconds * 0.15, $"{instant.Report.Seconds} s at instant, {normal.Report.Seconds} s at 1x");
        // The times are summed for the printed total: 5.4 + 6.7 = 12.1, shown as 12 s.
        Assert.Equal("game time: 12 s", RunReport.GameTime([normal.Report with { Seconds = 5.4 }, twice.Report with { Seconds = 6.7 }]));
    }

    [Fact]
    public void EveryTurnEndsWhereItsForecastSaid()
    {
        runner.StageCap = 3;
        runner.CheckForecast = true;
        // Turns goes on counting over the runner's life, so the turns of this run are the
        // difference from here.
        var before = runner.Forecasts.Turns;
        runner.Play(3);
        runner.CheckForecast = false;
        runner.StageCap = 40;

        Assert.True(runner.Forecasts.Turns - before >= 10, runner.Forecasts.Summary());
        // Mismatches is read as a total, so it covers every turn this runner has checked so far.
        Assert.Equal(0, runner.Forecasts.Mismatches);
        Assert.Matches(new Regex(@"^forecast mismatches: 0 of \d+ turns"), runner.Forecasts.Summary());
    }

    // Relaxed seed 433 reaches the cloisters (room 6) with a skeleton in the chapel's corner and
    // a cultist on the middle column left; the hero slid up and down the left wall, a catch in
    // four slides forecast every move and none ever made, until the runner called the run stuck.
    [Fact]
    public void A_bot_sliding_to_and_fro_in_the_cloisters_sees_it_is_circling_and_clears_the_room()
    {
        var trace = new StringWriter();
        RunReport report;
        try
        {
            runner.Difficulty = Difficulty.Relaxed;
            runner.StageCap = 7;
            runner.Trace = trace;
            report = runner.Play(433);
        }
        finally
        {
            // Restored in finally because a failed run would otherwise leave the shared runner on
            // Relaxed with a cap of 7.
            runner.Trace = null;
            runner.StageCap = 40;
            runner.Difficulty = Difficulty.Normal;
        }

        Assert.Equal((RunOutcome.StageCap, 7), (report.Outcome, report.Stage));
        var cloisters = trace.ToString().Split(Environment.NewLine).Where(line => line.StartsWith("stage 6 ", StringComparison.Ordinal)).ToList();
        // The space after "0,9" ends the coordinate, so a longer number starting with 9 does not
        // match.
        bool From09(string line, string move) => line.Contains("hero 0,9 ", StringComparison.Ordinal) && line.Contains(move, StringComparison.Ordinal);
        // Three slides DOWN from the same tile show that the seed still leads into the loop;
        // without that, the next check would say nothing about leaving it.
        Assert.True(cloisters.Count(line => From09(line, "-> DOWN")) >= 3, string.Join('\n', cloisters)); // the loop came round
        Assert.Contains(cloisters, line => From09(line, "-> RIGHT") && line.EndsWith(" circling", StringComparison.Ordinal)); // and was left
        Assert.True(cloisters.Count < 100, $"{cloisters.Count} moves in the cloisters");
    }

    [Fact]
    public void TheTutorialPlaysThroughItsRoomsBackToTheMenu()
    {
        var report = runner.Play(5, tutorial: true);
        Assert.Null(report.Problem);
        // The end of the tutorial is reported as StageCap on stage 4, although no cap is set here.
        Assert.Equal((RunOutcome.StageCap, 4), (report.Outcome, report.Stage));
    }

    [Fact]
    public void A_run_is_recorded_with_its_replay_whose_playback_reaches_the_state_hash_it_printed()
    {
        var folder = Directory.CreateTempSubdirectory("torvane-autoplay-").FullName;
        try
        {
            runner.StageCap = 3;
            runner.RecordTo = folder;
            var report = runner.Play(6);
            // Recording is switched off before the replays are watched, so the folder holds this
            // one run.
            runner.RecordTo = null;
            runner.StageCap = 40;

            Assert.Matches(new Regex("; state [0-9a-f]{16}; replay "), report.Describe(1));
            // The history is read back from disk. The folder is new, so exactly one run must be in
            // it.
            var recorded = Assert.Single(new RunHistory(Path.Combine(folder, RunHistory.FileName), new Log { Writer = null }).Tally.Recent);
            Assert.Equal(report.Hash, recorded.Hash);
            Assert.False(File.Exists(Path.Combine(folder, SaveSlot.FileName)));
            // The run was played at normal speed and is watched at instant speed, so equal hashes
            // also show that speed does not affect the final state.
            runner.Speed = GameSpeed.Instant;
            var fromFile = runner.Watch(Replay.Load(report.ReplayPath!));
            // The history entry carries a replay of its own, and Load takes it just as it takes
            // the path of the file.
            var fromCode = runner.Watch(Replay.Load(recorded.Replay!));
            runner.Speed = GameSpeed.Normal;
            Assert.Equal($"replay: stage {report.Stage}, turns {report.Moves}, state {report.Hash}", fromFile.Line());
            Assert.Equal(fromFile, fromCode);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("TVRnotacode")]
    [InlineData("/no/such/replay")]
    public void A_replay_that_cannot_be_read_is_exit_code_2_with_the_reason(string replay)
    {
        var errors = new StringWriter();
        // The failure comes back as a return value and a message on the errors writer, not as an
        // exception.
        Assert.Equal(2, ReplayCommand.Verify(replay, new StringWriter(), AppContext.BaseDirectory, errors));
        Assert.StartsWith("verify-replay: ", errors.ToString());
    }

    /// <summary>
    /// Compares cards one by one and in order, and leaves out Seconds, which differs between
    /// speeds. A null on either side is unequal, even to another null.
    /// </summary>
    private sealed class RunComparer : IEqualityComparer<RunReport>
    {
        public static readonly RunComparer Instance = new();

        public bool Equals(RunReport? a, RunReport? b) =>
            a is not null && b is not null && (a.Seed, a.Stage, a.Outcome, a.Moves) == (b.Seed, b.Stage, b.Outcome, b.Moves) && a.Cards.SequenceEqual(b.Cards);

        /// <summary>
        /// Equal reports share a seed, so the seed alone is a valid hash; runs of one seed that
        /// differ merely collide.
        /// </summary>
        public int GetHashCode(RunReport r) => r.Seed;
    }
}
