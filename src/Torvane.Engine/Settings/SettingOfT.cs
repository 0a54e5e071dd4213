namespace Torvane.Engine;

/// <summary>Reads a setting's value from its stored text; false when the text is none.</summary>
public delegate bool SettingParser<T>(string text, out T value);

/// <summary>
/// A setting of type <typeparamref name="T"/>: its <see cref="Value"/>, the <see cref="Default"/>,
/// and how the value is written to and read from the settings file. Make one with the kinds on
/// <see cref="Setting"/> (<see cref="Setting.Bool"/>, <see cref="Setting.Int"/>,
/// <see cref="Setting.Choice{T}"/>, <see cref="Setting.Enum{T}"/>) or with this constructor.
/// <para>Every write goes through the setting's normalisation (a range clamps, steps snap), and
/// only a write that changes the value raises <see cref="Setting.Changed"/>. Reading and writing
/// allocate nothing.</para>
/// </summary>
public sealed class Setting<T> : Setting
{
    private readonly Func<T, string> format;
    private readonly SettingParser<T> parse;
    private readonly Func<T, T>? normalise;
    private T value;
    private T sessionValue = default!;
    private bool overridden;

    public Setting(string key, T defaultValue, Func<T, string> format, SettingParser<T> parse, Func<T, T>? normalise = null)
        : base(key)
    {
        this.format = format ?? throw new ArgumentNullException(nameof(format));
        this.parse = parse ?? throw new ArgumentNullException(nameof(parse));
        this.normalise = normalise;
        Default = normalise is null ? defaultValue : normalise(defaultValue);
        value = Default;
    }

    public T Default { get; }

    /// <summary>The value in force: the one chosen, or the value given to
    /// <see cref="OverrideForSession"/> until the next write.</summary>
    public T Value
    {
        get => overridden ? sessionValue : value;
        set
        {
            var next = normalise is null ? value : normalise(value);
            var before = Value;
            overridden = false;
            this.value = next;
            if (!EqualityComparer<T>.Default.Equals(before, next))
                RaiseChanged();
        }
    }

    /// <summary>The value kept in the file, which an override for the session leaves alone.</summary>
    public T StoredValue => value;

    /// <summary>True while a value given for this session only is in force.</summary>
    public bool IsOverridden => overridden;

    /// <summary>Puts <paramref name="sessionValue"/> in force without keeping it (a command-line
    /// choice for one start): the file keeps the chosen value, and the next write of
    /// <see cref="Value"/> ends the override.</summary>
    public void OverrideForSession(T sessionValue)
    {
        var next = normalise is null ? sessionValue : normalise(sessionValue);
        var before = Value;
        this.sessionValue = next;
        overridden = true;
        if (!EqualityComparer<T>.Default.Equals(before, next))
            RaiseChanged();
    }

    public override string ValueText => format(value);

    public override bool IsDefault => EqualityComparer<T>.Default.Equals(value, Default);

    /// <summary>The text <paramref name="candidate"/> would be stored as.</summary>
    public string Format(T candidate) => format(candidate);

    public override void Reset() => Value = Default;

    public override bool TryLoad(string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        T parsed;
        try
        {
            if (text.Length == 0 || !parse(text, out parsed))
            {
                problem = $"'{text}' is not a value of {Key}";
                return false;
            }
            if (normalise is not null)
                parsed = normalise(parsed);
        }
        catch (ArgumentException)
        {
            problem = $"'{text}' is not a value of {Key}";
            return false;
        }
        Value = parsed;
        problem = "";
        return true;
    }

    public override string ToString() => $"{Key} = {format(Value)}";
}
