using System.Globalization;

namespace Torvane;

/// <summary>
/// The one numbering players read. The run's level index (and the stored record) counts from
/// 0; every screen shows it counted from 1, so the first room is stage 1 on the HUD, the
/// banner, the defeat screen, the menu and the QA panel alike.
/// </summary>
public static class StageNumber
{
    /// <summary>The number a player reads for the 0-based <paramref name="levelIndex"/>.</summary>
    public static int ForPlayer(int levelIndex) => levelIndex + 1;

    /// <summary><see cref="ForPlayer"/> as decimal text.</summary>
    public static string Text(int levelIndex) => ForPlayer(levelIndex).ToString(CultureInfo.InvariantCulture);
}
