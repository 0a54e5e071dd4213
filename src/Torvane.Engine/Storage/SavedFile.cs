using System.Globalization;

namespace Torvane.Engine;

/// <summary>
/// One small file of the user's data directory that the game reads whole when it starts and
/// rewrites whole on every save: the saved values, and any other file kept the same way (a
/// settings file uses it as it stands). It decides once, at <see cref="Load"/>, what to do
/// with what it finds, so that no file is lost and nothing blocks:
/// <list type="bullet">
/// <item>nothing there: start empty; the first save makes the file;</item>
/// <item>a file that reads and parses: its content is taken; saves replace it;</item>
/// <item>a file that reads but does not parse (<b>damaged</b>): an error, the file is renamed
/// aside (its name + <see cref="CorruptSuffix"/> + the UTC time) and the game starts empty; if
/// it cannot be moved it is kept and saving is off;</item>
/// <item>a file that <b>cannot be read</b> (no permission, an I/O error): a warning, the file is
/// kept as it is and saving is off for this session, since a save would replace what could not
/// be read;</item>
/// <item>a directory, named pipe or device in its place: a warning, it is left alone and saving
/// is off (it is never opened, so a pipe cannot block the start);</item>
/// <item>the temporary file of an interrupted save: taken as the file when the file itself is
/// missing and the temporary file parses, discarded otherwise.</item>
/// </list>
/// Saves are atomic (<see cref="AtomicFile"/>). A failed save is one warning; later failures
/// stay quiet until a save works again. Not safe for concurrent use: callers serialise.
/// </summary>
public sealed class SavedFile
{
    /// <summary>Suffix of the temporary file a save writes beside the file.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>A damaged file is renamed to its name plus this (unless another suffix is
    /// given) plus a UTC timestamp.</summary>
    public const string CorruptSuffix = ".corrupt-";

    private readonly Log log;
    private readonly string description;
    private readonly long maxBytes;
    private readonly string damagedSuffix;
    private bool saveFailing;

    /// <param name="path">The file.</param>
    /// <param name="description">What the file holds, for messages ("saved values").</param>
    /// <param name="log">Where warnings and errors go.</param>
    /// <param name="maxBytes">A larger file is not one of ours: it counts as damaged.</param>
    /// <param name="damagedSuffix">What a damaged file's new name adds to its name, before the
    /// timestamp; <see cref="CorruptSuffix"/> when null.</param>
    public SavedFile(string path, string description, Log log, long maxBytes = 16 * 1024 * 1024, string? damagedSuffix = null)
    {
        this.damagedSuffix = damagedSuffix ?? CorruptSuffix;
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(description);
        Path = System.IO.Path.GetFullPath(path);
        this.description = description;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.maxBytes = maxBytes;
    }

    public string Path { get; }

    public string TempPath => Path + TempSuffix;

    /// <summary>False when <see cref="Load"/> kept a file it could not use, or found something
    /// other than a file in its place: saves then do nothing and return false.</summary>
    public bool CanSave => CannotSaveReason is null;

    /// <summary>Why saving is off, or null while it is on.</summary>
    public string? CannotSaveReason { get; private set; }

    /// <summary>What <see cref="Load"/> found.</summary>
    public SavedFileState State { get; private set; } = SavedFileState.Missing;

    /// <summary>Reads the file and hands its bytes to <paramref name="parse"/>, which returns
    /// null when they are sound (and keeps what it read) or what is wrong with them. Returns
    /// true when the content was taken; on false the caller starts empty (and drops anything
    /// <paramref name="parse"/> kept). Never throws for the file's sake.</summary>
    public bool Load(Func<byte[], string?> parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        CannotSaveReason = null;
        RecoverTemp(parse);
        var read = Read(Path);
        switch (read.Kind)
        {
            case ReadKind.Missing:
                State = SavedFileState.Missing;
                return false;
            case ReadKind.NotAFile:
                State = SavedFileState.Kept;
                StopSaving($"'{Path}' is {read.Problem}, not a file");
                log.Warning($"The {description} cannot be read: {CannotSaveReason}. It is left alone, and nothing is saved this session.");
                return false;
            case ReadKind.Unreadable:
                State = SavedFileState.Kept;
                StopSaving($"'{Path}' cannot be read ({read.Problem})");
                log.Warning($"The {description} cannot be read: {CannotSaveReason}. The file is kept as it is, and nothing is saved this session.");
                return false;
        }
        var problem = read.Kind == ReadKind.TooLarge ? read.Problem : parse(read.Bytes!);
        if (problem is null)
        {
            State = SavedFileState.Loaded;
            return true;
        }
        State = SavedFileState.Damaged;
        var aside = MoveAside(Path, damagedSuffix);
        if (aside is null)
        {
            StopSaving($"the damaged file '{Path}' could not be moved aside");
            log.Error($"The {description} in '{Path}' are damaged ({problem}) and could not be moved aside; the file is kept, the game starts without them and nothing is saved this session.");
        }
        else
        {
            log.Error($"The {description} in '{Path}' are damaged ({problem}); moved the file to '{aside}' and starting without them.");
        }
        return false;
    }

