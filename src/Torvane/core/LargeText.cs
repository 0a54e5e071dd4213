namespace Torvane;

/// <summary>
/// What the "large text" setting does to the screens: every label <see cref="Scale"/> times its
/// size and never below <see cref="MinimumSize"/> canvas units, which at the smallest window
/// the game supports (<see cref="SmallestWindowWidth"/> × <see cref="SmallestWindowHeight"/>)
/// draws a glyph cell at least <see cref="MinimumPixels"/> pixels tall (capital letters about
/// 9 px); the screens lay themselves out for it (<see cref="Torvane.Engine.LargeTextLayout"/>),
/// and the board's numbers grow by <see cref="BoardScale"/>.
/// </summary>
public static class LargeText
{
    public const float Scale = 1.25f;

    public const float MinimumSize = 17f;

    /// <summary>How much larger the numbers on the board (hit points, blows, hits, the preview's)
    /// are drawn.</summary>
    public const float BoardScale = 2.4f;

    public const int SmallestWindowWidth = 400;

    public const int SmallestWindowHeight = 711;

    /// <summary>The least height of a glyph cell at the smallest window, in pixels.</summary>
    public const float MinimumPixels = 12f;
}
