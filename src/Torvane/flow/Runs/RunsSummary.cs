namespace Torvane;

/// <summary>
/// What the RECORDS screen tells of the history: runs played, the best stage of normal runs on the
/// Normal difficulty (against the stored record too, which is older than the history), the best on
/// Relaxed and on Hard, the daily runs' own best, the last runs, the cards taken most and the
/// enemy that ends most runs.
/// </summary>
public sealed class RunsSummary
{
    /// <summary>How many runs the list holds.</summary>
    public const int LastRunsShown = 20;

    public RunsSummary(RunTally tally, int? storedRecord = null)
    {
        ArgumentNullException.ThrowIfNull(tally);
        RunsPlayed = tally.Count;
        var normal = tally.BestNormalLevel;
        BestLevel = normal is null ? storedRecord : storedRecord is null ? normal : Math.Max(normal.Value, storedRecord.Value);
        DailyBestLevel = tally.DailyBestLevel;
        RelaxedBestLevel = tally.BestLevelOn(DifficultyRules.NameOf(Difficulty.Relaxed));
        HardBestLevel = tally.BestLevelOn(DifficultyRules.NameOf(Difficulty.Hard));
        LastRuns = tally.Recent.Reverse().Take(LastRunsShown).ToArray();
        MostTaken = tally.MostTaken(3);
        Deadliest = tally.Deadliest;
    }

    /// <summary>The summary of <paramref name="runs"/>, oldest first.</summary>
    public RunsSummary(IEnumerable<RunRecord> runs, int? storedRecord = null)
        : this(RunTally.Of(runs), storedRecord)
    {
    }

    public int RunsPlayed { get; }

    /// <summary>The furthest 0-based level of a normal run (or the stored record), or null.</summary>
    public int? BestLevel { get; }

    /// <summary>The furthest 0-based level of a daily run, or null.</summary>
    public int? DailyBestLevel { get; }

    /// <summary>The furthest 0-based level of a normal run on Relaxed, or null.</summary>
    public int? RelaxedBestLevel { get; }

    /// <summary>The furthest 0-based level of a normal run on Hard, or null.</summary>
    public int? HardBestLevel { get; }

    /// <summary>The last runs, newest first.</summary>
    public IReadOnlyList<RunRecord> LastRuns { get; }

    /// <summary>Up to three cards taken most often, with how often, most first.</summary>
    public IReadOnlyList<(string Card, int Times)> MostTaken { get; }

    /// <summary>The enemy whose blow ended most runs, and how many; null with no defeat yet.</summary>
    public (string Enemy, int Runs)? Deadliest { get; }
}
