namespace Torvane.Engine;

/// <summary>
/// The clock of one <see cref="GameWorld"/>. The host advances it once a frame with the real
/// seconds that passed; nothing here reads a system clock, so tests drive it virtually.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Seconds of game time this frame: the real delta times <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time this frame, unaffected by <see cref="TimeScale"/>.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier from real to game time; 0 pauses game time, real time goes on. A change
    /// applies from the next frame on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and zero or positive.");
    }

    /// <summary>Begins a frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "A frame lasts a finite, non-negative time.");
        RealDeltaTime = realSeconds;
        DeltaTime = realSeconds * timeScale;
        RealTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}
