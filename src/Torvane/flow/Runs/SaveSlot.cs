using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Where the run being played is saved: one file (<see cref="FileName"/>) in the user's data
/// directory, and beside it the save before the last one (<see cref="BackupSuffix"/>). Each save
/// is written atomically through <see cref="SavedFile"/> (a temporary file flushed to disk, then
/// renamed over the save), after the previous save has been written, the same way, as the
/// backup; a process killed at any moment leaves the last whole save, the one before it, or both.
/// <para>Opening (<see cref="Open"/>) reads and checks the save: a sound one can be continued;
/// one that is damaged, of an unknown version or naming content the game no longer has is moved
/// aside (its name + ".unusable-" + the UTC time), and the backup is tried in its place; what was
/// wrong is kept in <see cref="Problem"/>, in words for the menu.</para>
/// <para>Writes run in order on a worker thread, so the turn never waits for the disk;
/// <see cref="Flush"/> waits for them (the game flushes before it exits).</para>
/// </summary>
public sealed class SaveSlot
{
    public const string FileName = "run.save";
    public const string BackupSuffix = ".previous";
    public const string AsideSuffix = ".unusable-";

    private const long MaxBytes = 4 * 1024 * 1024;

    // How the log names each of the two files.
    private const string MainDescription = "records of the saved run";
    private const string BackupDescription = "records of the saved run's backup";

    private readonly Log log;
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    private byte[]? previous;
    private SavedFile? file;

    /// <param name="background">Write on a worker thread (the game); false writes at once (tests, tools).</param>
    public SaveSlot(string path, Log log, bool background = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        Background = background;
    }

    public string Path { get; }

    public string BackupPath => Path + BackupSuffix;

    public bool Background { get; }

    /// <summary>What was wrong with the save found by the last <see cref="Open"/>, in plain words; null when nothing was.</summary>
    public string? Problem { get; private set; }

    /// <summary>The run the last <see cref="Open"/> found to continue, until a run is saved or
    /// the save removed.</summary>
    public SavedRun? Found { get; private set; }

    /// <summary>
    /// Reads the save (after any writes still under way), checks it against
    /// <paramref name="content"/> and returns the run to continue, or null when there is none
    /// that can be. Never throws for the file's sake.
    /// </summary>
    public SavedRun? Open(RunContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Flush();
        Problem = null;
        Found = null;
        var main = Load(Path, MainDescription, content, out var mainProblem, out var mainBytes, out var mainKept);
        if (main is not null)
        {
            previous = mainBytes;
            return Found = main;
        }
        if (mainKept)
        {
            // A save that cannot be read is not replaced by its backup, which is older.
            Problem = $"The saved run cannot be read: {mainProblem}.";
            return null;
        }
        var backup = Load(BackupPath, BackupDescription, content, out var backupProblem, out var backupBytes, out _);
        if (mainProblem is not null)
        {
            Problem = backup is not null
                ? $"The saved run could not be continued: {mainProblem}. It goes on from the turn before, kept as a backup."
                : $"The saved run could not be continued: {mainProblem}. It was set aside, and the game starts without it.";
        }
        else if (backupProblem is not null)
            Problem = $"The saved run's backup could not be used: {backupProblem}. It was set aside.";
        if (backup is null)
            return null;
        // The backup becomes the save, so the next turn's backup is this one.
        previous = backupBytes;
        Enqueue(() => MainFile().Save(backupBytes!));
        return Found = backup;
    }

    /// <summary>Saves <paramref name="bytes"/> (a whole saved run), keeping the save it replaces as the backup.</summary>
    public void Write(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var before = previous;
        previous = bytes;
        Found = null;
        Enqueue(() =>
        {
            if (before is not null)
                WriteBackup(before);
            else
                DeleteFile(BackupPath);
            MainFile().Save(bytes);
        });
    }

    /// <summary>Removes the save and its backup: the run has ended.</summary>
    public void Delete()
    {
        previous = null;
        Found = null;
        Enqueue(() =>
        {
            DeleteFile(Path);
            DeleteFile(Path + SavedFile.TempSuffix);
            DeleteFile(BackupPath);
            DeleteFile(BackupPath + SavedFile.TempSuffix);
        });
    }

    /// <summary>Moves the save and its backup aside (a save the dungeon could not put back).</summary>
    public void SetAside()
    {
        previous = null;
        Found = null;
        Enqueue(() =>
        {
            foreach (var path in (ReadOnlySpan<string>)[Path, BackupPath])
            {
                if (FileProbe.KindOf(path) == FileKind.Regular && SavedFile.MoveAside(path, AsideSuffix) is { } aside)
                    log.Warning($"Moved the saved run '{path}' aside to '{aside}'.");
            }
        });
    }

    /// <summary>Waits for the writes under way.</summary>
    public void Flush()
    {
        Task wait;
        lock (gate)
            wait = tail;
        try
        {
            wait.Wait();
        }
        catch (AggregateException exception)
        {
            log.Warning($"Saving the run failed: {exception.InnerException?.Message}");
        }
    }

    private void Enqueue(Action write)
    {
        void Guarded()
        {
            try
            {
                write();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The saved run could not be written to '{Path}': {exception.Message}");
            }
        }

        if (!Background)
        {
            Guarded();
            return;
        }
        lock (gate)
            tail = tail.ContinueWith(_ => Guarded(), CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
    }

    private SavedFile MainFile() => file ??= FileAt(Path, MainDescription);

    private void WriteBackup(byte[] bytes) => FileAt(BackupPath, BackupDescription).Save(bytes);

    private SavedFile FileAt(string path, string description) => new(path, description, log, MaxBytes, AsideSuffix);

    private SavedRun? Load(string path, string description, RunContent content, out string? problem, out byte[]? bytes, out bool kept)
    {
        SavedRun? run = null;
        string? why = null;
        byte[]? read = null;
        var saved = FileAt(path, description);
        saved.Load(data =>
        {
            try
            {
                run = RunSaveFormat.Read(data, content);
                read = data;
                return null;
            }
            catch (RunSaveException exception)
            {
                why = exception.Message;
                return exception.Message;
            }
        });
        if (path == Path)
            file = saved;
        kept = saved.State == SavedFileState.Kept;
        if (kept)
            why = $"{saved.CannotSaveReason}; it is left as it is, and this session saves no run";
        problem = why;
        bytes = read;
        return run;
    }

    private static void DeleteFile(string path)
    {
        if (FileProbe.KindOf(path) == FileKind.Regular)
            File.Delete(path);
    }
}
