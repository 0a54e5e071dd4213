namespace Torvane;

/// <summary>
/// The clockwise patrol: candidates run RIGHT, DOWN, LEFT, UP, RIGHT… from
/// <see cref="EnemyStrategyState.Index"/>, which only ever grows; aligning to a direction
/// advances the index to the first entry at or after it that matches.
/// </summary>
public sealed class PatrolStrategy : EnemyStrategy
{
    public static readonly PatrolStrategy Instance = new();

    private static readonly Direction[] ClockWise = [Direction.RIGHT, Direction.DOWN, Direction.LEFT, Direction.UP];

    private PatrolStrategy()
    {
    }

    public override string Name => "patrol";

    /// <summary>The candidate the index points at now.</summary>
    public static Direction Current(in EnemyStrategyState state) => ClockWise[(int)((uint)state.Index % 4)];

    public override Direction GetNextDirection(ref EnemyStrategyState state, in EnemyContext context)
    {
        state.Index += 1;
        return Current(state);
    }

    public override void UpdateNextDirection(ref EnemyStrategyState state, Direction direction)
    {
        CheckAligned(direction);
        while (Current(state) != direction)
            state.Index += 1;
    }
}
