using System.Globalization;

namespace Torvane.Engine;

/// <summary>
/// One value the player chooses and the game keeps between sessions, under a stable
/// <see cref="Key"/> in the settings file (see <see cref="UserSettings"/>). The typed value lives
/// on <see cref="Setting{T}"/>; this base is what the file and generic screens need: the key,
/// the value as stored text, the default, and the change notification.
/// <para>Keys are lower-case words of letters, digits, '-' and '.', such as "music-volume" or
/// "key.slide-up"; they are what the file holds, so a key never changes once shipped.</para>
/// </summary>
public abstract class Setting
{
    protected Setting(string key)
    {
        if (!IsValidKey(key))
            throw new ArgumentException($"'{key}' is not a setting key: use lower-case letters, digits, '-' and '.'.", nameof(key));
        Key = key;
    }

    /// <summary>The name the value is stored under.</summary>
    public string Key { get; }

    /// <summary>The value as the file stores it.</summary>
    public abstract string ValueText { get; }

    /// <summary>True while the value equals the default.</summary>
    public abstract bool IsDefault { get; }

    /// <summary>Raised after every change of the value (not for a write of the same value),
    /// with this setting; on the main thread, from whatever set the value.</summary>
    public event Action<Setting>? Changed;

    /// <summary>Puts the default back (a change like any other).</summary>
    public abstract void Reset();

    /// <summary>Takes a value from the file's text; false, with what is wrong, when the text is
    /// not a value of this setting (the value is then left as it was).</summary>
    public abstract bool TryLoad(string text, out string problem);

    protected void RaiseChanged() => Changed?.Invoke(this);

    private static bool IsValidKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key[0] is '.' or '-')
            return false;
        foreach (var c in key)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '.'))
                return false;
        }
        return true;
    }

    // ---- the kinds of setting ----

    /// <summary>On or off; stored as "true" or "false".</summary>
    public static Setting<bool> Bool(string key, bool defaultValue) =>
        new(key, defaultValue, static v => v ? "true" : "false", static (string text, out bool value) =>
        {
            if (text.Equals("true", StringComparison.OrdinalIgnoreCase))
                value = true;
            else if (text.Equals("false", StringComparison.OrdinalIgnoreCase))
                value = false;
            else
            {
                value = false;
                return false;
            }
            return true;
        });

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> in steps of
    /// <paramref name="step"/> from <paramref name="min"/>: a value set or loaded outside is
    /// clamped, and one between steps goes to the nearest step (halves go up).</summary>
    public static Setting<int> Int(string key, int defaultValue, int min, int max, int step = 1)
    {
        if (max < min)
            throw new ArgumentOutOfRangeException(nameof(max), max, "The largest value is below the smallest.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        int Normalise(int value)
        {
            var clamped = Math.Clamp(value, min, max);
            var steps = ((long)clamped - min + step / 2) / step;
            return (int)Math.Min(max, min + steps * step);
        }
        return new Setting<int>(key, Normalise(defaultValue),
            static v => v.ToString(CultureInfo.InvariantCulture),
            static (string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            Normalise);
    }

    /// <summary>One of a fixed list of values, each stored as its own text (compared without
    /// regard to case when loading). The default must be one of them.</summary>
    public static Setting<T> Choice<T>(string key, T defaultValue, params (T Value, string Text)[] choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        if (choices.Length == 0 || Array.FindIndex(choices, c => EqualityComparer<T>.Default.Equals(c.Value, defaultValue)) < 0)
            throw new ArgumentException("The default must be one of the choices.", nameof(choices));
        var list = (ValueTuple<T, string>[])choices.Clone();
        return new Setting<T>(key, defaultValue,
            v => Array.Find(list, c => EqualityComparer<T>.Default.Equals(c.Item1, v)).Item2 ?? "",
            (string text, out T value) =>
            {
                foreach (var (choice, choiceText) in list)
                {
                    if (string.Equals(choiceText, text, StringComparison.OrdinalIgnoreCase))
                    {
                        value = choice;
                        return true;
                    }
                }
                value = default!;
                return false;
            },
            v => Array.FindIndex(list, c => EqualityComparer<T>.Default.Equals(c.Item1, v)) >= 0
                ? v
                : throw new ArgumentOutOfRangeException(nameof(v), v, $"'{v}' is not a choice of setting '{key}'."));
    }

    /// <summary>A value of an enumeration, stored by its name; numbers, lists ("Up,Down") and
    /// names of no member are refused.</summary>
    public static Setting<T> Enum<T>(string key, T defaultValue) where T : struct, System.Enum =>
        new(key, defaultValue, static v => v.ToString(), static (string text, out T value) =>
            EnumName.TryParse(text, ignoreCase: true, out value));
}
