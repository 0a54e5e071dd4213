using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// An axis-aligned rectangle: <see cref="X"/> and <see cref="Y"/> are its minimum corner
/// (bottom left, since Y grows upward everywhere in the engine), then its size.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The unit rectangle (0, 0)–(1, 1), the whole of a normalised area.</summary>
    public static Rect Unit => new(0f, 0f, 1f, 1f);

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True when <paramref name="point"/> lies inside or on the edge. A rectangle of
    /// negative size contains nothing.</summary>
    public bool Contains(Vector2 point) =>
        Width >= 0f && Height >= 0f &&
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public bool Overlaps(Rect other) =>
        other.X <= XMax && other.XMax >= X && other.Y <= YMax && other.YMax >= Y;

    /// <summary>The point at normalised coordinates (0..1 on each axis) of this rectangle.</summary>
    public Vector2 PointAt(Vector2 normalised) => new(X + Width * normalised.X, Y + Height * normalised.Y);

    public override string ToString() => $"({X:0.###}, {Y:0.###}, {Width:0.###}×{Height:0.###})";
}
