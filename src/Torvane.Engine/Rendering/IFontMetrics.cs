namespace Torvane.Engine;

/// <summary>
/// Measures text for layout. The backend supplies one backed by its fonts; headless worlds use
/// <see cref="FixedWidthFontMetrics"/>. All sizes are in the units of <c>fontSize</c> (canvas
/// units for labels, world units for world text), so layout never depends on the screen.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after <paramref name="c"/> at <paramref name="fontSize"/>.</summary>
    float Advance(char c, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every glyph the same width: a stand-in for headless worlds and tests.</summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public static FixedWidthFontMetrics Instance { get; } = new();

    /// <summary>Glyph advance as a fraction of the font size.</summary>
    public float AdvanceFactor { get; init; } = 0.6f;

    /// <summary>Extra advance of bold glyphs as a fraction of the font size.</summary>
    public float BoldExtraFactor { get; init; } = 0.05f;

    public float LineHeightFactor { get; init; } = 1.2f;

    public float Advance(char c, float fontSize, bool bold) =>
        fontSize * (AdvanceFactor + (bold ? BoldExtraFactor : 0f));

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
