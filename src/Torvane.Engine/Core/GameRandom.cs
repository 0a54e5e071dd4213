namespace Torvane.Engine;

/// <summary>The one seedable source of uniform random integers of a world.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) => random = new Random(seed);

    public GameRandom() => random = new Random();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).
    /// An empty range returns <paramref name="minInclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (float)random.NextDouble();
}
