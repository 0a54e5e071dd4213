namespace Torvane;

/// <summary>
/// Everything an enemy's strategy remembers between turns, as plain values, so a board state can
/// be copied, saved and hashed without asking the strategy. What each slot means is the
/// strategy's own business (<see cref="EnemyStrategy"/>): the clockwise patrol counts its
/// candidates in <see cref="Index"/>, the mirror keeps its last announcement in
/// <see cref="Memory"/>; <see cref="Phase"/> is the special-blow count of every enemy
/// (<see cref="EnemyRules.AdvanceSpecial"/>).
/// </summary>
public struct EnemyStrategyState : IEquatable<EnemyStrategyState>
{
    /// <summary>A counter the strategy advances (the patrol's candidate index; it only grows).</summary>
    public int Index;

    /// <summary>A remembered value, such as a direction seen last turn.</summary>
    public int Memory;

    /// <summary>Turns counted towards the enemy's special blow, which lands when the count comes
    /// round to 0 (<see cref="EnemyRules.AdvanceSpecial"/>).</summary>
    public int Phase;

    public readonly bool Equals(EnemyStrategyState other) => Index == other.Index && Memory == other.Memory && Phase == other.Phase;

    public override readonly bool Equals(object? obj) => obj is EnemyStrategyState other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Index, Memory, Phase);

    public override readonly string ToString() => $"({Index}, {Memory}, {Phase})";
}
