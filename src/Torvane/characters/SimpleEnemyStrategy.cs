namespace Torvane;

/// <summary>Patrols clockwise: RIGHT, DOWN, LEFT, UP, RIGHT…</summary>
public sealed class SimpleEnemyStrategy : IEnemyStrategy
{
    private int currentIndex;
    private readonly Direction[] clockWise = [Direction.RIGHT, Direction.DOWN, Direction.LEFT, Direction.UP];

    /// <summary>The current candidate.</summary>
    public Direction Current => clockWise[currentIndex % clockWise.Length];

    /// <summary>How far the strategy has advanced; only ever grows.</summary>
    public int CurrentIndex => currentIndex;

    public Direction GetNextDirection()
    {
        currentIndex += 1;
        return Current;
    }

    /// <summary>Advances to the first index at or after the current one whose entry is
    /// <paramref name="direction"/>; nothing changes when it already matches.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="direction"/> is none of the
    /// four directions (it would never be found); the index is left as it is.</exception>
    public void UpdateNextDirection(Direction direction)
    {
        if (!DirectionUtils.IsDirection(direction))
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "An enemy can only be aligned to one of the four directions.");
        while (Current != direction)
            currentIndex += 1;
    }
}
