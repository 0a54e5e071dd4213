namespace Torvane.Engine;

/// <summary>Where text (or a layout group's children) sits in its box.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this TextAlignment alignment) => ((int)alignment % 3) * 0.5f;

    /// <summary>0 for lower, 0.5 for middle, 1 for upper (Y grows upward).</summary>
    public static float Vertical(this TextAlignment alignment) => 1f - ((int)alignment / 3) * 0.5f;
}
