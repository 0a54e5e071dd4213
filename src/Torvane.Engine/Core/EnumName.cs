namespace Torvane.Engine;

/// <summary>Reads an enumeration member by its name alone. The framework's parser also takes
/// numbers and comma-joined lists, read as a combination of flags: "Up,Down" is 1 | 2, which is
/// some third member. Text from outside (settings, scripts) names one member or nothing.</summary>
public static class EnumName
{
    /// <summary>True, with the member, when <paramref name="text"/> is exactly the name of a
    /// member of <typeparamref name="T"/> (in any case when <paramref name="ignoreCase"/>).</summary>
    public static bool TryParse<T>(string? text, bool ignoreCase, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text))
            return false;
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var name in Enum.GetNames<T>())
        {
            if (string.Equals(name, text, comparison))
                return Enum.TryParse(name, ignoreCase: false, out value);
        }
        return false;
    }
}
