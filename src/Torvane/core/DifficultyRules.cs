using Torvane.Engine;

namespace Torvane;

/// <summary>
/// What a <see cref="Difficulty"/> changes, as numbers: the hero's hit points, how hard the
/// enemies' blows land, how the blows grow as the run goes deeper, and what a retry gives back.
/// Applied to the live characters as a room is built (the hero's maximum as the run starts, each
/// enemy's lasting attack buff as it is placed), so the rules model, the preview, the saves and
/// every number on screen see them without knowing of difficulties.
/// </summary>
/// <param name="HeroHitPointsPercent">The hero's maximum hit points, in percent of the authored ones.</param>
/// <param name="BlowPercent">An enemy's blow, in percent of what it deals on <see cref="Difficulty.Normal"/>
/// (rounded to the nearest, halves up, never below 1).</param>
/// <param name="RampFromLevel">The 0-based level index from which the blows start to grow; ignored
/// without <paramref name="RampEvery"/>.</param>
/// <param name="RampEvery">Rooms per extra point of damage from <paramref name="RampFromLevel"/> on;
/// 0 for none.</param>
/// <param name="RetryRestoresHitPoints">A retry puts the room back as it began with the hero at full
/// hit points: trying again costs nothing.</param>
public sealed record DifficultyRules(
    int HeroHitPointsPercent,
    int BlowPercent,
    int RampFromLevel,
    int RampEvery,
    bool RetryRestoresHitPoints)
{
    public static readonly DifficultyRules Relaxed = new(120, 85, 0, 0, RetryRestoresHitPoints: true);

    public static readonly DifficultyRules Normal = new(100, 100, 0, 0, RetryRestoresHitPoints: false);

    public static readonly DifficultyRules Hard = new(75, 100, 3, 5, RetryRestoresHitPoints: false);

    private static readonly Difficulty[] all = Enum.GetValues<Difficulty>();

    /// <summary>Every difficulty, from the easiest.</summary>
    public static ReadOnlySpan<Difficulty> All => all;

    public static DifficultyRules Of(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Relaxed => Relaxed,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The difficulty of the run being played in <paramref name="world"/>; Normal
    /// outside a run (the tutorial, a room started on its own) and for a name this version does
    /// not know.</summary>
    public static Difficulty Of(GameWorld world) =>
        RunSession.Of(world) is { } session ? Parse(session.Start.Difficulty) ?? Difficulty.Normal : Difficulty.Normal;

    /// <summary>The stable name saves, the history and the settings file write: "relaxed",
    /// "normal", "hard".</summary>
    public static string NameOf(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Relaxed => "relaxed",
        Difficulty.Hard => "hard",
        _ => RunStart.NormalDifficulty,
    };

    /// <summary>The difficulty written as <see cref="NameOf"/> writes it; null for anything else.</summary>
    public static Difficulty? Parse(string? name)
    {
        foreach (var difficulty in all)
        {
            if (NameOf(difficulty) == name)
                return difficulty;
        }
        return null;
    }

    /// <summary>How screens name it.</summary>
    public static string Title(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Relaxed => "RELAXED",
        Difficulty.Hard => "HARD",
        _ => "NORMAL",
    };

    /// <summary>One line on what it changes, for the screen that offers it.</summary>
    public static string Summary(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Relaxed => "More hit points, softer blows; a retry heals you.",
        Difficulty.Hard => "Fewer hit points; blows grow from stage 4 on.",
        _ => "The dungeon as it was made.",
    };

    /// <summary>The hero's maximum hit points for <paramref name="authored"/> ones, at least 1.</summary>
    public int HeroMaxHP(int authored) =>
        authored <= 0 ? authored : Math.Max(1, (int)Math.Round(authored * HeroHitPointsPercent / 100.0, MidpointRounding.AwayFromZero));

    /// <summary>The extra damage every blow gains at the 0-based <paramref name="levelIndex"/>.</summary>
    public int RampAt(int levelIndex) =>
        RampEvery <= 0 || levelIndex < RampFromLevel ? 0 : (levelIndex - RampFromLevel) / RampEvery + 1;

    /// <summary>
    /// What to add to the lasting attack buff of an enemy whose blow deals <paramref name="blow"/>
    /// with the buff it has now (<paramref name="buff"/>, what the loops gave it) at the 0-based
    /// <paramref name="levelIndex"/>, so that it deals this difficulty's blow: the blow scaled by
    /// <see cref="BlowPercent"/> (rounded to the nearest, never below 1), then the ramp.
    /// </summary>
    public int ExtraDamage(int blow, int buff, int levelIndex)
    {
        var normal = blow + buff;
        if (normal <= 0)
            return 0;
        var scaled = Math.Max(1, (int)Math.Round(normal * BlowPercent / 100.0, MidpointRounding.AwayFromZero));
        return scaled + RampAt(levelIndex) - normal;
    }
}
