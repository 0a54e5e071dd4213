using Torvane.Engine;
using Torvane.Tests.Flow;

namespace Torvane.Tests.Flow.Runs;

/// <summary>
/// Plays the shipped game's run the way a fair player would, through the inputs a replay holds
/// (<see cref="LiveRun.Play"/>): at each rest it takes the first card offered, retries after a
/// defeat, and otherwise makes the move the rules model's forecast likes best (hit the enemies,
/// stay alive, then walk to the portal). It notes what each rest looked like, so two plays of
/// the same inputs can be compared rest by rest.
/// </summary>
internal sealed class RunPlayer
{
    private readonly ShippedGame game;
    private readonly BoardForecast forecast = new();
    private readonly BoardState board = new();

    public RunPlayer(ShippedGame game) => this.game = game;

    /// <summary>From the menu into the dungeon (<see cref="ShippedGame.EnterTheDungeon"/>) and
    /// on to the first rest; the player at it.</summary>
    public static RunPlayer EnterTheDungeon(ShippedGame game)
    {
        game.EnterTheDungeon();
        var player = new RunPlayer(game);
        player.UntilRest();
        return player;
    }

    public RunKeeper Keeper => game.Scenes.FindFirstActive<RunKeeper>()!;

    public LiveRun Run => Keeper.Run!;

    public RunJournal Journal => Run.Session.Journal;

    /// <summary>What each rest looked like, in order, from the first one this player saw.</summary>
    public List<string> Rests { get; } = new();

    /// <summary>Runs until the game has seen more than <paramref name="after"/> inputs and rests
    /// after the latest, then notes the rest.</summary>
    public void UntilRest(int after = -1)
    {
        Assert.True(game.Host.RunUntil(() => Keeper.Run is { } run && Keeper.Resumed && run.Session.Journal.InputCount > after &&
            Keeper.RestInputs == run.Session.Journal.InputCount, maxFrames: 20000),
            $"the game did not come to rest after {Journal.InputCount} inputs");
        Rests.Add(Describe());
    }

    /// <summary>The input this player makes at the present rest.</summary>
    public char Choose()
    {
        var run = Run;
        if (run.RewardShown)
            return run.Win!.cardsToChose.Count > 0 ? RunInput.Pick(0) : RunInput.Skip;
        if (run.Hero.IsDefeated)
            return RunInput.Retry;
        ForecastTheRest();
        Direction? best = null;
        var bestScore = double.MinValue;
        foreach (var direction in BoardForecast.Directions)
        {
            if (!forecast.IsPossible(direction))
                continue;
            var score = Score(forecast.After(direction));
            if (score > bestScore)
            {
                bestScore = score;
                best = direction;
            }
        }
        return RunInput.Move(best ?? Direction.UP);
    }

    /// <summary>Plays <paramref name="input"/> at the present rest and runs to the next.</summary>
    public void Play(char input)
    {
        var before = Journal.InputCount;
        Assert.Null(Run.Play(input));
        UntilRest(before);
    }

    /// <summary>Plays <paramref name="count"/> inputs of this player's choosing; returns them.</summary>
    public string PlayOwn(int count)
    {
        var inputs = new System.Text.StringBuilder();
        for (var i = 0; i < count; i++)
        {
            var input = Choose();
            inputs.Append(input);
            Play(input);
        }
        return inputs.ToString();
    }

    /// <summary>Walks into the enemies' blows until the hero falls. With <paramref name="weaken"/>
    /// the hero first drops to 1 hit point (outside the rules: such a run cannot be replayed).</summary>
    public void PlayToDefeat(bool weaken = true)
    {
        if (weaken)
            Run.Hero.RestoreState(Run.Hero.CaptureState() with { CurrentHP = 1 });
        for (var turn = 0; turn < 400 && !Run.Hero.IsDefeated; turn++)
        {
            if (Run.RewardShown || Run.Hero.Escaping)
            {
                Play(Choose());
                continue;
            }
            ForecastTheRest();
            var worst = Worst(BoardForecast.Directions.Where(forecast.IsPossible));
            Play(worst == default ? Choose() : RunInput.Move(worst));
        }
        Assert.True(Run.Hero.IsDefeated, "the hero would not fall");
    }

    /// <summary>Walks into the enemies' blows, by the rules, until a move would defeat the hero
    /// (by the rules model's forecast); returns that move, not played.</summary>
    public char PlayToTheFatalMove()
    {
        for (var turn = 0; turn < 400; turn++)
        {
            if (Run.RewardShown || Run.Hero.Escaping)
            {
                Play(Choose());
                continue;
            }
            ForecastTheRest();
            var possible = BoardForecast.Directions.Where(forecast.IsPossible).ToArray();
            var fatal = possible.FirstOrDefault(d => forecast.After(d).Hero.CurrentHP <= 0);
            if (fatal != default)
                return RunInput.Move(fatal);
            var worst = Worst(possible);
            Play(worst == default ? Choose() : RunInput.Move(worst));
        }
        Assert.Fail("no move would defeat the hero");
        return default;
    }

    /// <summary>The rest as a line: inputs, hash, hero, enemies, the deck's next cards, the offer.</summary>
    public string Describe()
    {
        var run = Run;
        var offer = run.RewardShown ? string.Join(" ", run.Win!.cardsToChose.Select(v => v.CardConfig!.Name)) : "-";
        return $"{Journal.InputCount}: {run.Hash()} stage {run.Progression.CurrentLevel} " + game.Board()
            + " next " + string.Join(" ", run.Field.EnemyInstances.Select(e => e.AnnouncedDirection)) + " offer " + offer;
    }

    /// <summary>Forecasts every move from the present rest.</summary>
    private void ForecastTheRest()
    {
        BoardSnapshot.Capture(Run.Field, Run.Deck, Run.Turns.TrappedAction, board);
        forecast.Forecast(board);
    }

    /// <summary>Of <paramref name="possible"/> moves, the one the forecast leaves the hero the
    /// fewest hit points and shield after (the first in direction order on a tie); none: default.</summary>
    private Direction Worst(IEnumerable<Direction> possible) =>
        possible.OrderBy(d => forecast.After(d).Hero.CurrentHP + forecast.After(d).Hero.Shield).ThenBy(d => (int)d).FirstOrDefault();

    private static double Score(BoardState after)
    {
        if (after.Hero.IsDefeated)
            return -1e6;
        var score = after.Hero.CurrentHP * 4.0;
        foreach (var enemy in after.Enemies)
            score -= 10.0 * Math.Max(enemy.Body.CurrentHP, 0) + 50;
        var hero = after.Hero.Position;
        if (after.PortalOpen)
        {
            if (hero == after.PortalPosition)
                return score + 1e5;
            score -= 20.0 * (Math.Abs(hero.X - after.PortalPosition.X) + Math.Abs(hero.Y - after.PortalPosition.Y));
        }
        else if (after.EnemyCount > 0)
        {
            var nearest = int.MaxValue;
            foreach (var enemy in after.Enemies)
                nearest = Math.Min(nearest, Math.Abs(enemy.Body.Position.X - hero.X) + Math.Abs(enemy.Body.Position.Y - hero.Y));
            score -= 2.0 * nearest;
        }
        return score;
    }
}
