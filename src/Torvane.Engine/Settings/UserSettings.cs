using System.Text;

namespace Torvane.Engine;

/// <summary>
/// The player's settings: a list of typed <see cref="Setting"/>s, told apart by key, and (once
/// <see cref="Open"/> has run) the file that keeps them.
/// <para>Adding a setting: a game derives its own settings class and adds each setting in its
/// constructor, before the file is opened:</para>
/// <code>
/// public Setting&lt;bool&gt; ConfirmMoves { get; }
/// …
/// ConfirmMoves = Add(Setting.Bool("confirm-moves", false));
/// </code>
/// <para>That is all: the value is read from the file when it opens, written back whenever it
/// changes, kept at its default when the file lacks it or holds a value it cannot take, and
/// shown by the state dump. Read <c>Value</c> where it is needed, or listen to
/// <see cref="Setting.Changed"/> to apply it as it changes.</para>
/// <para>The file (<see cref="FileName"/> in the user data directory) is text: a comment header
/// and one <c>key = value</c> line per setting, in the order they were added. Lines of keys this
/// version does not know are kept as they are, so an older version does not lose a newer one's
/// settings. Each change writes the whole file at once, atomically (<see cref="AtomicFile"/>).</para>
/// <para>Faults (the file is a <see cref="SavedFile"/>): a missing file means the defaults. A
/// file that cannot be read (permissions, a lock), or a directory or pipe in its place, is
/// reported once and left alone; the defaults are used and nothing is written this session. A
/// file that is read but is not a settings file (not text, or a line that is no
/// <c>key = value</c>) is damaged: it is reported once, moved aside to its name plus
/// <see cref="DamagedSuffix"/> and a timestamp, and the defaults are used. A value one setting
/// cannot take is reported once, and that setting keeps its default. A write that fails is
/// reported once (until one succeeds again); the values stay in force. Nothing here throws or
/// blocks for the file's sake.</para>
/// <para>Main thread only.</para>
/// </summary>
public class UserSettings
{
    public const string FileName = "settings.txt";

    /// <summary>Damaged files are renamed to the file's name plus this plus a timestamp.</summary>
    public const string DamagedSuffix = ".damaged-";

    private const string Header = "# Torvane settings: written by the game whenever one changes.";
    private const long MaxFileBytes = 1024 * 1024;

    private readonly List<Setting> settings = new();
    private readonly List<(string Key, string Text)> unknown = new();
    private Log log = Log.Shared;
    private SavedFile? file;
    private bool loading;

    /// <summary>Raised after any setting changed, with the setting.</summary>
    public event Action<Setting>? Changed;

    /// <summary>Every setting, in the order they were added.</summary>
    public IReadOnlyList<Setting> All => settings;

    /// <summary>The file the settings are kept in; null while they live in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Adds <paramref name="setting"/>; returns it, so a constructor can keep it.</summary>
    /// <exception cref="ArgumentException">A setting with the same key is there already.</exception>
    protected T Add<T>(T setting) where T : Setting
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (Find(setting.Key) is not null)
            throw new ArgumentException($"There is a setting '{setting.Key}' already.", nameof(setting));
        settings.Add(setting);
        setting.Changed += OnSettingChanged;
        return setting;
    }

    /// <summary>The setting kept under <paramref name="key"/>, or null.</summary>
    public Setting? Find(string key)
    {
        foreach (var setting in settings)
            if (setting.Key == key)
                return setting;
        return null;
    }

    /// <summary>Puts every default back.</summary>
    public void ResetAll()
    {
        foreach (var setting in settings)
            setting.Reset();
    }

    /// <summary>Reads the settings from the file at <paramref name="path"/> (see the class
    /// summary for the faults) and keeps them there from now on; <paramref name="log"/> hears of
    /// every fault.</summary>
    public void Open(string path, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.log = log ?? Log.Shared;
        file = new SavedFile(path, "settings", this.log, MaxFileBytes, DamagedSuffix);
        FilePath = file.Path;
        loading = true;
        try
        {
            file.Load(Load);
        }
        finally
        {
            loading = false;
        }
    }

    /// <summary>Writes every setting to the file now; false (reported once) when it could not.
    /// With no file open there is nothing to write, and it returns true.</summary>
    public bool Save() => file is null || file.Save(Encoding.UTF8.GetBytes(Serialize()));

    /// <summary>The file's text for the settings as they stand.</summary>
    public string Serialize()
    {
        var text = new StringBuilder(64 + settings.Count * 32);
        text.Append(Header).Append('\n');
        foreach (var setting in settings)
            text.Append(setting.Key).Append(" = ").Append(setting.ValueText).Append('\n');
        foreach (var (key, value) in unknown)
            text.Append(key).Append(" = ").Append(value).Append('\n');
        return text.ToString();
    }

    private void OnSettingChanged(Setting setting)
    {
        if (!loading)
            Save();
        Changed?.Invoke(setting);
    }

    /// <summary>Takes the settings from the file's bytes; what is wrong with them when they are
    /// no settings file (the file is then damaged), null otherwise.</summary>
    private string? Load(byte[] bytes)
    {
        if (!TryDecode(bytes, out var text))
            return "it is not text";
        var entries = new List<(string Key, string Value)>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            var equals = line.IndexOf('=');
            var key = equals > 0 ? line[..equals].Trim() : "";
            if (key.Length == 0 || key.Any(char.IsWhiteSpace))
                return $"line {i + 1} is not 'key = value'";
            entries.Add((key, line[(equals + 1)..].Trim()));
        }

        var refused = new List<string>();
        foreach (var (key, value) in entries)
        {
            var setting = Find(key);
            if (setting is null)
            {
                unknown.RemoveAll(u => u.Key == key);
                unknown.Add((key, value));
            }
            else if (!setting.TryLoad(value, out var problem))
                refused.Add(problem);
        }
        if (refused.Count > 0)
            log.Warning($"The settings file '{FilePath}' holds values the game cannot take ({string.Join("; ", refused)}); those settings keep their defaults.");
        return null;
    }

    private static bool TryDecode(byte[] bytes, out string text)
    {
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        foreach (var c in text)
        {
            if (char.IsControl(c) && c is not ('\n' or '\r' or '\t'))
                return false;
        }
        return true;
    }
}
