namespace Torvane;

/// <summary>The arrows that show which way an enemy will go next.</summary>
public sealed class EnemyView : DirectionHints
{
}
