using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Every ended run, oldest first, kept in <see cref="FileName"/> in the user's data directory:
/// one <see cref="RunRecord"/> a line. The file only grows, however long: a new run is one line
/// added at its end and flushed to disk (<see cref="LineFile"/>), so an append costs the same at
/// the ten-thousandth run as at the first, and a crash can at most leave the last line torn.
/// Reading streams through the file a line at a time and keeps only what the game shows of it
/// (<see cref="Tally"/>: the figures of all runs and the last runs whole), so memory does not
/// grow with the file.
/// <para>A line that cannot be read (cut short, altered, written by hand, absurdly long) costs
/// only itself: it is skipped, counted in <see cref="DamagedLines"/>, reported once in the log,
/// and kept in the file as it was. A file that cannot be read is reported and left as it is; runs
/// that end meanwhile are still added to it when it can be written. Not safe for concurrent use.</para>
/// </summary>
public sealed class RunHistory
{
    public const string FileName = "history.jsonl";

    /// <summary>The longest line read as a run; a record is a few kilobytes.</summary>
    public const int MaxLineBytes = 1024 * 1024;

    private readonly string? path;
    private readonly Log log;
    private readonly RunTally tally = new();
    private int damagedLines;
    private bool loaded;
    private bool appendFailing;

    /// <summary>A history kept at <paramref name="path"/>; null keeps it in memory only.</summary>
    public RunHistory(string? path, Log log)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.path = path is null ? null : System.IO.Path.GetFullPath(path);
        loaded = path is null;
    }

    /// <summary>What the history tells: every run's figures and the last runs (read from the
    /// file on first use).</summary>
    public RunTally Tally
    {
        get
        {
            Load();
            return tally;
        }
    }

    /// <summary>Lines of the file that could not be read as a run.</summary>
    public int DamagedLines
    {
        get
        {
            Load();
            return damagedLines;
        }
    }

    /// <summary>Adds <paramref name="record"/> at the end, in the file and in what the history
    /// tells. A failed write is one warning; the run is still counted this session.</summary>
    public void Append(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var written = path is not null && Write(record);
        // NOTE: a history not read yet reads this line with the rest when it is (the autoplay,
        // which records thousands of runs, never reads it); a run that could not be written is
        // counted now.
        if (!written)
            Load();
        if (loaded)
            tally.Add(record);
    }

    private bool Write(RunRecord record)
    {
        try
        {
            LineFile.Append(path!, Encoding.UTF8.GetBytes(record.ToJsonLine()));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (!appendFailing)
                log.Warning($"The run could not be added to the run history '{path}' ({exception.Message}); the game goes on and adds the next one again.");
            appendFailing = true;
            return false;
        }
        if (appendFailing)
            log.Info($"Runs are added to the run history '{path}' again.");
        appendFailing = false;
        return true;
    }

    private void Load()
    {
        if (loaded)
            return;
        loaded = true;
        Read(path!);
        if (damagedLines > 0)
            log.Warning($"The run history '{path}' has {damagedLines} line(s) that cannot be read; they are skipped and kept as they are.");
    }

    private void Read(string file)
    {
        // Opening a named pipe would block until someone writes to it.
        var kind = FileProbe.KindOf(file);
        if (kind == FileKind.Missing)
            return;
        if (kind != FileKind.Regular)
        {
            log.Warning($"The run history cannot be read: '{file}' is {FileProbe.Describe(kind)}, not a file. It is left alone.");
            return;
        }
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            var lines = new LineReader(stream, MaxLineBytes);
            while (lines.Next(out var line))
            {
                // A file saved by a text editor may start with a byte-order mark.
                if (lines.LineNumber == 1 && line.Span.StartsWith("\uFEFF"u8))
                    line = line[3..];
                if (lines.Overlong)
                    damagedLines++;
                else if (!IsBlank(line.Span))
                {
                    if (RunRecord.FromJsonLine(line) is { } record)
                        tally.Add(record);
                    else
                        damagedLines++;
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            log.Warning($"The run history '{file}' cannot be read ({exception.Message}); it is kept as it is, and RECORDS shows only what could be read.");
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> line) => line.Trim(" \t\r"u8).IsEmpty;
}
