/*
 * Plays the shipped game from a fixed seed and compares runs that may differ only in time. Play
 * records the board and the length of each turn at one speed, and the first test compares those
 * lists across four speeds. The second test plays two turns straight through, then repeats them in
 * a new game with a long pause inside the second turn. Both rest on the same seed and the same
 * MoveFor choices giving the same turns.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow;

/// <summary>
/// The game speed and the pause on the shipped game: the same moves leave the same board at
/// every speed, in half the time at 2× and in a blink at instant; a pause holds a turn where it is.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class GameSpeedTests
{
    private const int Turns = 8;

    /// <summary>
    /// The lists hold one entry per turn, at the same index. They may be shorter than Turns, as
    /// play stops once the hero is defeated or escaping.
    /// </summary>
    private static (List<string> Boards, List<double> Seconds) Play(GameSpeed speed)
    {
        using var game = new ShippedGame(seed: 7, speed);
        game.EnterTheDungeon();
        Assert.Equal(speed, game.World.Time.Speed);
        var boards = new List<string>();
        var seconds = new List<double>();
        for (var turn = 0; turn < Turns && !game.Hero.IsDefeated && !game.Hero.Escaping; turn++)
        {
            seconds.Add(game.PlayTurn(game.MoveFor(turn)));
            boards.Add(game.Board());
        }
        Assert.Empty(game.Errors);
        return (boards, seconds);
    }

    [Fact]
    public void The_same_moves_leave_the_same_board_at_every_speed_in_half_the_time_at_2x_and_in_at_most_a_fifth_of_a_second_at_instant()
    {
        var normal = Play(GameSpeed.Normal);
        var twice = Play(GameSpeed.Double);
        var thrice = Play(GameSpeed.Triple);
        var instant = Play(GameSpeed.Instant);

        // Guards against a run that ends early, which would make the comparisons below prove
        // little.
        Assert.True(normal.Boards.Count >= 4, "too few turns to compare");
        Assert.Equal(normal.Boards, twice.Boards);
        Assert.Equal(normal.Boards, thrice.Boards);
        Assert.Equal(normal.Boards, instant.Boards);
        // A normal turn of 2.4 s must take 1.18 to 1.3 s at double speed and 0.78 to 0.9 s at
        // triple.
        for (var turn = 0; turn < normal.Seconds.Count; turn++)
        {
            // Each step of a turn ends on a frame, so a turn may run a frame long per step.
            Assert.InRange(twice.Seconds[turn], normal.Seconds[turn] / 2 - 0.02, normal.Seconds[turn] / 2 + 0.1);
            Assert.InRange(thrice.Seconds[turn], normal.Seconds[turn] / 3 - 0.02, normal.Seconds[turn] / 3 + 0.1);
            // Instant is not zero: a turn still lasts at least the upkeep pause, whatever its
            // normal length.
            Assert.InRange(instant.Seconds[turn], CharacterScript.InstantUpkeepPause, 0.2);
        }
        // The 0.1 s allowance would hide the scaling on very short turns. At 2 s the ranges for
        // double (0.98 to 1.1) and triple (0.65 to 0.77) lie well apart.
        Assert.True(normal.Seconds.Max() > 2.0, "the normal turns are too short to show the scaling");
    }

    [Theory]
    [InlineData(GameSpeed.Normal)]
    [InlineData(GameSpeed.Instant)]
    public void Ten_seconds_paused_in_the_middle_of_a_turn_leave_it_where_it_was_and_it_ends_as_it_would(GameSpeed speed)
    {
        string unpaused;
        using (var game = new ShippedGame(seed: 7, speed))
        {
            game.EnterTheDungeon();
            game.PlayTurn(game.MoveFor(0));
            game.PlayTurn(game.MoveFor(1));
            unpaused = game.Board();
        }

        using var paused = new ShippedGame(seed: 7, speed);
        paused.EnterTheDungeon();
        paused.PlayTurn(paused.MoveFor(0));
        var key = ShippedGame.KeyOf(paused.MoveFor(1));
        paused.World.Input.PressKey(key);
        // Must stop inside the turn: an instant turn is over within 0.2 s, so it gets only two
        // frames. The next check fails if the turn has already ended.
        paused.Host.StepFrames(speed == GameSpeed.Instant ? 2 : 40);
        Assert.False(paused.Turns.WaitingForMove);
        var hero = paused.Hero.Node;
        // Besides board and position, this takes the running tweens, the waiting tasks and the
        // game clock, so a timer that ran on during the pause would show even if nothing had moved
        // yet.
        var before = (paused.Board(), hero.Position, paused.World.Tweens.ActiveCount, paused.World.Tasks.Count, paused.World.Time.Time);

        paused.World.IsPaused = true;
        paused.Host.StepSeconds(10f);

        Assert.Equal(before, (paused.Board(), hero.Position, paused.World.Tweens.ActiveCount, paused.World.Tasks.Count, paused.World.Time.Time));
        Assert.False(paused.Turns.WaitingForMove);
        paused.World.IsPaused = false;
        paused.World.Input.ReleaseKey(key);
        Assert.True(paused.Host.RunUntil(() => paused.Turns.WaitingForMove, maxFrames: 600));
        Assert.Equal(unpaused, paused.Board());
    }
}
