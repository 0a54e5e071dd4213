namespace Torvane;

/// <summary>
/// An integer tile coordinate: <see cref="X"/> is the column (0 at the left edge), <see cref="Y"/>
/// the row (0 at the bottom edge). Any pair of integers is allowed; the room's bounds are the
/// field's business. Operations ending in <c>Local</c> (and <see cref="AddDirection"/>,
/// <see cref="RollBackDirection"/>) step the position they are called on; <see cref="MoveInDirectionAlloc"/>
/// leaves it alone. Nothing here allocates.
/// </summary>
public struct GridPosition : IEquatable<GridPosition>
{
    public int X;
    public int Y;

    public GridPosition(int x, int y)
    {
        X = x;
        Y = y;
    }

    public readonly bool ComparePosition(GridPosition other) => X == other.X && Y == other.Y;

    /// <summary>One step in <paramref name="direction"/>; returns the new position.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is none of the four directions;
    /// the position is unchanged.</exception>
    public GridPosition MoveInDirectionLocal(Direction direction)
    {
        switch (direction)
        {
            case Direction.UP:
                Y += 1;
                break;
            case Direction.DOWN:
                Y -= 1;
                break;
            case Direction.LEFT:
                X -= 1;
                break;
            case Direction.RIGHT:
                X += 1;
                break;
            default:
                throw NotADirection(direction);
        }
        return this;
    }

    /// <summary>The same as <see cref="MoveInDirectionLocal"/>.</summary>
    public GridPosition AddDirection(Direction direction) => MoveInDirectionLocal(direction);

    /// <summary>One step against <paramref name="direction"/>; returns the new position.</summary>
    public GridPosition MoveInOppositeDirectionLocal(Direction direction) => MoveInDirectionLocal(Opposite(direction));

    /// <summary>The same as <see cref="MoveInOppositeDirectionLocal"/>.</summary>
    public GridPosition RollBackDirection(Direction direction) => MoveInOppositeDirectionLocal(direction);

    /// <summary>The position one step in <paramref name="direction"/>; this one is left as it is.</summary>
    public readonly GridPosition MoveInDirectionAlloc(Direction direction)
    {
        var copy = this;
        return copy.MoveInDirectionLocal(direction);
    }

    public static GridPosition operator -(GridPosition lhs, GridPosition rhs) =>
        new(unchecked(lhs.X - rhs.X), unchecked(lhs.Y - rhs.Y));

    public static bool operator ==(GridPosition lhs, GridPosition rhs) => lhs.X == rhs.X && lhs.Y == rhs.Y;

    public static bool operator !=(GridPosition lhs, GridPosition rhs) => !(lhs == rhs);

    public readonly bool Equals(GridPosition other) => this == other;

    public override readonly bool Equals(object? obj) => obj is GridPosition other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => $"({X}, {Y})";

    private static Direction Opposite(Direction direction) => direction switch
    {
        Direction.UP => Direction.DOWN,
        Direction.LEFT => Direction.RIGHT,
        Direction.DOWN => Direction.UP,
        Direction.RIGHT => Direction.LEFT,
        _ => throw NotADirection(direction),
    };

    private static ArgumentOutOfRangeException NotADirection(Direction direction) =>
        new(nameof(direction), direction, "A grid step needs one of the four directions.");
}
