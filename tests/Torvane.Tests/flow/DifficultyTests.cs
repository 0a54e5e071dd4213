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

    // The first room's two slimes bite for 2; the hero has 36 hit points as authored.
    [Theory]
    [InlineData(Difficulty.Relaxed, "relaxed", 54, 1)]
    [InlineData(Difficulty.Normal, "normal", 36, 2)]
    [InlineData(Difficulty.Hard, "hard", 25, 2)]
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

    [Fact]
    public void HardBlowsGrowDeeperInAndTheForecastedHitsOnTheHeroSayBy()
    {
        using var normal = Enter(Difficulty.Normal);
        using var hard = Enter(Difficulty.Hard);
        // Level index 6 (stage 7) is two steps of Hard's growth in: from index 2, one more every 4 rooms.
        Progression(normal).CurrentLevel = 6;
        Progression(hard).CurrentLevel = 6;
        normal.Host.StepFrames(2);
        hard.Host.StepFrames(2);

        var normalBlows = Blows(normal);
        var hardBlows = Blows(hard);
        Assert.Equal(normalBlows.Length, hardBlows.Length);
        for (var i = 0; i < normalBlows.Length; i++)
        {
            Assert.Equal(normalBlows[i].Shown + 2, hardBlows[i].Shown);
            Assert.Equal(hardBlows[i].Shown, hardBlows[i].Model);
        }

        // The same room, deck and moves: every blow a forecast lands on the hero deals 2 more on Hard.
        var n = new RoomForecast();
        var h = new RoomForecast();
        n.Refresh(normal.Field, normal.Deck, normal.Turns);
        h.Refresh(hard.Field, hard.Deck, hard.Turns);
        static int[] BlowsOnHero(TurnOutcome outcome) => outcome.Hits.ToArray()
            .Where(hit => hit.Source == HitSource.EnemyBlow && hit.Target == HitRecord.HeroId).Select(hit => hit.Damage).ToArray();
        foreach (var direction in BoardForecast.Directions)
        {
            Assert.Equal(n.IsPossible(direction), h.IsPossible(direction));
            if (n.IsPossible(direction))
                Assert.Equal(BlowsOnHero(n.Outcome(direction)).Select(d => d + 2), BlowsOnHero(h.Outcome(direction)));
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
    [InlineData(Difficulty.Relaxed, 2, 0, 0, -1)] // halved
    [InlineData(Difficulty.Relaxed, 1, 0, 5, 0)]  // never below 1
    [InlineData(Difficulty.Relaxed, 3, 2, 0, -3)] // the loops' extra damage is halved with the rest: 5 -> 2
    [InlineData(Difficulty.Relaxed, 0, 0, 0, 0)]  // no blow stays no blow
    [InlineData(Difficulty.Normal, 7, 4, 40, 0)]
    [InlineData(Difficulty.Hard, 3, 0, 1, 0)]
    [InlineData(Difficulty.Hard, 3, 0, 2, 1)]
    [InlineData(Difficulty.Hard, 3, 0, 5, 1)]
    [InlineData(Difficulty.Hard, 3, 0, 6, 2)]
    [InlineData(Difficulty.Hard, 3, 2, 29, 7)]
    public void BlowsAreScaledThenGrowWithTheLevel(Difficulty difficulty, int blow, int buff, int levelIndex, int extra)
    {
        Assert.Equal(extra, DifficultyRules.Of(difficulty).ExtraDamage(blow, buff, levelIndex));
    }
}
