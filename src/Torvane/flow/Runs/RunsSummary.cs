namespace Torvane;

/// <summary>
/// What the RECORDS screen tells of the history: runs played, the best stage of normal runs on the
/// Normal difficulty (against the stored record too, which is older than the history), the best on
/// Relaxed and on Hard, the daily runs' own best,
/// the last runs, the cards taken most and the enemy that ends most runs.
/// </summary>
public sealed class RunsSummary
{
    /// <summary>How many runs the list holds.</summary>
    public const int LastRunsShown = 20;

    public RunsSummary(IReadOnlyList<RunRecord> runs, int? storedRecord = null)
    {
        ArgumentNullException.ThrowIfNull(runs);
        RunsPlayed = runs.Count;
        var normal = runs.Where(static r => r.Start.Mode == RunMode.Normal && r.Start.Difficulty == RunStart.NormalDifficulty)
            .Select(static r => (int?)r.Level).Max();
        BestLevel = normal is null ? storedRecord : storedRecord is null ? normal : Math.Max(normal.Value, storedRecord.Value);
        DailyBestLevel = runs.Where(static r => r.Start.Mode == RunMode.Daily).Select(static r => (int?)r.Level).Max();
        RelaxedBestLevel = BestOn(runs, Difficulty.Relaxed);
        HardBestLevel = BestOn(runs, Difficulty.Hard);
        LastRuns = runs.Reverse().Take(LastRunsShown).ToArray();
        MostTaken = runs.SelectMany(static r => r.Taken)
            .GroupBy(static name => name, StringComparer.Ordinal)
            .Select(static g => (Card: g.Key, Times: g.Count()))
            .OrderByDescending(static c => c.Times).ThenBy(static c => c.Card, StringComparer.Ordinal)
            .Take(3).ToArray();
        var deadliest = runs.Where(static r => r.End == RunEnd.Defeat && r.DefeatedBy is not null)
            .GroupBy(static r => r.DefeatedBy!.Who, StringComparer.Ordinal)
            .Select(static g => (Enemy: g.Key, Runs: g.Count()))
            .OrderByDescending(static e => e.Runs).ThenBy(static e => e.Enemy, StringComparer.Ordinal)
            .FirstOrDefault();
        Deadliest = deadliest.Enemy is null ? null : deadliest;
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

    private static int? BestOn(IReadOnlyList<RunRecord> runs, Difficulty difficulty)
    {
        var name = DifficultyRules.NameOf(difficulty);
        return runs.Where(r => r.Start.Mode == RunMode.Normal && r.Start.Difficulty == name).Select(static r => (int?)r.Level).Max();
    }

    /// <summary>The last runs, newest first.</summary>
    public IReadOnlyList<RunRecord> LastRuns { get; }

    /// <summary>Up to three cards taken most often, with how often, most first.</summary>
    public IReadOnlyList<(string Card, int Times)> MostTaken { get; }

    /// <summary>The enemy whose blow ended most runs, and how many; null with no defeat yet.</summary>
    public (string Enemy, int Runs)? Deadliest { get; }

    /// <summary>True when the daily run of <paramref name="utcDate"/> has been played.</summary>
    public static bool DailyPlayed(IReadOnlyList<RunRecord> runs, DateOnly utcDate) =>
        runs.Any(r => r.Start.Mode == RunMode.Daily && r.Start.Date == utcDate);
}
