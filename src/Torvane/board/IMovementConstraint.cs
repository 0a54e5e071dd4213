using System.Numerics;

namespace Torvane;

/// <summary>How a character sees the room when it moves. Every answer reflects the room at the
/// moment of the call. The wall, free-tile and portal tests are those of <see cref="ITileGrid"/>.</summary>
public interface IMovementConstraint : ITileGrid
{
    /// <summary>The tile where a move from <paramref name="origin"/> in <paramref name="direction"/>
    /// ends; <paramref name="origin"/> itself when it goes nowhere. Changes no state.</summary>
    GridPosition MoveTo(GridPosition origin, Direction direction);

    /// <summary>Whether the neighbour of <paramref name="origin"/> in <paramref name="direction"/> is free.</summary>
    bool CanMoveInDirection(GridPosition origin, Direction direction);

    /// <summary>True when <paramref name="destination"/> differs from <paramref name="position"/>.</summary>
    bool IsValidMovement(GridPosition position, GridPosition destination);

    /// <summary>The world point at which tile (x, y) is drawn.</summary>
    Vector3 PositionForGrid(int x, int y);

    Vector3 PositionForGrid(GridPosition position);

    /// <summary>Marks the tile free (true) or occupied (false).</summary>
    void SetFreePosition(GridPosition position, bool value);
}
