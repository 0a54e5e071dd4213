namespace Torvane.Autoplay.Tests;

public sealed class BoardModelTests
{
    private static GridPosition At(int x, int y) => new(x, y);

    // An empty room with a wall at (4, 12), an enemy at (6, 9) and the portal at (4, 18).
    private static BoardModel Board(bool portalOpen = false, (int x, int y)? hero = null)
    {
        var board = new BoardModel();
        board.Reset((x, y) => x == 4 && y == 12, At(hero?.x ?? 4, hero?.y ?? 2), At(4, 18), portalOpen);
        board.AddEnemy(new EnemyModel(At(6, 9), 5, Direction.LEFT, 2, 1));
        return board;
    }

    [Theory]
    [InlineData(4, 0, Direction.UP, false, 4, 11)]   // stops before the wall
    [InlineData(4, 13, Direction.UP, false, 4, 18)]  // to the edge
    [InlineData(4, 13, Direction.UP, true, 4, 18)]   // onto the open portal
    [InlineData(0, 0, Direction.UP, false, 0, 13)]   // thirteen tiles at most
    [InlineData(1, 9, Direction.RIGHT, false, 5, 9)] // stops before the enemy
    [InlineData(5, 9, Direction.RIGHT, false, 5, 9)] // blocked at once: stays
    [InlineData(0, 5, Direction.LEFT, false, 0, 5)]  // the edge
    public void SlidesFollowTheFieldsRules(int x, int y, Direction direction, bool portalOpen, int toX, int toY)
    {
        var board = Board(portalOpen, (x, y));
        Assert.Equal(At(toX, toY), board.HeroSlide(direction));
    }

    [Fact]
    public void AnOpenPortalStopsASlidePassingOverIt()
    {
        var board = new BoardModel();
        board.Reset((_, _) => false, At(0, 17), At(4, 17), portalOpen: true);
        Assert.Equal(At(4, 17), board.HeroSlide(Direction.RIGHT));
    }

    [Theory]
    [InlineData(6, 10, 1, true)]
    [InlineData(6, 11, 1, false)]
    [InlineData(6, 11, 2, true)]
    [InlineData(5, 10, 3, false)] // diagonal
    [InlineData(3, 9, 3, true)]
    [InlineData(4, 9, 0, false)]  // reach 0 still reaches one tile, not two
    public void ReachRunsAlongRowsAndColumns(int x, int y, int reach, bool reaches) =>
        Assert.Equal(reaches, Board().Reaches(At(x, y), At(6, 9), reach));

    [Fact]
    public void WallsStopAReach()
    {
        var board = Board();
        Assert.False(board.Reaches(At(4, 10), At(4, 13), 5));
    }

    [Fact]
    public void TheShortestSlidePathsAreFound()
    {
        var board = Board(portalOpen: true, hero: (0, 0));
        Assert.Equal((Direction.UP, 3), board.PathTo(At(4, 18))); // up, up to the corner, right onto the portal
        Assert.Equal(1, board.SlidesUntil(At(0, 0), p => p == At(8, 0)));
        Assert.Equal(0, board.SlidesUntil(At(0, 0), p => p == At(0, 0)));
        Assert.Equal(1, board.SlidesUntil(At(4, 2), p => p == At(4, 11)));
        Assert.Equal(-1, board.SlidesUntil(At(0, 0), p => p == At(4, 12))); // the wall itself
    }

    [Fact]
    public void PatrolsGoClockwiseAndSkipBlockedTurns()
    {
        // An enemy at (6, 9) announcing LEFT, in the room with a wall at (4, 12).
        var rows = Board(hero: (0, 0)).PredictPatrols(At(0, 0), 4);
        Assert.Equal(
            [At(6, 9), At(0, 9), At(0, 18), At(8, 18), At(8, 5)],
            rows.Select(row => row[0]));

        // Boxed in against the bottom edge by walls left and right: UP, then RIGHT and DOWN are
        // skipped, LEFT is blocked too, so it announces UP again, judged from the tile it leaves,
        // and walks on up the column.
        var board = new BoardModel();
        board.Reset((x, y) => (x == 3 || x == 5) && y == 0, At(8, 18), At(4, 18), false);
        board.AddEnemy(new EnemyModel(At(4, 0), 5, Direction.UP, 2, 1));
        Assert.Equal([At(4, 0), At(4, 13), At(4, 18)], board.PredictPatrols(At(8, 18), 2).Select(row => row[0]));
    }

    [Fact]
    public void ACatchIsPlannedAgainstWhereTheEnemyWillBe()
    {
        // The enemy leaves (6, 9) for (0, 9) in the coming enemy phase, so a hero on (0, 0) catches
        // it with one slide up, stopping on (0, 8) beside it; nothing counts, nothing is caught.
        var board = Board(hero: (0, 0));
        var rows = board.PredictPatrols(At(0, 0), 6);
        Assert.Equal(1, board.SlidesToCatch(At(0, 0), rows, _ => true));
        Assert.Equal(-1, board.SlidesToCatch(At(0, 0), rows, _ => false));
    }
}
