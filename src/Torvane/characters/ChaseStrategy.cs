namespace Torvane;

/// <summary>
/// The chaser: slides toward the hero. From where this turn's slide leaves it, it proposes the
/// way along which the hero is farther off, then the other way toward the hero, then the two
/// that lead away (those first that keep to the hero's row or column), so a blocked approach
/// falls back to a sidestep before a retreat; beside the hero it keeps its arrow on the hero.
/// Ties between the two axes go up or down first: the room is taller than it is wide. It keeps
/// nothing between turns.
/// </summary>
public sealed class ChaseStrategy : EnemyStrategy
{
    public static readonly ChaseStrategy Instance = new();

    private ChaseStrategy()
    {
    }

    public override string Name => "chase";

    // NOTE: beside the hero, every try proposes the hero's way: the hero blocks that slide, so
    // the last try is announced and the chaser stays and bites instead of wandering off.
    public override Direction GetNextDirection(ref EnemyStrategyState state, in EnemyContext context) =>
        Toward(context.Landing, context.Hero, IsBeside(context.Landing, context.Hero) ? 0 : context.Try);

    private static bool IsBeside(GridPosition a, GridPosition b) => Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y) == 1;

    public override void UpdateNextDirection(ref EnemyStrategyState state, Direction direction) => CheckAligned(direction);

    /// <summary>Candidate <paramref name="index"/> (taken modulo 4) of the four directions
    /// ordered from the best way from <paramref name="from"/> to <paramref name="target"/> to the worst.</summary>
    public static Direction Toward(GridPosition from, GridPosition target, int index)
    {
        var dx = target.X - from.X;
        var dy = target.Y - from.Y;
        var vertical = Math.Abs(dy) >= Math.Abs(dx);
        var alongY = dy >= 0 ? Direction.UP : Direction.DOWN;
        var alongX = dx >= 0 ? Direction.RIGHT : Direction.LEFT;
        var (first, second) = vertical ? (alongY, alongX) : (alongX, alongY);
        return (index & 3) switch
        {
            0 => first,
            1 => second,
            2 => DirectionUtils.Opposite(second),
            _ => DirectionUtils.Opposite(first),
        };
    }
}
