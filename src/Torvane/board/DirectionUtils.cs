namespace Torvane;

/// <summary>The two fixed rotation orders of the directions, both starting at RIGHT.</summary>
public static class DirectionUtils
{
    /// <summary>RIGHT, DOWN, LEFT, UP: clockwise as the player sees the board.</summary>
    public static readonly IReadOnlyList<Direction> DirectionsClockWise =
        Array.AsReadOnly([Direction.RIGHT, Direction.DOWN, Direction.LEFT, Direction.UP]);

    /// <summary>RIGHT, UP, LEFT, DOWN.</summary>
    public static readonly IReadOnlyList<Direction> DirectionsAntiClockWise =
        Array.AsReadOnly([Direction.RIGHT, Direction.UP, Direction.LEFT, Direction.DOWN]);

    /// <summary>True for the four directions, false for any other value (0 included).</summary>
    public static bool IsDirection(Direction direction) => direction is >= Direction.UP and <= Direction.RIGHT;

    /// <summary>The way back: UP and DOWN, LEFT and RIGHT swap; any other value is returned as it is.</summary>
    public static Direction Opposite(Direction direction) => direction switch
    {
        Direction.UP => Direction.DOWN,
        Direction.DOWN => Direction.UP,
        Direction.LEFT => Direction.RIGHT,
        Direction.RIGHT => Direction.LEFT,
        _ => direction,
    };
}
