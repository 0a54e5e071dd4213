namespace Torvane.Tests;

internal static class TestFluency
{
    /// <summary>Runs <paramref name="action"/> on <paramref name="value"/> and returns it, for building fixtures inline.</summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
