/*
 * Plays real runs to a defeat, an abandonment or a game closed midway, and compares the one
 * history record each leaves with what the journal and keeper held beforehand. Enter attaches an
 * archive on the test's directory before the run starts, so its save and history land there. The
 * expected values are taken before the run is left, since leaving turns it into a record and
 * removes its save. The clock theory stands apart and calls RecordsScreen.Clock alone.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

/// <summary>How runs end: each one that ends joins the history with its replay, and its save goes.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class RunEndTests : IDisposable
{
    private readonly RunFiles files = new();

    public void Dispose() => files.Dispose();

    private RunPlayer Enter(ShippedGame game)
    {
        files.Archive(game.World);
        return RunPlayer.EnterTheDungeon(game);
    }

    [Fact]
    public void MenuAfterADefeatEndsTheRunAsADefeatWithTheBlowThatEndedIt()
    {
        using var game = new ShippedGame(seed: 4, GameSpeed.Instant);
        var player = Enter(game);
        player.PlayOwn(2);
        player.PlayToDefeat();
        var blow = player.Journal.DefeatingBlow!;
        var (hash, turns, inputs) = (player.Keeper.LastRestHash, player.Journal.Turns, player.Journal.Inputs);
        // A defeat alone keeps the save; it goes when the player leaves for the menu, as checked
        // below.
        Assert.True(File.Exists(files.SavePath));

        game.Scenes.FindFirstActive<GameController>()!.GoToMenu();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RunMenu>() is not null, maxFrames: 60));

        var record = Assert.Single(RunArchive.Of(game.World).History.Tally.Recent);
        Assert.Equal(RunEnd.Defeat, record.End);
        Assert.Equal(blow, record.DefeatedBy);
        Assert.DoesNotContain("Enemy", blow.Who);
        Assert.True(blow.Lost > 0);
        Assert.Equal((hash, turns, 0), (record.Hash, record.Turns, record.Level));
        // The record holds its replay as a share code, so it is decoded before the inputs are
        // compared.
        Assert.Equal(inputs, ShareCode.Decode(record.Replay!).Inputs);
        Assert.False(File.Exists(files.SavePath));
        Assert.False(game.Scenes.FindFirstActive<RunMenu>()!.ContinueButton!.Node.ActiveInHierarchy);
    }

    // The account of a defeat said 4:54 played while RECORDS said 4:56 for the same run (the
    // run's clock ran on while the defeat screen was up), and it named the room by its content
    // name ("Room03").
    [Fact]
    public void TheAccountOfADefeatTellsTheTimeItsRecordKeepsAndTheStageAsTheHudNumbersIt()
    {
        using var game = new ShippedGame(seed: 4, GameSpeed.Instant);
        var player = Enter(game);
        player.PlayOwn(2);
        player.PlayToDefeat();
        // Taken at the fall. Six more seconds are stepped through below before the run is left,
        // and the record must still hold this value.
        var fallen = player.Journal.Seconds;
        game.Host.StepSeconds(3f);
        Assert.True(game.Scenes.FindFirstActive<LosePopup>()!.WhatHappened!.ActiveSelf);
        Assert.True(game.Scenes.FindAllActive<Button>().Single(b => b.Node.Name == "WhatHappened").Press());
        game.Host.StepSeconds(3f);
        var recap = game.Scenes.FindFirstActive<DeathRecap>()!.Text!.PlainText;
        var room = game.Field.CurrentFieldConfig!.Name;

        game.Scenes.FindFirstActive<GameController>()!.GoToMenu();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RunMenu>() is not null, maxFrames: 60));

        var record = Assert.Single(RunArchive.Of(game.World).History.Tally.Recent);
        Assert.Equal(fallen, record.Seconds);
        Assert.StartsWith("Stage 1 \u00b7 Depth 1: The Crypt\n", recap);
        Assert.Contains($"{record.Turns} turns, {RecordsScreen.Clock(record.Seconds)} played\n", recap);
        Assert.DoesNotContain(room, recap);
    }

    // A time and its record, kept to the tenth, read alike (295.46 s once read 4:55, its record 4:56).
    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(59.94, "0:59")]
    [InlineData(59.96, "1:00")]
    [InlineData(295.46, "4:55")]
    [InlineData(295.5, "4:55")]
    [InlineData(3727.0, "1:02:07")]
    [InlineData(-3.0, "0:00")]
    public void TheClockCountsWholeSecondsFromTheTenthsTheHistoryKeeps(double seconds, string clock)
    {
        // The time is rounded to a tenth first and then cut to whole seconds: 59.96 becomes 60.0
        // and reads 1:00, while 59.94 becomes 59.9 and reads 0:59. A negative time reads 0:00, and
        // rounding beforehand must change nothing.
        Assert.Equal(clock, RecordsScreen.Clock(seconds));
        Assert.Equal(clock, RecordsScreen.Clock(Math.Round(seconds, 1)));
    }

    [Fact]
    public void AbandoningEndsTheRunWhereItsLastTurnLeftIt()
    {
        using var game = new ShippedGame(seed: 4, GameSpeed.Instant);
        var player = Enter(game);
        player.PlayOwn(3);
        var hash = player.Keeper.LastRestHash;
        // The move of a turn still under way is not part of the run that ends.
        Assert.Null(player.Run.Play(player.Choose()));
        // One step gets the fourth move going; Play returned null, so the move was accepted, yet
        // it must not reach the record.
        game.Host.Step();

        game.Scenes.FindFirstActive<PauseController>()!.AbandonRun();
        game.Host.StepFrames(3);

        var record = Assert.Single(RunArchive.Of(game.World).History.Tally.Recent);
        Assert.Equal((RunEnd.Abandon, hash, 3, (HeroBlow?)null), (record.End, record.Hash, record.Turns, record.DefeatedBy));
        // Three turns of one input each; the fourth move is missing from the replay.
        Assert.Equal(3, ShareCode.Decode(record.Replay!).Inputs.Length);
        Assert.False(File.Exists(files.SavePath));
    }

    [Fact]
    public void ASavedRunNotContinuedEndsAsQuitWhenANewRunBegins()
    {
        string hash;
        // Both games use the same directory, so the save left by the first is found by the second.
        using (var game = new ShippedGame(seed: 4, GameSpeed.Instant))
        {
            var player = Enter(game);
            player.PlayOwn(2);
            hash = player.Keeper.LastRestHash!;
            // The game is left here, with the run saved.
        }
        using (var game = new ShippedGame(seed: 5, GameSpeed.Instant))
        {
            files.Archive(game.World);
            game.OpenMenu();
            Assert.NotNull(game.Scenes.FindFirstActive<RunMenu>()!.Saved);
            // Opening the menu ends nothing: the saved run joins the history when a new run is
            // entered.
            Assert.Empty(RunArchive.Of(game.World).History.Tally.Recent);

            game.EnterTheDungeon();

            var record = Assert.Single(RunArchive.Of(game.World).History.Tally.Recent);
            Assert.Equal((RunEnd.Quit, hash, 2), (record.End, record.Hash, record.Turns));
            var player = new RunPlayer(game);
            // The new run has to come to rest first, so that the hash compared next is its own.
            player.UntilRest();
            Assert.NotEqual(hash, player.Keeper.LastRestHash);
        }
    }
}
