namespace Torvane;

/// <summary>Chooses the directions an enemy announces.</summary>
public interface IEnemyStrategy
{
    /// <summary>Advances to the next candidate and returns it.</summary>
    Direction GetNextDirection();

    /// <summary>Aligns the strategy with a direction chosen elsewhere.</summary>
    void UpdateNextDirection(Direction direction);
}
