using Torvane.Engine;

namespace Torvane.Autoplay;

/// <summary>What the autoplay command plays: run i of <see cref="Runs"/> uses seed
/// <see cref="Seed"/> + i. With <see cref="CheckForecast"/> every turn's forecast is compared
/// with what the game then did, and the summary says how often they differed. The runs play at
/// game speed <see cref="Speed"/>, which changes how long they take on the virtual clock and
/// nothing else. They start at <see cref="Difficulty"/>, as a player choosing it on the menu.
/// With <see cref="RecordTo"/> the runs are recorded there as the game records a player's (their
/// history, and each run's replay in <c>Replays/</c>).</summary>
public sealed record AutoplayOptions(int Seed = 1, int Runs = 1, bool CheckForecast = false, GameSpeed Speed = GameSpeed.Normal,
    Difficulty Difficulty = Difficulty.Normal, string? RecordTo = null)
{
    /// <summary>The folder of the user's data directory the executable records autoplay runs in,
    /// apart from the player's own.</summary>
    public const string RecordFolder = "Autoplay";
}
