namespace Torvane.Engine;

/// <summary>
/// An authored easing: keyframes joined by cubic Hermite segments, so the curve passes through
/// every key with the key's tangents. A tween evaluates it at its progress (0..1), so curves are
/// normally authored from (0, 0) to (1, 1); values outside 0..1 overshoot.
/// <para>Before the first key the curve holds the first value and after the last key the last
/// value; one key is a constant; a curve without keys is linear. Keys are meant to be in time
/// order; if content lists them otherwise they are evaluated as if sorted.</para>
/// </summary>
public sealed class EasingCurve
{
    public List<Keyframe> Keys = new();

    private Keyframe[]? sortedBuffer;

    public EasingCurve()
    {
    }

    public EasingCurve(params Keyframe[] keys) => Keys = new List<Keyframe>(keys);

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EasingCurve Linear() => new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    /// <summary>Flat at both ends: a smooth start and a smooth stop.</summary>
    public static EasingCurve EaseInOut() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    /// <summary>The value of the curve at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys is null || keys.Count == 0)
            return time;
        if (keys.Count == 1)
            return keys[0].Value;
        if (!IsSorted(keys))
            return EvaluateSorted(SortedCopy(keys), keys.Count, time);
        if (float.IsNaN(time) || time <= keys[0].Time)
            return keys[0].Value;
        var last = keys.Count - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;
        var i = 1;
        while (keys[i].Time < time)
            i++;
        return Segment(keys[i - 1], keys[i], time);
    }

    private static float EvaluateSorted(Keyframe[] keys, int count, float time)
    {
        if (float.IsNaN(time) || time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[count - 1].Time)
            return keys[count - 1].Value;
        var i = 1;
        while (keys[i].Time < time)
            i++;
        return Segment(keys[i - 1], keys[i], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        var span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        // Infinite tangents author a step, as the curve jumps at the key.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    private static bool IsSorted(List<Keyframe> keys)
    {
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
                return false;
        }
        return true;
    }

    private Keyframe[] SortedCopy(List<Keyframe> keys)
    {
        if (sortedBuffer is null || sortedBuffer.Length != keys.Count)
            sortedBuffer = new Keyframe[keys.Count];
        keys.CopyTo(sortedBuffer);
        Array.Sort(sortedBuffer, ByTime.Instance);
        return sortedBuffer;
    }

    private sealed class ByTime : IComparer<Keyframe>
    {
        public static readonly ByTime Instance = new();

        public int Compare(Keyframe x, Keyframe y) => x.Time.CompareTo(y.Time);
    }
}
