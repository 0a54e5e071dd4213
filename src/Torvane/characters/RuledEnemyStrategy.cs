namespace Torvane;

/// <summary>
/// The live face of a strategy: <see cref="IEnemyStrategy"/> over shared rules
/// (<see cref="EnemyStrategy"/>) and this enemy's own state. The rules model holds the same
/// rules and a copy of <see cref="State"/>, so both choose alike.
/// </summary>
public class RuledEnemyStrategy : IEnemyStrategy
{
    /// <summary>The state the rules work on; a snapshot copies it, a restore writes it back.</summary>
    public EnemyStrategyState State;

    public RuledEnemyStrategy(EnemyStrategy rules) => Rules = rules ?? throw new ArgumentNullException(nameof(rules));

    public EnemyStrategy Rules { get; }

    /// <summary>What the rules see on the next <see cref="GetNextDirection()"/> that is called
    /// without one: where the enemy and hero stand.</summary>
    public EnemyContext Context { get; set; }

    public Direction GetNextDirection() => Rules.GetNextDirection(ref State, Context);

    public void UpdateNextDirection(Direction direction) => Rules.UpdateNextDirection(ref State, direction);
}
