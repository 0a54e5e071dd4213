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
        var tally = new RunTally();
        if (normalLevel != 0)
            tally.Add(RunHistoryTests.Record(normalLevel));
        tally.Add(RunHistoryTests.Record(dailyLevel, mode: RunMode.Daily));
        var summary = new RunsSummary(tally, stored == 0 ? null : stored);
        Assert.Equal(best, summary.BestLevel is { } l ? "Stage " + StageNumber.Text(l) : "none");
        Assert.Equal(dailyLevel, summary.DailyBestLevel);
    }
}
