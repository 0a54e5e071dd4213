namespace Torvane.Engine;

/// <summary>What a <see cref="Tween"/> reads and writes.</summary>
internal enum TweenProperty
{
    /// <summary>Nothing: an interval or a callback in a sequence.</summary>
    None = 0,
    CustomFloat,
    CustomVector,
    CustomColor,
    Position,
    LocalPosition,
    LocalX,
    LocalY,
    LocalScale,
    ScaleX,
    ScaleY,
    Tint,
    MaterialFloat,
}
