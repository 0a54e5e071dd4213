namespace Torvane;

/// <summary>
/// The sentry: never leaves its tile. Each turn its blow flies along the line its arrow showed,
/// then it turns to face the hero: along the hero's row or column when it shares one, else along
/// the axis on which the hero is farther off (up or down on a tie). It keeps nothing between turns.
/// </summary>
public sealed class SentryStrategy : EnemyStrategy
{
    public static readonly SentryStrategy Instance = new();

    private SentryStrategy()
    {
    }

    public override string Name => "sentry";

    public override bool Slides => false;

    public override bool StrikesAlongItsArrow => true;

    // NOTE: every try proposes the same facing: a sentry turns, it does not slide, so a wall
    // beside it is no reason to look elsewhere (the last try is announced whatever the room says).
    public override Direction GetNextDirection(ref EnemyStrategyState state, in EnemyContext context) =>
        ChaseStrategy.Toward(context.Self, context.Hero, 0);

    public override void UpdateNextDirection(ref EnemyStrategyState state, Direction direction) => CheckAligned(direction);
}
