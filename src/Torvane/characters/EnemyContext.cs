namespace Torvane;

/// <summary>
/// What a strategy may look at when it proposes a direction: where the enemy and the hero stand,
/// the hero's last slide, and which of the six tries of this choice it is (0 for the first).
/// The room itself is judged by the caller, which rejects candidates that would not leave the
/// enemy's tile (<see cref="EnemyRules.ChooseNextDirection"/>).
/// </summary>
public readonly record struct EnemyContext(GridPosition Self, GridPosition Hero, Direction HeroLastSlide, int Try);
