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
            archive.History.Append(RunHistoryTests.Record(i % 6, i % 3 == 0 ? RunEnd.Defeat : RunEnd.Abandon, i % 4 == 0 ? RunMode.Daily : RunMode.Normal,
                enemy: i % 2 == 0 ? "Slime" : "Wraith", taken: i % 2 == 0 ? ["HeavyBlow", "Parry"] : ["HeavyBlow"]));
        }
        game.EnterTheDungeon();
        var player = new RunPlayer(game);
        player.UntilRest();
        player.PlayOwn(3);
        game.Scenes.FindFirstActive<PauseController>()!.AbandonRun();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RunMenu>() is not null, maxFrames: 30));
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
        Assert.Contains("<b>Runs played:</b> 25", summary);
        Assert.Contains("<b>Best:</b> Stage 6", summary);
        Assert.Contains("<b>Daily best:</b> Stage 5", summary);
        Assert.Contains("<b>Taken most:</b> Heavy Blow (24), Parry (12)", summary);
        Assert.Contains("<b>Ends most runs:</b> Slime (4 runs)", summary);
        Assert.Contains("seed " + played.Start.Seed.Text, records.Details!.Text);
        Assert.Contains(" on NORMAL · ", records.Details.Text); // the run's difficulty, as its history line keeps it

        records.CopyCode();
        Assert.Equal(played.Replay, game.World.Window.ClipboardText);
        records.WatchCode();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<ReplayDriver>()?.Result is not null, maxFrames: 3000));
        Assert.True(game.Scenes.FindFirstActive<ReplayDriver>()!.Result!.Fits);
        Assert.Equal(25, archive.History.Tally.Count);
    }

    [Theory]
    [InlineData(0, 0, 0, "none")]
    [InlineData(3, 2, 4, "Stage 5")]
    public void TheBestStageCountsTheStoredRecordTooAndOnlyNormalRuns(int normalLevel, int dailyLevel, int stored, string best)
    {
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
        var summary = new RunsSummary([RunHistoryTests.Record(2), On(9, "relaxed"), On(4, "hard"), On(1, "hard")]);
        Assert.Equal((2, 9, 4), (summary.BestLevel, summary.RelaxedBestLevel, summary.HardBestLevel));
        Assert.Null(new RunsSummary([RunHistoryTests.Record(2)]).HardBestLevel);
    }
}
