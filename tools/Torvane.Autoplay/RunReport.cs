using System.Globalization;
using System.Text;

namespace Torvane.Autoplay;

/// <summary>How a run ended.</summary>
public enum RunOutcome
{
    /// <summary>The hero fell.</summary>
    Defeated,
    /// <summary>The run went as far as the runner lets it.</summary>
    StageCap,
    /// <summary>The bot made no progress for too long (a room it cannot finish).</summary>
    Stuck,
    /// <summary>The game stopped answering: its turn loop ended, or a scene is missing.</summary>
    Broken,
}

/// <summary>One autoplay run: its seed, the stage it reached (1 is the first room), how it
/// ended, the reward cards taken in order, and the hero moves it made. <see cref="Seconds"/> is
/// the virtual time it took (which the game speed changes; nothing else does).</summary>
public sealed record RunReport(int Seed, int Stage, RunOutcome Outcome, IReadOnlyList<string> Cards, int Moves, string? Problem = null)
{
    /// <summary>Seconds of the virtual clock from the menu's Play to the run's end.</summary>
    public double Seconds { get; init; }

    /// <summary>The run's state hash at its end (<see cref="RunHash"/>), as its replay reaches it; null for the tutorial.</summary>
    public string? Hash { get; init; }

    /// <summary>Where the run's replay was written, if it was.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The summary's last line: "game time: 1234 s", the runs' virtual seconds in all.</summary>
    public static string GameTime(IReadOnlyList<RunReport> runs) =>
        string.Create(CultureInfo.InvariantCulture, $"game time: {Math.Round(runs.Sum(r => r.Seconds)):0} s");

    /// <summary>One line: "run 3 seed 4: stage 5, defeated after 71 moves; cards: Cleave, Bulwark;
    /// state 0123456789abcdef; replay PATH" (the state and replay when known).</summary>
    public string Describe(int run)
    {
        var outcome = Outcome switch
        {
            RunOutcome.Defeated => "defeated",
            RunOutcome.StageCap => "stopped at the stage cap",
            RunOutcome.Stuck => "stuck",
            _ => "broken",
        };
        var cards = Cards.Count == 0 ? "none" : string.Join(", ", Cards);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"run {run} seed {Seed}: stage {Stage}, {outcome} after {Moves} moves; cards: {cards}");
        if (Hash is not null)
            line += "; state " + Hash;
        if (ReplayPath is not null)
            line += "; replay " + ReplayPath;
        return Problem is null ? line : $"{line} ({Problem})";
    }

    /// <summary>The distribution of stages reached, one line per stage from 1 to the highest,
    /// then the share that reached stage 3 and the share that passed stage 12; the median stage
    /// and the share that passed stage 30 (a whole pass over the rooms); and the five reward
    /// cards taken most and least, counting every card of <paramref name="offered"/> (their
    /// titles) that no run took as taken 0 times.</summary>
    public static string Summary(IReadOnlyList<RunReport> runs, IEnumerable<string>? offered = null)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"stages reached over {runs.Count} runs:").AppendLine();
        var highest = runs.Count == 0 ? 0 : runs.Max(r => r.Stage);
        for (var stage = 1; stage <= highest; stage++)
        {
            var count = runs.Count(r => r.Stage == stage);
            text.Append(inv, $"  stage {stage,2}: {count,4} {new string('#', (int)Math.Ceiling(count * 50.0 / runs.Count))}").AppendLine();
        }
        var reachedThree = runs.Count(r => r.Stage >= 3);
        var passedTwelve = runs.Count(r => r.Stage > 12);
        text.Append(inv, $"reached stage 3 or more: {reachedThree} ({Percent(reachedThree, runs.Count)}); passed stage 12: {passedTwelve} ({Percent(passedTwelve, runs.Count)})").AppendLine();
        var passedThirty = runs.Count(r => r.Stage > 30);
        text.Append(inv, $"median stage: {Median(runs)}; passed stage 30: {passedThirty} ({Percent(passedThirty, runs.Count)})").AppendLine();
        var taken = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var title in offered ?? [])
            taken.TryAdd(title, 0);
        foreach (var run in runs)
        {
            foreach (var card in run.Cards)
                taken[card] = taken.GetValueOrDefault(card) + 1;
        }
        if (taken.Count > 0)
        {
            var ranked = taken.OrderByDescending(pair => pair.Value).ThenBy(pair => pair.Key, StringComparer.Ordinal).ToList();
            static string List(IEnumerable<KeyValuePair<string, int>> cards) =>
                string.Join(", ", cards.Select(pair => string.Create(CultureInfo.InvariantCulture, $"{pair.Key} {pair.Value}")));
            text.Append(inv, $"cards taken most: {List(ranked.Take(5))}").AppendLine();
            text.Append(inv, $"cards taken least: {List(ranked.Skip(Math.Max(0, ranked.Count - 5)).Reverse())}").AppendLine();
        }
        foreach (var outcome in Enum.GetValues<RunOutcome>())
        {
            var count = runs.Count(r => r.Outcome == outcome);
            if (count > 0 && outcome != RunOutcome.Defeated)
                text.Append(inv, $"{outcome}: {count}").AppendLine();
        }
        return text.ToString();
    }

    // The middle stage of the runs (the mean of the two middle ones for an even count).
    private static string Median(IReadOnlyList<RunReport> runs)
    {
        if (runs.Count == 0)
            return "none";
        var stages = runs.Select(r => r.Stage).Order().ToList();
        var middle = stages.Count / 2;
        var median = stages.Count % 2 == 1 ? stages[middle] : (stages[middle - 1] + stages[middle]) / 2.0;
        return median.ToString("0.#", CultureInfo.InvariantCulture);
    }

    private static string Percent(int part, int whole) =>
        whole == 0 ? "0%" : string.Create(CultureInfo.InvariantCulture, $"{part * 100.0 / whole:0.#}%");
}
