namespace Torvane.Tests;

internal static class TestFluency
{
    /// <summary>Runs <paramref name="action"/> on <paramref name="value"/> and returns it, for building fixtures inline.</summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }

    /// <summary>Sets an authored field by name, as content would; fails if there is no such field.</summary>
    public static T Authored<T>(this T target, string field, object? value) where T : class
    {
        var info = Torvane.Engine.AuthoredFields.Find(target.GetType(), field)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no authored field '{field}'.");
        info.SetValue(target, value);
        return target;
    }
}
