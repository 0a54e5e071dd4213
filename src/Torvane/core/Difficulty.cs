namespace Torvane;

/// <summary>How hard a run is, chosen as it starts and kept with it (<see cref="RunStart.Difficulty"/>
/// holds its <see cref="DifficultyRules.NameOf"/>). What each one changes is on <see cref="DifficultyRules"/>.</summary>
public enum Difficulty
{
    /// <summary>More hit points, softer blows, and a retry that gives the hit points back.</summary>
    Relaxed,

    /// <summary>The game as it was made.</summary>
    Normal,

    /// <summary>Fewer hit points, and enemies whose blows grow from the early rooms on.</summary>
    Hard,
}
