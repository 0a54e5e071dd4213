using System.Globalization;
using System.Text;

namespace Torvane.Engine;

/// <summary>
/// Persistent integers by string key, kept in one file (by default
/// <see cref="FileName"/> in <see cref="UserDataPaths.Root"/>).
/// <para>Writing: every change is saved at once unless <see cref="AutoSave"/> is off, in which
/// case <see cref="Save"/> writes. A save writes the whole store to a temporary file beside the
/// store, flushes it to disk and then renames it over the store, so a crash at any point leaves
/// either the old file or the new one, never a mix. A save that fails is logged; the values stay
/// in memory and the old file stays as it was.</para>
/// <para>Reading: a missing file is an empty store. A leftover temporary file (a crash during a
/// save) is discarded, unless the store file itself is missing and the temporary file is whole,
/// in which case it becomes the store. A file that cannot be read or parsed is logged, renamed
/// aside with a timestamp suffix, and the store starts empty. Opening never throws for the
/// file's sake.</para>
/// <para>Format: ASCII text; a header line, one <c>key=value</c> line per entry in ordinal key
/// order, and an <c>end N</c> line with the number of entries, so a truncated file is noticed.
/// In keys, every character outside printable ASCII, and <c>\</c> and <c>=</c>, is written as
/// <c>\uXXXX</c> (its UTF-16 unit), so any key text, even an unpaired surrogate, survives.</para>
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "preferences.txt";

    /// <summary>Suffix of the temporary file a save writes beside the store.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Files that could not be read are renamed to the store's name plus this plus a timestamp.</summary>
    public const string CorruptSuffix = ".corrupt-";

    private const string Header = "torvane-store 1";
    private const string Footer = "end ";
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly object gate = new();

    /// <summary>Opens (or starts) the store kept in the file at <paramref name="path"/>.</summary>
    public KeyValueStore(string path, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        this.log = log ?? Log.Shared;
        Load();
    }

    /// <summary>Opens the store in the user's data directory.</summary>
    public static KeyValueStore OpenDefault(Log? log = null) => new(Path.Combine(UserDataPaths.Root, FileName), log);

    public string FilePath { get; }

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

    /// <summary>Writes the store to its file atomically. Returns false (and logs) if it could not.</summary>
    public bool Save()
    {
        lock (gate)
        {
            var temp = FilePath + TempSuffix;
            try
            {
                AtomicFile.Write(FilePath, Encoding.ASCII.GetBytes(Serialize(values)), temp);
                HasUnsavedChanges = false;
                return true;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                log.Error($"Could not save the key-value store to '{FilePath}': {exception.Message}");
                return false;
            }
        }
    }

    private void Changed()
    {
        HasUnsavedChanges = true;
        if (AutoSave)
            Save();
    }

    private void Load()
    {
        var temp = FilePath + TempSuffix;
        try
        {
            if (File.Exists(temp))
                RecoverTemp(temp);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not clear the unfinished save '{temp}': {exception.Message}");
        }

        if (!File.Exists(FilePath))
            return;
        string? problem;
        try
        {
            problem = ReadText(FilePath) is { } text ? TryParse(text, values) : "it is not a text file";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problem = "it could not be read: " + exception.Message;
        }
        if (problem is null)
            return;
        values.Clear();
        var aside = MoveAside();
        log.Error(aside is null
            ? $"The key-value store '{FilePath}' is unusable ({problem}) and could not be moved aside; starting empty."
            : $"The key-value store '{FilePath}' is unusable ({problem}); moved it to '{aside}' and starting empty.");
    }

    private void RecoverTemp(string temp)
    {
        if (!File.Exists(FilePath))
        {
            string? problem;
            try
            {
                problem = ReadText(temp) is { } text
                    ? TryParse(text, new Dictionary<string, int>(StringComparer.Ordinal))
                    : "it is not a text file";
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                problem = exception.Message;
            }
            if (problem is null)
            {
                File.Move(temp, FilePath);
                log.Warning($"Recovered the key-value store from the finished save '{temp}'.");
                return;
            }
        }
        File.Delete(temp);
        log.Warning($"Discarded the unfinished save '{temp}' of the key-value store.");
    }

    private string? MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + CorruptSuffix + stamp;
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = FilePath + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The file's text, or null when it is not ASCII (so not a store file).</summary>
    private static string? ReadText(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
            throw new IOException($"it is larger than {MaxFileBytes} bytes");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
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
