namespace Torvane;

/// <summary>
/// The three tile questions every movement and reach rule asks of a room: the live field and a
/// <see cref="BoardState"/> both answer them, so <see cref="BoardRules"/> is written once.
/// </summary>
public interface ITileGrid
{
    /// <summary>True on a wall tile and everywhere outside the room.</summary>
    bool IsWall(GridPosition position);

    /// <summary>True when the tile is inside the room, not a wall, and no character stands on it.</summary>
    bool IsFreePosition(GridPosition position);

    /// <summary>True only on the exit portal's tile, and only while the portal is open.</summary>
    bool IsPortal(GridPosition position);
}
