namespace Torvane.Autoplay.Tests;

/// <summary>The bot's look-ahead: paths, patrols and catches, on small boards built in code.</summary>
public sealed class BotSearchTests
{
    private static GridPosition At(int x, int y) => new(x, y);

    // An empty room with a wall at (4, 12), an enemy at (6, 9) announcing LEFT and the portal at (4, 18).
    private static BoardState Board(bool portalOpen = false, (int x, int y)? hero = null)
    {
        var board = new BoardState();
        board.Walls.Set(At(4, 12), true);
        board.Hero = new BoardCharacter { Position = At(hero?.x ?? 4, hero?.y ?? 2), CurrentHP = 10, MaxHP = 10 };
        board.Occupied.Set(board.Hero.Position, true);
        board.PortalPosition = At(4, 18);
        board.PortalOpen = portalOpen;
        AddEnemy(board, At(6, 9), Direction.LEFT);
        return board;
    }

    private static void AddEnemy(BoardState board, GridPosition at, Direction first)
    {
        var enemy = new EnemyState
        {
            Id = board.EnemyCount,
            Body = new BoardCharacter { Position = at, CurrentHP = 5, MaxHP = 5 },
            Announced = first,
            Strategy = PatrolStrategy.Instance,
        };
        enemy.Strategy.UpdateNextDirection(ref enemy.StrategyState, first);
        board.AddEnemy(enemy);
        board.Occupied.Set(at, true);
    }

    [Fact]
    public void TheShortestSlidePathsAreFound()
    {
        var search = new BotSearch();
        var board = Board(portalOpen: true, hero: (0, 0));
        Assert.Equal((Direction.UP, 3), search.PathTo(board, At(4, 18))); // up, up to the corner, right onto the portal
        Assert.Equal(1, search.SlidesUntil(board, At(0, 0), p => p == At(8, 0), out var first));
        Assert.Equal(Direction.RIGHT, first);
        Assert.Equal(0, search.SlidesUntil(board, At(0, 0), p => p == At(0, 0), out _));
        Assert.Equal(1, search.SlidesUntil(board, At(4, 2), p => p == At(4, 11), out _));
        Assert.Equal(-1, search.SlidesUntil(board, At(0, 0), p => p == At(4, 12), out _)); // the wall itself
    }

    [Fact]
    public void PatrolsAreTheModelsEnemyPhasesWithTheHeroStandingStill()
    {
        var search = new BotSearch();
        var rows = search.PredictPatrols(Board(hero: (0, 0)), 4);
        Assert.Equal([At(6, 9), At(0, 9), At(0, 18), At(8, 18), At(8, 5)], rows.Select(row => row[0]));

        // Boxed in against the bottom edge by walls left and right: UP, then RIGHT and DOWN are
        // skipped, LEFT is blocked too, so it announces UP again, judged from the tile it leaves.
        var board = new BoardState();
        board.Walls.Set(At(3, 0), true);
        board.Walls.Set(At(5, 0), true);
        board.Hero = new BoardCharacter { Position = At(8, 18), CurrentHP = 10, MaxHP = 10 };
        AddEnemy(board, At(4, 0), Direction.UP);
        Assert.Equal([At(4, 0), At(4, 13), At(4, 18)], search.PredictPatrols(board, 2).Select(row => row[0]));
    }

    [Fact]
    public void ACatchIsPlannedAgainstWhereTheEnemyWillBe()
    {
        // After the coming phase the enemy stands on (0, 9); the hero on (0, 0) catches it with
        // one slide up, stopping on (0, 8) beside it. With nothing counted, nothing is caught.
        var search = new BotSearch();
        var board = Board(hero: (0, 0));
        TurnRules.MoveEnemies(board);
        var rows = search.PredictPatrols(board, 6);
        Assert.Equal(1, search.SlidesToCatch(board, At(0, 0), rows, _ => true));
        Assert.Equal(-1, search.SlidesToCatch(board, At(0, 0), rows, _ => false));
    }
}
