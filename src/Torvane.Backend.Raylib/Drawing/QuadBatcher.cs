namespace Torvane.Backend.Raylib;

/// <summary>
/// Puts the units of a frame (a sprite, an image, a run of glyphs: one or more quads of one
/// texture) into batches that each draw from one texture, changing the order only where the
/// picture cannot tell: a unit is moved back into an earlier batch of its texture only past
/// batches none of whose units it overlaps, so every pair of units that share a pixel keeps the
/// order it was given in.
/// <para>Units are added in painter's order with <see cref="Add"/>; <see cref="Barrier"/> ends
/// the stretch within which they may move (a change of clipping, say). A unit marked
/// <c>alone</c> (drawn through its own shader) gets a batch of its own that nothing joins, though
/// other units may still move past it where they do not overlap it.</para>
/// <para>The search back is bounded (<see cref="MaxLookBack"/> batches,
/// <see cref="MaxOverlapTests"/> unit tests per unit), so the cost stays linear in the number of
/// units; a unit that would need more starts a new batch, which is always correct. Steady
/// frames allocate nothing.</para>
/// </summary>
public sealed class QuadBatcher
{
    /// <summary>How many batches back a unit may move.</summary>
    public const int MaxLookBack = 24;

    /// <summary>How many units a unit is tested against before it gives up moving.</summary>
    public const int MaxOverlapTests = 192;

    /// <summary>Quads closer than this (pixels) count as overlapping, against rounding in
    /// the rasteriser.</summary>
    public const float Margin = 0.5f;

    private Unit[] units = new Unit[256];
    private Batch[] batches = new Batch[64];
    private int unitCount;
    private int batchCount;
    private int stretchStart;

    /// <summary>Batches so far: the texture changes of the frame, plus one.</summary>
    public int BatchCount => batchCount;

    public void Clear()
    {
        unitCount = 0;
        batchCount = 0;
        stretchStart = 0;
    }

    /// <summary>No unit added after this moves before a unit added before it.</summary>
    public void Barrier() => stretchStart = batchCount;

    /// <summary>Adds the next unit in painter's order: <paramref name="texture"/> is what it
    /// draws from, <paramref name="payload"/> whatever the caller needs to draw it, and the
    /// bounds are the pixels it may touch (its minimum and maximum corners).</summary>
    public void Add(int texture, int payload, float minX, float minY, float maxX, float maxY, bool alone = false)
    {
        if (unitCount == units.Length)
            Array.Resize(ref units, units.Length * 2);
        var index = unitCount++;
        ref var unit = ref units[index];
        unit.Payload = payload;
        unit.MinX = minX - Margin;
        unit.MinY = minY - Margin;
        unit.MaxX = maxX + Margin;
        unit.MaxY = maxY + Margin;
        unit.Next = -1;

        if (!alone)
        {
            var tests = 0;
            var stop = Math.Max(stretchStart, batchCount - MaxLookBack);
            for (var b = batchCount - 1; b >= stop; b--)
            {
                ref var batch = ref batches[b];
                if (batch.Texture == texture && !batch.Alone)
                {
                    Join(ref batch, index);
                    return;
                }
                if (!Overlaps(ref batch.Bounds, ref unit))
                    continue;
                // The batch's bounds are only an outline; its units may all miss this one.
                if (!MissesEvery(ref batch, ref unit, ref tests))
                    break;
            }
        }
        if (batchCount == batches.Length)
            Array.Resize(ref batches, batches.Length * 2);
        ref var fresh = ref batches[batchCount++];
        fresh.Texture = texture;
        fresh.Alone = alone;
        fresh.First = index;
        fresh.Last = index;
        fresh.Bounds = unit;
    }

    /// <summary>The payloads in drawing order, batch by batch, with the texture of each;
    /// <paramref name="draw"/> is called once per unit.</summary>
    public void Emit<TVisitor>(ref TVisitor draw) where TVisitor : struct, IBatchVisitor
    {
        for (var b = 0; b < batchCount; b++)
        {
            ref readonly var batch = ref batches[b];
            for (var u = batch.First; u >= 0; u = units[u].Next)
                draw.Visit(batch.Texture, units[u].Payload, batch.Alone);
        }
    }

    private void Join(ref Batch batch, int index)
    {
        ref var unit = ref units[index];
        units[batch.Last].Next = index;
        batch.Last = index;
        batch.Bounds.MinX = Math.Min(batch.Bounds.MinX, unit.MinX);
        batch.Bounds.MinY = Math.Min(batch.Bounds.MinY, unit.MinY);
        batch.Bounds.MaxX = Math.Max(batch.Bounds.MaxX, unit.MaxX);
        batch.Bounds.MaxY = Math.Max(batch.Bounds.MaxY, unit.MaxY);
    }

    private bool MissesEvery(ref Batch batch, ref Unit unit, ref int tests)
    {
        for (var u = batch.First; u >= 0; u = units[u].Next)
        {
            if (++tests > MaxOverlapTests || Overlaps(ref units[u], ref unit))
                return false;
        }
        return true;
    }

    private static bool Overlaps(ref Unit a, ref Unit b) =>
        a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    private struct Unit
    {
        public float MinX;
        public float MinY;
        public float MaxX;
        public float MaxY;
        public int Payload;
        public int Next;
    }

    private struct Batch
    {
        public int Texture;
        public bool Alone;
        public int First;
        public int Last;
        public Unit Bounds;
    }
}

/// <summary>Receives the units of a <see cref="QuadBatcher"/> in drawing order.</summary>
public interface IBatchVisitor
{
    void Visit(int texture, int payload, bool alone);
}
