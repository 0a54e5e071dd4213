namespace Torvane;

/// <summary>
/// The steps of the swipe distance setting: how long a drag must be, as a multiple of the game's
/// own distance, before it counts as a slide. The middle step is the game's own; the shorter
/// ones serve players who can move only a little, the longer ones players whose hand shakes.
/// </summary>
public static class SwipeDistances
{
    private static readonly float[] factors = [0.4f, 0.55f, 0.7f, 0.85f, 1f, 1.5f, 2.25f, 3.25f, 4.5f];

    /// <summary>How many steps there are; they are numbered from 1.</summary>
    public static int Steps => factors.Length;

    /// <summary>The step of the game's own distance.</summary>
    public const int Default = 5;

    /// <summary>The drag length of <paramref name="step"/> (clamped to the steps) as a multiple of the game's own.</summary>
    public static float Factor(int step) => factors[Math.Clamp(step, 1, factors.Length) - 1];

    /// <summary>How the settings screen shows <paramref name="step"/>.</summary>
    public static string Text(int step)
    {
        if (step == Default)
            return "NORMAL";
        var factor = Factor(step).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        return (step < Default ? "SHORT " : "LONG ") + factor + "x";
    }
}
