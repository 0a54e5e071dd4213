namespace Torvane.Engine;

/// <summary>An integer 2D vector, as content authors tile coordinates.</summary>
public record struct Vector2Int(int x, int y)
{
    public override readonly string ToString() => $"({x}, {y})";
}
