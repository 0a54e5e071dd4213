/*
 * Calls ChooseMove again and again on a hand-built board and reads the bot's Circling and
 * Desperate flags after each call. Move makes a fresh forecast for the board and checks only that
 * some move comes back; the move is not applied, so the hero stays put unless a test changes the
 * board. The flags depend on what one bot has seen over earlier calls, so each test keeps a single
 * bot throughout.
 */
namespace Torvane.Autoplay.Tests;

/// <summary>How the bot keeps from playing a room for ever, on a small board built in code.</summary>
public sealed class AutoplayBotTests
{
    // An empty room: the hero on (0, 0), one patrolling enemy on (6, 9), the portal at (4, 18).
    private static BoardState Board(bool cleared = false)
    {
        var board = new BoardState();
        board.Hero = new BoardCharacter { Position = new(0, 0), CurrentHP = 10, MaxHP = 10 };
        board.Occupied.Set(board.Hero.Position, true);
        board.PortalPosition = new(4, 18);
        board.PortalOpen = cleared;
        board.Escaping = cleared;
        // A cleared room has no enemy, an open portal and Escaping set.
        if (cleared)
            return board;
        var enemy = new EnemyState
        {
            Body = new BoardCharacter { Position = new(6, 9), CurrentHP = 500, MaxHP = 500 },
            Announced = Direction.LEFT,
            Strategy = PatrolStrategy.Instance,
            Attack = new BaseAction { Name = "bite", Type = BaseAction.ActionType.ATTACK, Magnitude = 1, Range = 1 },
        };
        // The patrol's state is set up from the announced direction before the enemy joins the
        // board, so the strategy and the announcement start out agreeing.
        enemy.Strategy.UpdateNextDirection(ref enemy.StrategyState, enemy.Announced);
        board.AddEnemy(enemy);
        board.Occupied.Set(enemy.Body.Position, true);
        return board;
    }

    private static void Move(AutoplayBot bot, BoardState board)
    {
        var forecast = new BoardForecast();
        forecast.Forecast(board);
        Assert.NotNull(bot.ChooseMove(board, forecast));
    }

    [Fact]
    public void Standing_in_one_arrangement_a_third_time_is_circling_until_an_enemy_is_hit()
    {
        var bot = new AutoplayBot(1);
        var board = Board();
        var circling = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            Move(bot, board);
            circling.Add(bot.Circling);
        }
        // One lost hit point counts as progress: the fifth call sees the same positions, yet
        // Circling goes back to false.
        board.Enemy(0).Body.CurrentHP--;
        Move(bot, board);
        circling.Add(bot.Circling);

        Assert.Equal([false, false, true, true, false], circling);
    }

    [Fact]
    public void A_bot_long_in_one_room_grows_desperate_though_it_still_hits_and_the_next_room_starts_afresh()
    {
        var bot = new AutoplayBot(1);
        var board = Board();
        for (var move = 1; move <= AutoplayBot.RoomPatience + 1; move++)
        {
            // A hit before every move rules out circling as the cause, so only the number of moves
            // in the room can turn Desperate on, first at move RoomPatience + 1.
            board.Enemy(0).Body.CurrentHP--;
            Move(bot, board);
            Assert.Equal(move > AutoplayBot.RoomPatience, bot.Desperate);
        }

        // The bot is not told of a new room; it has only the boards to go by. The cleared board
        // ends the long stay, and the fresh board after it must not bring the old count back.
        Move(bot, Board(cleared: true));
        Assert.False(bot.Desperate);
        Move(bot, Board());
        Assert.False(bot.Desperate);
    }
}