    /// <summary>Replaces the file with <paramref name="bytes"/> atomically. False when saving is
    /// off or the write failed (the first failure in a row is logged as a warning); the old file
    /// is then as it was.</summary>
    public bool Save(ReadOnlySpan<byte> bytes)
    {
        if (!CanSave)
            return false;
        try
        {
            AtomicFile.Write(Path, bytes, TempPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (!saveFailing)
                log.Warning($"The {description} could not be saved to '{Path}' ({exception.Message}); the game goes on and saves again at the next change.");
            saveFailing = true;
            return false;
        }
        if (saveFailing)
            log.Info($"The {description} are saved to '{Path}' again.");
        saveFailing = false;
        return true;
    }

    private void StopSaving(string reason) => CannotSaveReason = reason;

    private void RecoverTemp(Func<byte[], string?> parse)
    {
        var temp = TempPath;
        var tempKind = FileProbe.KindOf(temp);
        if (tempKind == FileKind.Missing)
            return;
        if (tempKind != FileKind.Regular)
        {
            StopSaving($"'{temp}', where saves are written first, is {FileProbe.Describe(tempKind)}");
            log.Warning($"The {description} cannot be saved: {CannotSaveReason}. It is left alone, and nothing is saved this session.");
            return;
        }
        try
        {
            if (FileProbe.KindOf(Path) == FileKind.Missing && Read(temp) is { Kind: ReadKind.Read } read && parse(read.Bytes!) is null)
            {
                File.Move(temp, Path);
                log.Warning($"Recovered the {description} from the finished save '{temp}'.");
                return;
            }
            File.Delete(temp);
            log.Warning($"Discarded the unfinished save '{temp}' of the {description}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not clear the unfinished save '{temp}' of the {description}: {exception.Message}");
        }
    }

    /// <summary>Renames <paramref name="path"/> to its name plus <paramref name="suffix"/> and
    /// the UTC time, a name no file has yet; the new path, or null when it could not be moved.</summary>
    public static string? MoveAside(string path, string suffix = CorruptSuffix)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + suffix + stamp;
        for (var n = 1; FileProbe.KindOf(target) != FileKind.Missing; n++)
            target = path + suffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private enum ReadKind
    {
        Missing,
        Read,
        TooLarge,
        NotAFile,
        Unreadable,
    }

    private readonly record struct ReadResult(ReadKind Kind, byte[]? Bytes = null, string? Problem = null);

    private ReadResult Read(string path)
    {
        var kind = FileProbe.KindOf(path);
        if (kind == FileKind.Missing)
            return new(ReadKind.Missing);
        if (kind != FileKind.Regular)
            return new(ReadKind.NotAFile, Problem: FileProbe.Describe(kind));
        try
        {
            using var stream = OpenForReading(path);
            if (stream.Length > maxBytes)
                return new(ReadKind.TooLarge, Problem: $"it is {stream.Length} bytes, larger than such a file ever is ({maxBytes})");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return new(ReadKind.Read, bytes);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(ReadKind.Missing);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return new(ReadKind.Unreadable, Problem: exception.Message);
        }
    }

    /// <summary>Opens a file of this kind for reading (the file and the temporary file); a
    /// plain shared read by default. Tests replace it to see, say, a file without read
    /// permission, which a process run as root cannot otherwise meet.</summary>
    public Func<string, Stream> OpenForReading { get; init; } =
        static path => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
}
