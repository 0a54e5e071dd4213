using System.Runtime.CompilerServices;

namespace Torvane;

/// <summary>
/// One bit for each of the room's 9 × 19 tiles, tile (x, y) at bit y × 9 + x: a value type of
/// three words, so copying a set copies the bits. Positions outside the room read as false and
/// are ignored when written.
/// </summary>
public struct TileSet : IEquatable<TileSet>
{
    public const int Tiles = FieldScript.FIELD_WIDTH * FieldScript.FIELD_HEIGHT;

    private ulong low;
    private ulong middle;
    private ulong high;

    public static bool Inside(GridPosition position) =>
        (uint)position.X < FieldScript.FIELD_WIDTH && (uint)position.Y < FieldScript.FIELD_HEIGHT;

    public readonly bool this[GridPosition position] =>
        Inside(position) && Get(position.Y * FieldScript.FIELD_WIDTH + position.X);

    /// <summary>How many tiles are in the set.</summary>
    public readonly int Count =>
        System.Numerics.BitOperations.PopCount(low) + System.Numerics.BitOperations.PopCount(middle) + System.Numerics.BitOperations.PopCount(high);

    public void Set(GridPosition position, bool value)
    {
        if (Inside(position))
            Set(position.Y * FieldScript.FIELD_WIDTH + position.X, value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Get(int index) => index switch
    {
        < 64 => (low >> index & 1) != 0,
        < 128 => (middle >> (index - 64) & 1) != 0,
        _ => (high >> (index - 128) & 1) != 0,
    };

    public void Set(int index, bool value)
    {
        ref var word = ref index < 64 ? ref low : ref index < 128 ? ref middle : ref high;
        var bit = 1UL << (index & 63);
        word = value ? word | bit : word & ~bit;
    }

    public readonly bool Equals(TileSet other) => low == other.low && middle == other.middle && high == other.high;

    public override readonly bool Equals(object? obj) => obj is TileSet other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(low, middle, high);

    public static bool operator ==(TileSet a, TileSet b) => a.Equals(b);

    public static bool operator !=(TileSet a, TileSet b) => !a.Equals(b);
}
