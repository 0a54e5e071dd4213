using System.Globalization;
using System.Reflection;
using Torvane.Engine;

namespace Torvane.ContentBuild;

/// <summary>
/// The ranges authored numbers must lie in, read from the <see cref="ValueRangeAttribute"/> on
/// their fields (base classes included), and checked as each value is bound, so the error names
/// the file and line of the number.
/// </summary>
internal static class ValueRules
{
    private static readonly Dictionary<(Type, string), ValueRangeAttribute?> ranges = new();

    /// <summary>What is wrong with <paramref name="value"/> for the member
    /// <paramref name="member"/> of <paramref name="type"/>, or null.</summary>
    public static string? Check(Type type, string member, object? value)
    {
        if (value is null || RangeOf(type, member) is not { } range)
            return null;
        double number;
        try
        {
            number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        }
        catch (Exception failure) when (failure is InvalidCastException or FormatException)
        {
            return null;
        }
        if (number >= range.Minimum && number <= range.Maximum)
            return null;
        var shown = Convert.ToString(value, CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{shown} is out of range: {type.Name}.{member} is from {range.Minimum} to {range.Maximum}");
    }

    /// <summary>Every ranged field of the types in <paramref name="assemblies"/>, for the
    /// documentation's list.</summary>
    public static IEnumerable<(Type Type, string Field, ValueRangeAttribute Range)> All(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (field.GetCustomAttribute<ValueRangeAttribute>() is { } range)
                        yield return (type, field.Name, range);
    }

    private static ValueRangeAttribute? RangeOf(Type type, string member)
    {
        lock (ranges)
        {
            if (ranges.TryGetValue((type, member), out var known))
                return known;
            ValueRangeAttribute? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetField(member, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)?.GetCustomAttribute<ValueRangeAttribute>();
            ranges[(type, member)] = found;
            return found;
        }
    }
}
