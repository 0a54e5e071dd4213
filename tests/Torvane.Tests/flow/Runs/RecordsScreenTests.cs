/*
 * Fills a run history with made-up records, opens the records screen from the menu, and checks its
 * rows, totals and replay buttons against values worked out by hand. RunHistoryTests.Record
 * supplies the records, which go into the attached archive before the screen opens. Two tests
 * leave the game out and hand records straight to RunsSummary. LongestRuns yields extreme records
 * for the table test, whose last assertion depends on their exact formulas.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

[Collection(GameServicesCollection.Name)]
public sealed class RecordsScreenTests : IDisposable
{
    private readonly RunFiles files = new();

    public void Dispose() => files.Dispose();

    [Fact]
    public void RecordsShowTheHistoryAndTheLastTwentyRunsWhoseReplaysPlayFromTheList()
    {
        using var game = new ShippedGame(seed: 9, GameSpeed.Instant);
        var archive = files.Archive(game.World);
        for (var i = 0; i < 24; i++)
        {
            // Worked out for the totals below: levels run from 0 to 5 and every fourth run is
            // daily, so the best normal level is 5 (stage 6) and the best daily one 4 (stage 5).
            // HeavyBlow is in all 24 and Parry in the 12 even ones. Every third run is a defeat, 4
            // by Slime and 4 by Wraith.
            archive.History.Append(RunHistoryTests.Record(i % 6, i % 3 == 0 ? RunEnd.Defeat : RunEnd.Abandon, i % 4 == 0 ? RunMode.Daily : RunMode.Normal,
                enemy: i % 2 == 0 ? "Slime" : "Wraith", taken: i % 2 == 0 ? ["HeavyBlow", "Parry"] : ["HeavyBlow"]));
        }
        var player = RunPlayer.EnterTheDungeon(game);
        player.PlayOwn(3);
        game.Scenes.FindFirstActive<PauseController>()!.AbandonRun();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RunMenu>() is not null, maxFrames: 30));
        // The history keeps the newest run last; the screen shows it first.
        var played = archive.History.Tally.Recent[^1];

        game.Scenes.FindFirstActive<RunMenu>()!.OpenRecords();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RecordsScreen>() is not null, maxFrames: 10));
        game.Host.StepFrames(2);
        var records = game.Scenes.FindFirstActive<RecordsScreen>()!;

        Assert.Equal(RunsSummary.LastRunsShown, records.RunRows.Count);
        Assert.Same(played, records.RunRows[0].Record);
        Assert.Same(played, records.Selected);
        Assert.Same(records.RunRows[0].Button, game.World.UI.FocusedButton);
        var summary = records.Summary!.Text;
        // The 24 made records and the one just abandoned.
        Assert.Contains("<b>Runs played:</b> 25", summary);
        Assert.Contains("<b>Best:</b> Stage 6", summary);
        Assert.Contains("<b>Daily best:</b> Stage 5", summary);
        Assert.Contains("<b>Taken most:</b> Heavy Blow (24), Parry (12)", summary);
        // Slime is named in 12 records, but the abandoned ones do not count here. It ties with
        // Wraith at 4.
        Assert.Contains("<b>Ends most runs:</b> Slime (4 runs)", summary);
        Assert.Contains("seed " + played.Start.Seed.Text, records.Details!.Text);
        Assert.Contains(" on NORMAL · ", records.Details.Text); // the run's difficulty, as its history line keeps it

        records.CopyCode();
        Assert.Equal(played.Replay, game.World.Window.ClipboardText);
        records.WatchCode();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<ReplayDriver>()?.Result is not null, maxFrames: 3000));
        Assert.True(game.Scenes.FindFirstActive<ReplayDriver>()!.Result!.Fits);
        // Watching a replay adds no run to the history.
        Assert.Equal(25, archive.History.Tally.Count);
    }

    [Theory]
    [InlineData(0, 0, 0, "none")]
    [InlineData(3, 2, 4, "Stage 5")]
    public void TheBestStageCountsTheStoredRecordTooAndOnlyNormalRuns(int normalLevel, int dailyLevel, int stored, string best)
    {
        // A normal level of 0 stands for no normal run, and a stored value of 0 for no stored
        // record. In the second case the stored 4 beats the run's 3, so the best is stage 5, and
        // the daily 2 counts for the daily best alone.
        var runs = normalLevel == 0
            ? new[] { RunHistoryTests.Record(dailyLevel, mode: RunMode.Daily) }
            : [RunHistoryTests.Record(normalLevel), RunHistoryTests.Record(dailyLevel, mode: RunMode.Daily)];
        var summary = new RunsSummary(runs, stored == 0 ? null : stored);
        Assert.Equal(best, summary.BestLevel is { } l ? "Stage " + StageNumber.Text(l) : "none");
        Assert.Equal(dailyLevel, summary.DailyBestLevel);
    }

    // Each difficulty keeps its own best; a run on Relaxed or Hard never counts toward Normal's.
    [Fact]
    public void RelaxedAndHardRunsKeepTheirOwnBest()
    {
        RunRecord On(int level, string difficulty) => RunHistoryTests.Record(level) with { Start = RunHistoryTests.Record(level).Start with { Difficulty = difficulty } };
        // The relaxed 9 is above the normal 2, so a mix-up of the two would show. Of the two hard
        // runs the higher one, 4, is kept.
        var summary = new RunsSummary([RunHistoryTests.Record(2), On(9, "relaxed"), On(4, "hard"), On(1, "hard")]);
        Assert.Equal((2, 9, 4), (summary.BestLevel, summary.RelaxedBestLevel, summary.HardBestLevel));
        Assert.Null(new RunsSummary([RunHistoryTests.Record(2)]).HardBestLevel);
    }

    /// <summary>Twenty runs with the longest texts the screen shows: every kind of run and
    /// difficulty, hours long, forty stages, the longest enemy and card names, forty cards each.</summary>
    internal static IEnumerable<RunRecord> LongestRuns()
    {
        string[] longest = ["HailOfBlades", "PommelStrike", "GiantsBlood", "BattleTrance"];
        for (var i = 0; i < RunsSummary.LastRunsShown; i++)
        {
            // Each of the four names comes ten times, and the starting name shifts by one from run
            // to run.
            var taken = Enumerable.Range(0, 40).Select(c => longest[(c + i) % longest.Length]).ToArray();
            // Levels go 39, 38, 37 in turn, and the days go from 10 to 29, so they stay inside the
            // month.
            var record = RunHistoryTests.Record(39 - i % 3, i % 4 == 3 ? RunEnd.Quit : RunEnd.Defeat, (RunMode)(i % 3),
                enemy: i % 2 == 0 ? "Gargoyle" : "Skeleton", taken: taken, day: 10 + i);
            yield return record with
            {
                Start = record.Start with { Difficulty = (i % 3) switch { 0 => "normal", 1 => "relaxed", _ => "hard" } },
                Seconds = 10_000 + i,
            };
        }
    }

    // Regression: a row was one line of text padded with spaces, and the font's letters are not
    // all as wide, so the columns wandered from row to row.
    [Fact]
    public void TheLastRunsAreATableEachColumnUnderItsHeading()
    {
        using var game = new ShippedGame(seed: 9, GameSpeed.Instant);
        // Whether a text fits depends on the widths of its letters, so the font's metrics are set
        // before the screen is opened.
        game.World.UI.FontMetrics = PixelFont.BuiltIn;
        var archive = files.Archive(game.World);
        foreach (var record in LongestRuns())
            archive.History.Append(record);
        game.OpenMenu();
        game.Scenes.FindFirstActive<RunMenu>()!.OpenRecords();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RecordsScreen>() is not null, maxFrames: 10));
        game.Host.StepFrames(2);
        var records = game.Scenes.FindFirstActive<RecordsScreen>()!;

        // The heading is the one active row missing from RunRows; Single throws if there is none
        // or more than one.
        var headings = game.Scenes.FindAllActive<RecordsRow>().Single(r => !records.RunRows.Contains(r));
        Assert.Equal(RecordsRow.Headings, headings.Cells.Select(c => c!.Text));
        Assert.False(headings.Button!.IsActiveAndEnabled);
        var columns = headings.Cells.Select(c => c!.Node.GetComponent<LayoutRect>()!.ScreenRect).ToArray();
        for (var c = 1; c < columns.Length; c++)
            Assert.True(columns[c].X >= columns[c - 1].X + columns[c - 1].Width, $"column {c} starts inside column {c - 1}");
        foreach (var row in records.RunRows)
        {
            var cells = row.Cells.Select(cell => cell!).ToArray();
            Assert.Equal(RecordsRow.CellTexts(row.Record), cells.Select(cell => cell.Text));
            for (var c = 0; c < cells.Length; c++)
            {
                var box = cells[c].Node.GetComponent<LayoutRect>()!.ScreenRect;
                Assert.Equal((columns[c].X, columns[c].Width), (box.X, box.Width));
                Assert.True(cells[c].Fits, $"\"{cells[c].Text}\" does not fit its column");
            }
        }
        // The newest run comes first, so this is i = 19: day 10 + 19, 19 % 3 = 1 for daily, level
        // 38 as stage 39, 19 % 4 = 3 for a quit run, and 10,019 seconds as 2:46:59.
        Assert.Equal(["12-29", "daily", "39", "left unfinished", "2:46:59"], records.RunRows[0].Cells.Select(c => c!.Text));
    }
}

