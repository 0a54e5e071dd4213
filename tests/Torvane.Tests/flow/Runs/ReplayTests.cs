using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

/// <summary>Replays: a played run watched again reaches the same state; one that stops fitting
/// the game says at which turn; the share code carries a replay whole.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private readonly RunFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>Plays a run through a room, a reward, a defeat and a retry, then ends it; its replay.</summary>
    private Replay PlayAndEnd(out string hash)
    {
        using var game = new ShippedGame(seed: 21, GameSpeed.Instant);
        files.Archive(game.World);
        var player = RunPlayer.EnterTheDungeon(game);
        while (player.Run.Progression.CurrentLevel < 1 && player.Journal.InputCount < 160)
            player.PlayOwn(1);
        player.PlayOwn(2);
        player.PlayToDefeat(weaken: false);
        player.Play(RunInput.Retry);
        player.PlayOwn(2);
        hash = player.Keeper.LastRestHash!;
        game.Scenes.FindFirstActive<PauseController>()!.AbandonRun();
        game.Host.StepFrames(3);
        return RunArchive.Of(game.World).LastEnded!.Value.Replay;
    }

    private ReplayResult Watch(Replay replay, GameSpeed speed = GameSpeed.Instant)
    {
        using var game = new ShippedGame(seed: 8, speed);
        game.World.Store = new KeyValueStore(Path.Combine(files.Root, "watch-" + Guid.NewGuid().ToString("N") + ".txt"), game.World.Log);
        game.OpenMenu();
        game.Scenes.FindFirstActive<RunMenu>()!.Watch(replay);
        ReplayResult? result = null;
        Assert.True(game.Host.RunUntil(() => (result = game.Scenes.FindFirstActive<ReplayDriver>()?.Result) is not null, maxFrames: 60000),
            "the replay did not end");
        // A replay watched is no run of the player's: it leaves no history and sets no record.
        Assert.Empty(RunArchive.Of(game.World).History.Tally.Recent);
        Assert.False(game.World.Store.HasKey(LosePopup.BestScoreKey));
        return result!;
    }

    [Fact]
    public void APlayedRunWatchedAgainReachesTheSameStateAndHash()
    {
        var replay = PlayAndEnd(out var hash);
        Assert.Contains(RunInput.Retry, replay.Inputs);
        Assert.Contains(RunInput.Pick(0), replay.Inputs);
        Assert.Equal(hash, replay.Hash);

        var result = Watch(replay);

        Assert.True(result.Fits, $"{result.Problem} at turn {result.Turns} input {result.Inputs} of {replay.Inputs}");
        Assert.Equal((hash, replay.Turns, replay.Level), (result.Hash, result.Turns, result.Level));
        Assert.Equal($"replay: stage {replay.Stage}, turns {replay.Turns}, state {hash}", result.Line());
        // The share code plays the same, without its checks.
        Assert.True(Watch(ShareCode.Decode(replay.ShareCode), GameSpeed.Double).Fits);
    }

    // Regression: MENU (or ABANDON RUN) pressed while the fatal turn still played ended the run
    // at the rest before that turn: the record had a turn less than the defeat screen told, and
    // its replay stopped short of the fall, so WATCH showed a run "fell to" an enemy that never
    // fell.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunLeftWhileItsFatalTurnPlaysEndsWithThatTurnAndItsReplayFalls(bool abandon)
    {
        Replay replay;
        RunRecord record;
        int turns;
        string inputs;
        using (var game = new ShippedGame(seed: 4, GameSpeed.Normal))
        {
            files.Archive(game.World);
            var player = RunPlayer.EnterTheDungeon(game);
            var fatal = player.PlayToTheFatalMove();
            Assert.Null(player.Run.Play(fatal));
            Assert.True(game.Host.RunUntil(() => player.Run.Hero.IsDefeated, maxFrames: 2000));
            Assert.True(player.Keeper.RestInputs < player.Journal.InputCount, "the fatal turn is over already");
            (turns, inputs) = (player.Journal.Turns, player.Journal.Inputs);
            if (abandon)
            {
                var pause = game.Scenes.FindFirstActive<PauseController>()!;
                pause.Pause();
                game.Host.StepFrames(2);
                pause.AbandonRun();
            }
            else
                game.Scenes.FindFirstActive<GameController>()!.GoToMenu();
            Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RunMenu>() is not null, maxFrames: 600));
            record = Assert.Single(RunArchive.Of(game.World).History.Tally.Recent);
            replay = RunArchive.Of(game.World).LastEnded!.Value.Replay;
        }

        Assert.Equal((RunEnd.Defeat, turns), (record.End, record.Turns));
        Assert.Equal(inputs, replay.Inputs);
        var watched = Watch(replay);
        Assert.True(watched.Fits, $"{watched.Problem} at turn {watched.Turns}");
        Assert.Equal((record.Hash, turns), (watched.Hash, watched.Turns));
    }

    [Fact]
    public void AReplayThatNoLongerFitsNamesTheFirstTurnWhereItDoesNot()
    {
        var replay = PlayAndEnd(out _);
        var at = replay.Inputs.IndexOf(RunInput.Pick(0));
        // A reward taken where the game waits for a move.
        var early = replay with { Inputs = replay.Inputs[..2] + RunInput.Pick(0) + replay.Inputs[2..] };
        var result = Watch(early);
        Assert.False(result.Fits);
        Assert.Equal(2, result.Turns);
        Assert.Contains("take card 1 does not fit: no reward screen is up", result.Problem);

        // Another move early on: the run goes elsewhere, and the first check after it says so.
        var first = replay.Inputs[0] == 'U' ? 'D' : 'U';
        var turned = replay with { Inputs = first + replay.Inputs[1..] };
        result = Watch(turned);
        Assert.False(result.Fits);
        Assert.InRange(result.Turns, 1, at + 1);
    }

    [Theory]
    [InlineData(RunMode.Normal, "normal", "")]
    [InlineData(RunMode.Daily, "normal", "UDLR123STUUUUULD")]
    [InlineData(RunMode.Seeded, "hard", "R")]
    public void AShareCodeCarriesTheReplayWhole(RunMode mode, string difficulty, string inputs)
    {
        var replay = new Replay(new RunStart(mode, new RunSeed(RunSeed.Count - 1), new DateOnly(2031, 2, 3), difficulty), inputs,
            [new ReplayCheck(Math.Min(1, inputs.Length), "01234567")], 37, 480, "fedcba9876543210");

        var code = replay.ShareCode;
        var back = ShareCode.Decode(code);

        Assert.StartsWith(ShareCode.Prefix, code);
        Assert.All(code[ShareCode.Prefix.Length..], c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'));
        Assert.Equal(replay with { Checks = back.Checks }, back);
        Assert.Empty(back.Checks);
        // Pasted with breaks and spaces, it reads the same.
        Assert.Equal(back, ShareCode.Decode(" " + string.Join("\n ", code.Chunk(20).Select(c => new string(c)))));
        var text = Replay.Parse(replay.ToText());
        Assert.Equal(replay with { Checks = text.Checks }, text);
        Assert.Equal(replay.Checks, text.Checks);
    }

    [Theory]
    [InlineData("TVRAAAA")]
    [InlineData("XYZ123")]
    [InlineData("")]
    public void AShareCodeThatIsNoneOrMistypedIsRefused(string code) =>
        Assert.Throws<FormatException>(() => ShareCode.Decode(code));

    [Fact]
    public void AShareCodeWithOneCharacterWrongIsRefused()
    {
        var code = new Replay(RunStart.DailyOf(new DateOnly(2026, 12, 24)), "UULRD", [], 0, 5, "0123456789abcdef").ShareCode;
        var i = code.Length / 2;
        var wrong = code[..i] + (code[i] == 'A' ? 'B' : 'A') + code[(i + 1)..];
        var refused = Assert.Throws<FormatException>(() => ShareCode.Decode(wrong));
        Assert.Contains("damaged", refused.Message);
    }
}
