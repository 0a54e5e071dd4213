namespace Torvane.Engine;

/// <summary>Inner margins of a layout group, in whole canvas units.</summary>
public record struct LayoutPadding(int Left, int Right, int Top, int Bottom)
{
    public static LayoutPadding All(int value) => new(value, value, value, value);

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}
