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

    /// <summary>The next candidate of the rules, asked with an empty context (no enemy or hero
    /// tile): enough for rules that look at their state alone, such as the patrol's. The live
    /// enemy asks through <see cref="EnemyRules.ChooseNextDirection"/> instead.</summary>
    public Direction GetNextDirection() => Rules.GetNextDirection(ref State, default);

    public void UpdateNextDirection(Direction direction) => Rules.UpdateNextDirection(ref State, direction);
}
