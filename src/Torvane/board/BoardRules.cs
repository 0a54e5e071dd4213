namespace Torvane;

/// <summary>
/// The movement, reach and trapping rules of a room, written once over <see cref="ITileGrid"/>
/// and called by the live field and by the rules model alike. Nothing here allocates; the grid
/// is taken by reference so a struct grid is neither copied nor boxed.
/// </summary>
public static class BoardRules
{
    /// <summary>Longest slide in tiles.</summary>
    public const int MAX_SLIDE = 13;

    /// <summary>Most tiles one attack can examine: a whole column and a whole row.</summary>
    public const int MAX_REACH_TILES = FieldScript.FIELD_WIDTH + FieldScript.FIELD_HEIGHT;

    // Reach is examined in ascending order of the directions' values.
    private static readonly Direction[] ReachOrder = [Direction.UP, Direction.LEFT, Direction.DOWN, Direction.RIGHT];

    /// <summary>
    /// Where a slide from <paramref name="origin"/> in <paramref name="direction"/> ends: over every
    /// free tile until the next is a wall, the edge or a character, at most <see cref="MAX_SLIDE"/>
    /// tiles, and on the open portal if it passes over it. <paramref name="origin"/> when the first
    /// tile is not free.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="direction"/> is none of the four.</exception>
    public static GridPosition MoveTo<TGrid>(ref TGrid grid, GridPosition origin, Direction direction)
        where TGrid : ITileGrid
    {
        if (!grid.IsFreePosition(origin.MoveInDirectionAlloc(direction)))
            return origin;
        var position = origin;
        var counter = -1;
        while (true)
        {
            position.MoveInDirectionLocal(direction);
            counter += 1;
            if (counter >= MAX_SLIDE)
                break;
            if (grid.IsPortal(position))
                return position;
            if (!grid.IsFreePosition(position))
                break;
        }
        position.MoveInOppositeDirectionLocal(direction);
        return position;
    }

    /// <summary>Whether the neighbour of <paramref name="origin"/> in <paramref name="direction"/> is free.</summary>
    public static bool CanMoveInDirection<TGrid>(ref TGrid grid, GridPosition origin, Direction direction)
        where TGrid : ITileGrid =>
        grid.IsFreePosition(origin.MoveInDirectionAlloc(direction));

    /// <summary>True when none of the four tiles next to <paramref name="position"/> is free
    /// (walls, the edge and characters all block; the open portal's tile is free).</summary>
    public static bool IsTrapped<TGrid>(ref TGrid grid, GridPosition position)
        where TGrid : ITileGrid
    {
        var around = DirectionUtils.DirectionsClockWise;
        for (var i = 0; i < around.Count; i++)
        {
            if (grid.IsFreePosition(position.MoveInDirectionAlloc(around[i])))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The tiles an attack of reach <paramref name="range"/> from <paramref name="origin"/>
    /// examines, in the order its hits are dealt: the line up, then left, down and right, nearest
    /// tile first, up to <paramref name="range"/> tiles each (at least one, even for a reach of 0
    /// or less); only the line of <paramref name="line"/> when it is one of the four. A wall or the
    /// edge ends a line; characters do not. Returns how many tiles were written to
    /// <paramref name="tiles"/>, which needs room for <see cref="MAX_REACH_TILES"/>.
    /// </summary>
    public static int ReachTiles<TGrid>(ref TGrid grid, GridPosition origin, int range, Span<GridPosition> tiles, Direction line = default)
        where TGrid : ITileGrid
    {
        var count = 0;
        var only = DirectionUtils.IsDirection(line);
        foreach (var direction in ReachOrder)
        {
            if (only && direction != line)
                continue;
            var position = origin;
            var steps = 0;
            do
            {
                position.MoveInDirectionLocal(direction);
                if (grid.IsWall(position))
                    break;
                tiles[count++] = position;
                steps += 1;
            }
            while (steps < range);
        }
        return count;
    }

    /// <summary>Whether an attack of reach <paramref name="range"/> from <paramref name="origin"/>
    /// reaches <paramref name="target"/>: the same row or column (the line of
    /// <paramref name="line"/> alone when it is one of the four), within reach (at least one
    /// tile), and no wall between.</summary>
    public static bool Reaches<TGrid>(ref TGrid grid, GridPosition origin, GridPosition target, int range, Direction line = default)
        where TGrid : ITileGrid
    {
        var dx = target.X - origin.X;
        var dy = target.Y - origin.Y;
        if ((dx != 0 && dy != 0) || (dx == 0 && dy == 0))
            return false;
        var distance = Math.Abs(dx) + Math.Abs(dy);
        if (distance > Math.Max(1, range))
            return false;
        var direction = dx > 0 ? Direction.RIGHT : dx < 0 ? Direction.LEFT : dy > 0 ? Direction.UP : Direction.DOWN;
        if (DirectionUtils.IsDirection(line) && direction != line)
            return false;
        var position = origin;
        for (var i = 0; i < distance; i++)
        {
            position.MoveInDirectionLocal(direction);
            if (grid.IsWall(position))
                return false;
        }
        return true;
    }
}
