using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Every ended run, oldest first, kept in <see cref="FileName"/> in the user's data directory:
/// one <see cref="RunRecord"/> a line. The file only grows: a new run is one more line, and the
/// lines before it are written back exactly as they were read (through <see cref="SavedFile"/>,
/// so the file is replaced atomically and a crash never leaves half a line). A line that cannot
/// be read (cut short, altered, written by hand) costs only itself: it is skipped, counted in
/// <see cref="DamagedLines"/>, reported once in the log, and kept in the file as it was.
/// </summary>
public sealed class RunHistory
{
    public const string FileName = "history.jsonl";

    private const long MaxBytes = 64L * 1024 * 1024;

    private readonly SavedFile? file;
    private readonly Log log;
    private readonly List<RunRecord> runs = new();
    private byte[] bytes = [];
    private bool loaded;

    /// <summary>A history kept at <paramref name="path"/>; null keeps it in memory only.</summary>
    public RunHistory(string? path, Log log)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        if (path is not null)
            file = new SavedFile(path, "records of past runs", log, MaxBytes);
    }

    public string? Path => file?.Path;

    /// <summary>The ended runs, oldest first (read from the file on first use).</summary>
    public IReadOnlyList<RunRecord> Runs
    {
        get
        {
            Load();
            return runs;
        }
    }

    /// <summary>Lines of the file that could not be read as a run.</summary>
    public int DamagedLines { get; private set; }

    /// <summary>Adds <paramref name="record"/> at the end, in memory and in the file.</summary>
    public void Append(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Load();
        runs.Add(record);
        var line = Encoding.UTF8.GetBytes(record.ToJsonLine() + "\n");
        var separator = bytes.Length > 0 && bytes[^1] != (byte)'\n' ? 1 : 0;
        var grown = new byte[bytes.Length + separator + line.Length];
        bytes.CopyTo(grown, 0);
        if (separator == 1)
            grown[bytes.Length] = (byte)'\n';
        line.CopyTo(grown, bytes.Length + separator);
        bytes = grown;
        file?.Save(bytes);
    }

    private void Load()
    {
        if (loaded)
            return;
        loaded = true;
        if (file is null)
            return;
        // NOTE: a history is never damaged as a whole, only line by line: every file that reads
        // is taken, and its unreadable lines are skipped but kept.
        file.Load(data =>
        {
            bytes = data;
            return null;
        });
        // A file saved by a text editor may start with a byte-order mark.
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var text = Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0)
                continue;
            if (RunRecord.FromJsonLine(line) is { } record)
                runs.Add(record);
            else
                DamagedLines++;
        }
        if (DamagedLines > 0)
            log.Warning($"The run history '{file.Path}' has {DamagedLines} line(s) that cannot be read; they are skipped and kept as they are.");
    }
}
