using Torvane.Engine;

namespace Torvane.Tests.Flow;

/// <summary>
/// The difficulty chosen on the menu, played on the shipped rooms: the hero's hit points, the
/// enemies' blows as the board, the rules model's forecast and the screen show them, the growth
/// of Hard's blows deeper in, and what a retry gives back.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class DifficultyTests
{
    private static ShippedGame Enter(Difficulty difficulty)
    {
        var game = new ShippedGame(seed: 3, GameSpeed.Instant);
        game.Settings.Difficulty.Value = difficulty;
        game.EnterTheDungeon();
        return game;
    }

    private static GameProgression Progression(ShippedGame game) => game.Scenes.FindFirstActive<GameProgression>()!;

    /// <summary>Every enemy's blow as its badge shows it, beside what the rules model deals.</summary>
    private static (int Shown, int Model)[] Blows(ShippedGame game)
    {
        var forecast = new RoomForecast();
        Assert.True(forecast.Refresh(game.Field, game.Deck, game.Turns));
        return game.Field.EnemyInstances.Select((enemy, i) =>
        {
            var model = forecast.Board.Enemies[i];
            return (int.Parse(enemy.DamageText!.Text), model.Attack!.Magnitude + model.Body.AttackBuff);
        }).ToArray();
    }

    // The first room's two slimes bite for 2 (too little to soften); the hero has 36 hit points as authored.
    [Theory]
    [InlineData(Difficulty.Relaxed, "relaxed", 43, 2)]
    [InlineData(Difficulty.Normal, "normal", 36, 2)]
    [InlineData(Difficulty.Hard, "hard", 27, 2)]
    public void TheFirstRoomPlaysTheDifficultysNumbersOnScreenAndInTheForecast(Difficulty difficulty, string name, int maxHP, int bite)
    {
        using var game = Enter(difficulty);

        Assert.Equal(name, RunSession.Of(game.World)!.Start.Difficulty);
        Assert.Equal((maxHP, maxHP), (game.Hero.MaxHP, game.Hero.CurrentHP));
        Assert.Equal($"{maxHP}/{maxHP}", game.Scenes.FindFirstActive<HudView>()!.HP.Text);
        Assert.Equal(DifficultyRules.Title(difficulty), game.Scenes.FindFirstActive<HudView>()!.Difficulty!.Text);
        Assert.All(Blows(game), blow => Assert.Equal((bite, bite), blow));
        var forecast = new RoomForecast();
        forecast.Refresh(game.Field, game.Deck, game.Turns);
        Assert.Equal(maxHP, forecast.Board.Hero.MaxHP);
    }

    // Level index 10 (stage 11): Hard's blows have grown twice (from index 3, one more every 5
    // rooms); Relaxed's are 85 % of Normal's, to the nearest point.
    [Theory]
    [InlineData(Difficulty.Hard)]
    [InlineData(Difficulty.Relaxed)]
    public void DeeperInTheBlowsOnScreenInTheModelAndInTheForecastAreTheDifficultys(Difficulty difficulty)
    {
        using var normal = Enter(Difficulty.Normal);
        using var other = Enter(difficulty);
        Progression(normal).CurrentLevel = 10;
        Progression(other).CurrentLevel = 10;
        normal.Host.StepFrames(2);
        other.Host.StepFrames(2);
        int Expected(int blow) => difficulty == Difficulty.Hard ? blow + 2 : (int)Math.Round(blow * 0.85, MidpointRounding.AwayFromZero);

        var normalBlows = Blows(normal);
        var otherBlows = Blows(other);
        Assert.Equal(normalBlows.Length, otherBlows.Length);
        Assert.Contains(normalBlows, b => Expected(b.Shown) != b.Shown); // the room shows the difference
        for (var i = 0; i < normalBlows.Length; i++)
            Assert.Equal((Expected(normalBlows[i].Shown), Expected(normalBlows[i].Shown)), otherBlows[i]);

        // The same room, deck and moves: each blow a forecast lands on the hero is the difficulty's.
        var n = new RoomForecast();
        var o = new RoomForecast();
        n.Refresh(normal.Field, normal.Deck, normal.Turns);
        o.Refresh(other.Field, other.Deck, other.Turns);
        static int[] BlowsOnHero(TurnOutcome outcome) => outcome.Hits.ToArray()
            .Where(hit => hit.Source == HitSource.EnemyBlow && hit.Target == HitRecord.HeroId).Select(hit => hit.Damage).ToArray();
        foreach (var direction in BoardForecast.Directions)
        {
            Assert.Equal(n.IsPossible(direction), o.IsPossible(direction));
            if (n.IsPossible(direction))
                Assert.Equal(BlowsOnHero(n.Outcome(direction)).Select(Expected), BlowsOnHero(o.Outcome(direction)));
        }
    }

    // A retry puts the room back as it began; on Relaxed it costs nothing, the hit points are full again.
    [Theory]
    [InlineData(Difficulty.Relaxed, true)]
    [InlineData(Difficulty.Normal, false)]
    [InlineData(Difficulty.Hard, false)]
    public void ARetryOnRelaxedGivesBackEveryHitPoint(Difficulty difficulty, bool full)
    {
        using var game = Enter(difficulty);
        // The room starts again with the hero wounded, then the hero is hurt in it.
        game.Hero.CurrentHP = 20;
        Progression(game).CurrentLevel = 0;
        game.Host.StepFrames(2);
        var retry = game.Scenes.FindFirstActive<RoomRetry>()!;
        Assert.Equal(20, retry.Snapshot!.Hero.CurrentHP);
        game.Hero.CurrentHP = 7;

        retry.Retry();
        game.Host.StepFrames(2);

        Assert.Equal(full ? game.Hero.MaxHP : 20, game.Hero.CurrentHP);
        Assert.Equal(1, retry.Retries);
    }

    // The tutorial's PLAY, like a dungeon started on its own, begins a run of the dungeon's own:
    // at the difficulty the menu shows.
    [Fact]
    public void ADungeonStartedWithoutTheMenuPlaysTheChosenDifficulty()
    {
        using var game = new ShippedGame(seed: 3, GameSpeed.Instant);
        game.Settings.Difficulty.Value = Difficulty.Hard;
        game.Scenes.LoadScene("Start");
        game.Host.StepFrames(2);
        game.Scenes.LoadScene(HomeScreen.DungeonScene);
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<TurnController>()?.WaitingForMove == true, maxFrames: 120));

        Assert.Equal("hard", RunSession.Of(game.World)!.Start.Difficulty);
        Assert.Equal((27, 27), (game.Hero.MaxHP, game.Hero.CurrentHP));
    }

    [Fact]
    public void LeftAndRightOnTheFocusedPlayChooseTheDifficultyAndEnterStartsAtIt()
    {
        using var game = new ShippedGame(seed: 3, GameSpeed.Instant);
        game.OpenMenu();
        var choice = game.Scenes.FindFirstActive<DifficultyChoice>()!;
        var record = game.Scenes.FindFirstActive<MenuView>()!.BestScore!;
        Assert.Equal("Play", game.World.UI.FocusedButton!.Node.Name);
        Assert.Contains("NORMAL", choice.Value!.Text);

        game.Host.TapKey(Key.Right);
        Assert.Equal(Difficulty.Hard, game.Settings.Difficulty.Value);
        Assert.Equal("< HARD", choice.Value.Text.TrimEnd()); // the hardest: no arrow to go on
        Assert.Equal("No record yet on HARD", record.Text);
        game.Host.TapKey(Key.Right); // the last one stays
        game.Host.TapKey(Key.Left);
        game.Host.TapKey(Key.Left);
        Assert.Equal(Difficulty.Relaxed, game.Settings.Difficulty.Value);
        Assert.Equal("Play", game.World.UI.FocusedButton!.Node.Name);
        game.Host.TapKey(Key.Enter);
        Assert.True(game.Host.RunUntil(() => RunSession.Of(game.World) is not null, maxFrames: 30));

        Assert.Equal("relaxed", RunSession.Of(game.World)!.Start.Difficulty);
    }

    [Theory]
    [InlineData(Difficulty.Relaxed, 2, 0, 0, 0)]   // 1.7 is 2: a bite too small to soften
    [InlineData(Difficulty.Relaxed, 4, 0, 0, -1)]  // 3.4 is 3
    [InlineData(Difficulty.Relaxed, 7, 0, 0, -1)]  // 5.95 is 6
    [InlineData(Difficulty.Relaxed, 11, 2, 0, -2)] // the loops' extra damage is softened with the rest: 13 -> 11
    [InlineData(Difficulty.Relaxed, 1, 0, 5, 0)]   // never below 1
    [InlineData(Difficulty.Relaxed, 0, 0, 0, 0)]   // no blow stays no blow
    [InlineData(Difficulty.Normal, 7, 4, 40, 0)]
    [InlineData(Difficulty.Hard, 3, 0, 2, 0)]
    [InlineData(Difficulty.Hard, 3, 0, 3, 1)]
    [InlineData(Difficulty.Hard, 3, 0, 7, 1)]
    [InlineData(Difficulty.Hard, 3, 0, 8, 2)]
    [InlineData(Difficulty.Hard, 3, 2, 29, 6)]
    public void BlowsAreScaledThenGrowWithTheLevel(Difficulty difficulty, int blow, int buff, int levelIndex, int extra)
    {
        Assert.Equal(extra, DifficultyRules.Of(difficulty).ExtraDamage(blow, buff, levelIndex));
    }
}
