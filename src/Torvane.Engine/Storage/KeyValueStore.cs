using System.Globalization;
using System.Text;

namespace Torvane.Engine;

/// <summary>
/// Persistent integers by string key, kept in one file (by default
/// <see cref="FileName"/> in <see cref="UserDataPaths.Root"/>), read and written through a
/// <see cref="SavedFile"/>, which decides what happens to a damaged file, one that cannot be
/// read, or something other than a file in its place.
/// <para>Writing: every change is saved at once unless <see cref="AutoSave"/> is off, in which
/// case <see cref="Save"/> writes. A save replaces the file atomically, so a crash at any point
/// leaves either the old file or the new one, never a mix. A save that fails is one warning;
/// the values stay in memory and the old file stays as it was.</para>
/// <para>Reading: a missing file is an empty store. A leftover temporary file (a crash during a
/// save) is discarded, unless the store file itself is missing and the temporary file is whole,
/// in which case it becomes the store. A file that parses badly is damaged: it is renamed aside
/// with a timestamp suffix and the store starts empty. A file that cannot be read (no
/// permission), a directory or a special file in its place is kept as it is with a warning, and
/// the store runs without saving (<see cref="CanSave"/> is false). Opening never throws and never
/// blocks for the file's sake.</para>
/// <para>Format: ASCII text; a header line, one <c>key=value</c> line per entry in ordinal key
/// order, and an <c>end N</c> line with the number of entries, so a truncated file is noticed.
/// In keys, every character outside printable ASCII, and <c>\</c> and <c>=</c>, is written as
/// <c>\uXXXX</c> (its UTF-16 unit), so any key text, even an unpaired surrogate, survives.</para>
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "preferences.txt";

    /// <summary>Suffix of the temporary file a save writes beside the store.</summary>
    public const string TempSuffix = SavedFile.TempSuffix;

    /// <summary>Damaged files are renamed to the store's name plus this plus a timestamp.</summary>
    public const string CorruptSuffix = SavedFile.CorruptSuffix;

    private const string Header = "torvane-store 1";
    private const string Footer = "end ";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly SavedFile file;
    private readonly object gate = new();

    /// <summary>Opens (or starts) the store kept in the file at <paramref name="path"/>.</summary>
    /// <param name="openForReading">How the file is opened for reading (see
    /// <see cref="SavedFile.OpenForReading"/>); a plain read when null.</param>
    public KeyValueStore(string path, Log? log = null, Func<string, Stream>? openForReading = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        file = openForReading is null
            ? new SavedFile(path, "saved values", log ?? Log.Shared)
            : new SavedFile(path, "saved values", log ?? Log.Shared) { OpenForReading = openForReading };
        lock (gate)
        {
            if (!file.Load(bytes => ReadText(bytes) is { } text ? TryParse(text, values) : "it is not a text file"))
                values.Clear();
        }
    }

    /// <summary>Opens the store in the user's data directory.</summary>
    public static KeyValueStore OpenDefault(Log? log = null) => new(Path.Combine(UserDataPaths.Root, FileName), log);

    public string FilePath => file.Path;

    /// <summary>What opening found in the file.</summary>
    public SavedFileState State => file.State;

    /// <summary>False when the file was kept unread (see the type's summary): the values live in
    /// memory only.</summary>
    public bool CanSave => file.CanSave;

    /// <summary>Why nothing is saved, or null while saving works.</summary>
    public string? CannotSaveReason => file.CannotSaveReason;

    /// <summary>When true (the default) every change is saved at once.</summary>
    public bool AutoSave { get; set; } = true;

    /// <summary>True when there are changes not yet saved.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int Count
    {
        get
        {
            lock (gate)
                return values.Count;
        }
    }

    /// <summary>The keys, in ordinal order.</summary>
    public string[] Keys
    {
        get
        {
            lock (gate)
            {
                var keys = values.Keys.ToArray();
                Array.Sort(keys, StringComparer.Ordinal);
                return keys;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value)
                return;
            values[key] = value;
            Changed();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key))
                Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0)
                return;
            values.Clear();
            Changed();
        }
    }

    /// <summary>Writes the store to its file atomically. Returns false when it could not (the
    /// first failure in a row is logged) or when saving is off (<see cref="CanSave"/>).</summary>
    public bool Save()
    {
        lock (gate)
        {
            if (!file.Save(Encoding.ASCII.GetBytes(Serialize(values))))
                return false;
            HasUnsavedChanges = false;
            return true;
        }
    }

    private void Changed()
    {
        HasUnsavedChanges = true;
        if (AutoSave)
            Save();
    }

    /// <summary>The file's text, or null when it is not ASCII (so not a store file).</summary>
    private static string? ReadText(byte[] bytes)
    {
        foreach (var b in bytes)
        {
            if (b > 0x7F)
                return null;
        }
        return Encoding.ASCII.GetString(bytes);
    }

    internal static string Serialize(Dictionary<string, int> entries)
    {
        var keys = entries.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var text = new StringBuilder(32 + keys.Length * 24);
        text.Append(Header).Append('\n');
        foreach (var key in keys)
        {
            EscapeKey(key, text);
            text.Append('=').Append(entries[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        text.Append(Footer).Append(keys.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    /// <summary>Parses a whole store file into <paramref name="into"/>; returns what is wrong
    /// with it, or null when it is sound.</summary>
    internal static string? TryParse(string text, Dictionary<string, int> into)
    {
        if (!text.EndsWith('\n'))
            return "it does not end with a complete line";
        var lines = text[..^1].Split('\n');
        if (lines.Length < 2 || lines[0] != Header)
            return "it does not start with the store's header";
        var last = lines[^1];
        if (!last.StartsWith(Footer, StringComparison.Ordinal) || !TryParseInt(last.AsSpan(Footer.Length), out var count))
            return "its end line is missing";
        if (count != lines.Length - 2)
            return $"it should hold {count} entries but holds {lines.Length - 2}";
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var line = lines[i];
            var equals = line.LastIndexOf('=');
            if (equals < 0 || !TryUnescapeKey(line.AsSpan(0, equals), out var key) || !TryParseInt(line.AsSpan(equals + 1), out var value))
                return $"line {i + 1} is not an entry";
            into[key] = value;
        }
        return null;
    }

    private static void EscapeKey(string key, StringBuilder text)
    {
        foreach (var c in key)
        {
            if (c is >= ' ' and <= '~' and not '\\' and not '=')
                text.Append(c);
            else
                text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
    }

    private static bool TryUnescapeKey(ReadOnlySpan<char> escaped, out string key)
    {
        var text = new StringBuilder(escaped.Length);
        for (var i = 0; i < escaped.Length; i++)
        {
            var c = escaped[i];
            if (c == '\\')
            {
                if (i + 5 >= escaped.Length || escaped[i + 1] != 'u'
                    || !ushort.TryParse(escaped.Slice(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit))
                {
                    key = "";
                    return false;
                }
                text.Append((char)unit);
                i += 5;
                continue;
            }
            if (c is < ' ' or > '~' or '=')
            {
                key = "";
                return false;
            }
            text.Append(c);
        }
        key = text.ToString();
        return true;
    }

    private static bool TryParseInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        if (text.IsEmpty || text[0] == '+' || char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]))
            return false;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
