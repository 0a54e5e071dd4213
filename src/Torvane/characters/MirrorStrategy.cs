namespace Torvane;

/// <summary>
/// The mirror: slides the way the hero slid last. Its first proposal is the hero's last slide
/// (before the hero's first move, the clockwise successor of its own last announcement); when
/// that way is blocked it turns clockwise from it, as a patrol would. It remembers its last
/// announcement in <see cref="EnemyStrategyState.Memory"/>.
/// </summary>
public sealed class MirrorStrategy : EnemyStrategy
{
    public static readonly MirrorStrategy Instance = new();

    private MirrorStrategy()
    {
    }

    public override string Name => "mirror";

    public override Direction GetNextDirection(ref EnemyStrategyState state, in EnemyContext context)
    {
        var first = DirectionUtils.IsDirection(context.HeroLastSlide)
            ? context.HeroLastSlide
            : Clockwise((Direction)state.Memory, 1);
        return Clockwise(first, context.Try);
    }

    public override void UpdateNextDirection(ref EnemyStrategyState state, Direction direction)
    {
        CheckAligned(direction);
        state.Memory = (int)direction;
    }

    // UP → RIGHT → DOWN → LEFT → UP, <paramref name="steps"/> times; anything else counts as UP.
    private static Direction Clockwise(Direction direction, int steps)
    {
        var index = direction switch
        {
            Direction.RIGHT => 1,
            Direction.DOWN => 2,
            Direction.LEFT => 3,
            _ => 0,
        };
        return ((index + steps) & 3) switch
        {
            0 => Direction.UP,
            1 => Direction.RIGHT,
            2 => Direction.DOWN,
            _ => Direction.LEFT,
        };
    }
}
