using System.Runtime.CompilerServices;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Where a world keeps its runs: the save of the run being played (<see cref="Saves"/>) and the
/// history of ended runs (<see cref="History"/>). The desktop game keeps both in the user's data
/// directory; a world given none (tests, tools) keeps a history in memory and saves nothing.
/// </summary>
public sealed class RunArchive
{
    private static readonly ConditionalWeakTable<GameWorld, RunArchive> attached = new();

    /// <param name="directory">The folder of the files; null keeps the history in memory and saves nothing.</param>
    /// <param name="saves">Whether runs are saved as they are played (the autoplay keeps only their history).</param>
    /// <param name="background">Whether saves are written on a worker thread.</param>
    public RunArchive(string? directory, Log log, bool saves = true, bool background = true)
    {
        ArgumentNullException.ThrowIfNull(log);
        Saves = directory is not null && saves ? new SaveSlot(System.IO.Path.Combine(directory, SaveSlot.FileName), log, background) : null;
        History = new RunHistory(directory is null ? null : System.IO.Path.Combine(directory, RunHistory.FileName), log);
    }

    /// <summary>The save of the run being played; null when runs are not saved.</summary>
    public SaveSlot? Saves { get; }

    public RunHistory History { get; }

    /// <summary>The last run that ended in this world, with its replay (checks included).</summary>
    public (RunRecord Record, Replay Replay)? LastEnded { get; set; }

    /// <summary>A replay the menu plays as soon as it is up (<c>--replay</c>), or null.</summary>
    public Replay? PendingWatch { get; set; }

    /// <summary>Something the menu should tell the player once (a saved run that could not be
    /// continued), or null.</summary>
    public string? Notice { get; set; }

    /// <summary>Ends the run as <paramref name="end"/>: its record joins the history and its save is removed.</summary>
    public RunRecord End(RunSnapshot rest, string hash, RunJournal journal, int inputs, RunEnd end)
    {
        var ended = RunRecords.Build(rest, hash, journal, inputs, end, DateTime.UtcNow);
        History.Append(ended.Record);
        Saves?.Delete();
        LastEnded = ended;
        return ended.Record;
    }

    /// <summary>Waits for saves still being written.</summary>
    public void Flush() => Saves?.Flush();

    /// <summary>Makes <paramref name="archive"/> the one of <paramref name="world"/>.</summary>
    public static void Attach(GameWorld world, RunArchive archive)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(archive);
        attached.AddOrUpdate(world, archive);
    }

    /// <summary>The archive of <paramref name="world"/>; one in memory when none was attached.</summary>
    public static RunArchive Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return attached.GetValue(world, static w => new RunArchive(null, w.Log));
    }
}
