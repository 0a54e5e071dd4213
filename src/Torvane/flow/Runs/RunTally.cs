namespace Torvane;

/// <summary>
/// What the history tells, folded one ended run at a time so that it holds the same however many
/// runs there have been: the runs played, the best level of normal runs on each difficulty, the
/// daily runs' best and the days they were played, how often each card was taken, how many
/// runs each enemy ended, and the last <see cref="RecentCount"/> runs themselves (what RECORDS
/// lists and WATCH plays).
/// <para>Names come from the history file, which anything may have written: at most
/// <see cref="MaxNames"/> different cards and as many enemies are counted (a game has a few
/// dozen) and as many difficulties, and the last <see cref="MaxDailyDays"/> days with a daily run are remembered (only
/// today's is ever asked for).</para>
/// </summary>
public sealed class RunTally
{
    /// <summary>How many of the last runs are kept whole.</summary>
    public const int RecentCount = RunsSummary.LastRunsShown;

    public const int MaxNames = 4096;

    public const int MaxDailyDays = 1000;

    private readonly List<RunRecord> recent = new(RecentCount + 1);
    private readonly Dictionary<string, int> taken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> defeats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> bestByDifficulty = new(StringComparer.Ordinal);
    private readonly SortedSet<DateOnly> dailyDays = new();

    /// <summary>Runs added.</summary>
    public int Count { get; private set; }

    /// <summary>The furthest 0-based level of a normal run on the Normal difficulty, or null.</summary>
    public int? BestNormalLevel => BestLevelOn(RunStart.NormalDifficulty);

    /// <summary>The furthest 0-based level of a daily run, or null.</summary>
    public int? DailyBestLevel { get; private set; }

    /// <summary>The last runs added, oldest first.</summary>
    public IReadOnlyList<RunRecord> Recent => recent;

    public void Add(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Count++;
        recent.Add(record);
        if (recent.Count > RecentCount)
            recent.RemoveAt(0);
        var start = record.Start;
        if (start.Mode == RunMode.Normal)
        {
            if (bestByDifficulty.TryGetValue(start.Difficulty, out var best))
                bestByDifficulty[start.Difficulty] = Math.Max(best, record.Level);
            else if (bestByDifficulty.Count < MaxNames)
                bestByDifficulty[start.Difficulty] = record.Level;
        }
        if (start.Mode == RunMode.Daily)
        {
            DailyBestLevel = Math.Max(DailyBestLevel ?? record.Level, record.Level);
            dailyDays.Add(start.Date);
            if (dailyDays.Count > MaxDailyDays)
                dailyDays.Remove(dailyDays.Min);
        }
        foreach (var card in record.Taken)
            Increment(taken, card);
        if (record.End == RunEnd.Defeat && record.DefeatedBy is { } blow)
            Increment(defeats, blow.Who);
    }

    /// <summary>A tally of <paramref name="runs"/>, oldest first.</summary>
    public static RunTally Of(IEnumerable<RunRecord> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        var tally = new RunTally();
        foreach (var run in runs)
            tally.Add(run);
        return tally;
    }

    /// <summary>The furthest 0-based level of a normal run on the difficulty named
    /// <paramref name="difficulty"/> ("normal", "hard"…), or null.</summary>
    public int? BestLevelOn(string difficulty) => bestByDifficulty.TryGetValue(difficulty, out var best) ? best : null;

    /// <summary>True when a daily run of <paramref name="utcDate"/> has ended.</summary>
    public bool DailyPlayed(DateOnly utcDate) => dailyDays.Contains(utcDate);

    /// <summary>Up to <paramref name="count"/> cards taken most often, with how often, most first
    /// (ties by name).</summary>
    public IReadOnlyList<(string Card, int Times)> MostTaken(int count) =>
        taken.OrderByDescending(static c => c.Value).ThenBy(static c => c.Key, StringComparer.Ordinal)
            .Take(count).Select(static c => (c.Key, c.Value)).ToArray();

    /// <summary>The enemy whose blow ended most runs (ties by name), and how many; null with no
    /// defeat by an enemy yet.</summary>
    public (string Enemy, int Runs)? Deadliest =>
        defeats.Count == 0
            ? null
            : defeats.OrderByDescending(static e => e.Value).ThenBy(static e => e.Key, StringComparer.Ordinal)
                .Select(static e => (e.Key, e.Value)).First();

    private static void Increment(Dictionary<string, int> counts, string name)
    {
        if (counts.TryGetValue(name, out var times))
            counts[name] = times + 1;
        else if (counts.Count < MaxNames)
            counts[name] = 1;
    }
}
