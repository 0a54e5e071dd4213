namespace Torvane;

/// <summary>How an enemy chooses its next announced direction, once for the live enemy and the
/// rules model: the strategy proposes, the room disposes.</summary>
public static class EnemyRules
{
    /// <summary>How many candidates a choice tries before it gives up.</summary>
    public const int DirectionTries = 6;

    /// <summary>
    /// Asks <paramref name="strategy"/> for up to <see cref="DirectionTries"/> candidates and
    /// returns the first whose slide from <paramref name="self"/> would leave the tile, judged on
    /// <paramref name="grid"/> as it stands now; when none would, the last candidate tried.
    /// </summary>
    public static Direction ChooseNextDirection<TGrid>(ref TGrid grid, EnemyStrategy strategy, ref EnemyStrategyState state,
        GridPosition self, GridPosition hero, Direction heroLastSlide)
        where TGrid : ITileGrid
    {
        var direction = default(Direction);
        for (var tries = 0; tries < DirectionTries; tries++)
        {
            direction = strategy.GetNextDirection(ref state, new EnemyContext(self, hero, heroLastSlide, tries));
            if (BoardRules.MoveTo(ref grid, self, direction) != self)
                return direction;
        }
        return direction;
    }
}
