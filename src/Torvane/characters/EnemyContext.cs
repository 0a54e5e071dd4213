namespace Torvane;

/// <summary>
/// What a strategy may look at when it proposes a direction: where the enemy stands, where the
/// slide it announced before will take it this turn (<see cref="Landing"/>: the tile the new
/// direction is taken from; its own tile for an enemy that does not slide, or a choice with no
/// move ahead), where the hero stands, the hero's last slide, and which of the six tries of this
/// choice it is (0 for the first). The room itself is judged by the caller, which rejects
/// candidates that would not leave the enemy's tile (<see cref="EnemyRules.ChooseNextDirection"/>).
/// </summary>
public readonly record struct EnemyContext(GridPosition Self, GridPosition Hero, Direction HeroLastSlide, int Try)
{
    /// <summary>Where the enemy will stand once this turn's slide is done.</summary>
    public GridPosition Landing { get; init; } = Self;
}
