namespace Torvane;

/// <summary>
/// One enemy as the rules model sees it: its body, the direction it has announced, its strategy
/// (shared rules and its own state) and its authored blow. <see cref="Id"/> names it in a turn's
/// outcome: its place in the room's enemy list when the board was captured.
/// </summary>
public struct EnemyState : IEquatable<EnemyState>
{
    public int Id;
    public BoardCharacter Body;
    public Direction Announced;
    public EnemyStrategy Strategy;
    public EnemyStrategyState StrategyState;

    /// <summary>The authored attack run after each move.</summary>
    public BaseAction? Attack;

    /// <summary>The blow that replaces <see cref="Attack"/> every <see cref="SpecialEvery"/>-th
    /// turn, telegraphed the turn before (<see cref="EnemyRules.ChooseBlow"/>); none for most enemies.</summary>
    public BaseAction? Special;

    /// <summary>How many turns the special blow comes round in; 0 for never.</summary>
    public int SpecialEvery;

    /// <summary>The blow after the next move is the special one.</summary>
    public readonly bool SpecialComesNext => EnemyRules.SpecialComesNext(StrategyState, Special, SpecialEvery);

    /// <summary>The blow after the next move (<see cref="EnemyRules.NextBlow"/>).</summary>
    public readonly BaseAction? NextBlow => EnemyRules.NextBlow(StrategyState, Attack, Special, SpecialEvery);

    /// <summary>Equal in everything but <see cref="Id"/>, which only names the enemy.</summary>
    public readonly bool Equals(EnemyState other) =>
        Body.Equals(other.Body) && Announced == other.Announced && ReferenceEquals(Strategy, other.Strategy) &&
        StrategyState.Equals(other.StrategyState) && ReferenceEquals(Attack, other.Attack) &&
        ReferenceEquals(Special, other.Special) && SpecialEvery == other.SpecialEvery;

    public override readonly bool Equals(object? obj) => obj is EnemyState other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Body, Announced, StrategyState);

    public override readonly string ToString() => $"enemy {Id}: {Body} announces {Announced} {Strategy?.Name} {StrategyState} blow {Attack?.Name}{(Special is null ? "" : $" special {Special.Name} every {SpecialEvery}")}";
}
