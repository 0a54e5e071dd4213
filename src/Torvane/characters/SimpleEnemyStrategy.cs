namespace Torvane;

/// <summary>Patrols clockwise: RIGHT, DOWN, LEFT, UP, RIGHT…</summary>
public sealed class SimpleEnemyStrategy : RuledEnemyStrategy
{
    public SimpleEnemyStrategy()
        : base(PatrolStrategy.Instance)
    {
    }

    /// <summary>The current candidate.</summary>
    public Direction Current => PatrolStrategy.Current(State);

    /// <summary>How far the strategy has advanced; only ever grows.</summary>
    public int CurrentIndex => State.Index;
}
