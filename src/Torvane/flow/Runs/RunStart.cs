using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// What a run is, decided when it starts and kept with it to its end: its mode, its seed, its
/// difficulty and the UTC day it began (a daily run's day). Saved runs, the history and replays
/// carry it as it is.
/// </summary>
/// <param name="Difficulty">The difficulty's stable name (<see cref="DifficultyRules.NameOf"/>),
/// kept with each run so runs of each difficulty stay apart in the records.</param>
public sealed record RunStart(RunMode Mode, RunSeed Seed, DateOnly Date, string Difficulty = RunStart.NormalDifficulty)
{
    public const string NormalDifficulty = "normal";

    /// <summary>The mode as files write it: "normal", "daily", "seeded".</summary>
    public static string ModeName(RunMode mode) => mode switch
    {
        RunMode.Daily => "daily",
        RunMode.Seeded => "seeded",
        _ => "normal",
    };

    /// <summary>The mode written as <see cref="ModeName"/> writes it; null for anything else.</summary>
    public static RunMode? ParseMode(string? name) => name switch
    {
        "normal" => RunMode.Normal,
        "daily" => RunMode.Daily,
        "seeded" => RunMode.Seeded,
        _ => null,
    };

    /// <summary>The day as files write it: "2026-12-24".</summary>
    public string DateText => Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Reads a day written as <see cref="DateText"/>.</summary>
    public static bool TryParseDate(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>Today, by the UTC clock.</summary>
    public static DateOnly Today() => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>A new normal run (PLAY): a seed drawn from <paramref name="world"/>'s random
    /// source, today, at the difficulty its settings choose.</summary>
    public static RunStart Drawn(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new(RunMode.Normal, RunSeed.Draw(world.Random), Today(), ChosenDifficulty(world));
    }

    /// <summary>The name of the difficulty the settings of <paramref name="world"/> choose for
    /// the next run (PLAY shows it).</summary>
    public static string ChosenDifficulty(GameWorld world) => DifficultyRules.NameOf(GameSettings.Of(world).Difficulty.Value);

    /// <summary>The daily run of <paramref name="utcDate"/>.</summary>
    public static RunStart DailyOf(DateOnly utcDate) => new(RunMode.Daily, RunSeed.Daily(utcDate), utcDate);
}
