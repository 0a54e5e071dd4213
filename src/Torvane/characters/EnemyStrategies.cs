namespace Torvane;

/// <summary>The enemy strategies by their stable names, for content and saved runs. A new
/// strategy adds itself to <see cref="All"/>.</summary>
public static class EnemyStrategies
{
    /// <summary>The strategy of an enemy that names none.</summary>
    public static EnemyStrategy Default => PatrolStrategy.Instance;

    /// <summary>Every known strategy.</summary>
    public static readonly IReadOnlyList<EnemyStrategy> All =
        [PatrolStrategy.Instance, ChaseStrategy.Instance, SentryStrategy.Instance, MirrorStrategy.Instance];

    /// <summary>The strategy called <paramref name="name"/>, or null.</summary>
    public static EnemyStrategy? Find(string name)
    {
        foreach (var strategy in All)
        {
            if (strategy.Name == name)
                return strategy;
        }
        return null;
    }
}
