namespace Torvane.Engine;

/// <summary>
/// The clock of one <see cref="GameWorld"/>. The host advances it once a frame with the real
/// seconds that passed; nothing here reads a system clock, so tests drive it virtually.
/// <para>Three clocks run from the host's real seconds:</para>
/// <list type="bullet">
/// <item>real time (<see cref="RealTime"/>): every second the host reports, paused or not;</item>
/// <item>unscaled time (<see cref="UnscaledTime"/>): real time while the game is not paused,
/// whatever the speed and time scale;</item>
/// <item>game time (<see cref="Time"/>): unscaled time × <see cref="TimeScale"/> × the factor
/// of <see cref="Speed"/> (1, 2 or 3; 3 at <see cref="GameSpeed.Instant"/>).</item>
/// </list>
/// <para>While <see cref="IsPaused"/> is set neither game nor unscaled time moves (their deltas
/// are 0) and the world steps no frame task and no tween, so nothing of the game advances;
/// real time goes on. Changes of the speed, the time scale or the pause apply from the next
/// frame on.</para>
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private GameSpeed speed = GameSpeed.Normal;

    /// <summary>Seconds of game time this frame (0 while paused).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time this frame, paused or not.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Seconds of unscaled time this frame: the real delta, or 0 while paused.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Seconds of real time the world has run unpaused.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier from unscaled to game time, on top of the speed; 0 stops game time
    /// (frame tasks and tweens still run).</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and zero or positive.");
    }

    /// <summary>The player's game speed: 1×, 2× and 3× run game time that much faster; at
    /// <see cref="GameSpeed.Instant"/> game time runs at 3× and paced waits are skipped.</summary>
    public GameSpeed Speed
    {
        get => speed;
        set => speed = Enum.IsDefined(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a game speed.");
    }

    /// <summary>True at <see cref="GameSpeed.Instant"/>: paced waits take no time.</summary>
    public bool IsInstant => speed == GameSpeed.Instant;

    /// <summary>How many seconds of game time a second of unscaled time makes at this speed.</summary>
    public float SpeedFactor => speed switch
    {
        GameSpeed.Double => 2f,
        GameSpeed.Triple or GameSpeed.Instant => 3f,
        _ => 1f,
    };

    /// <summary>While set, game and unscaled time stand still and the world steps no task or
    /// tween (see the class summary).</summary>
    public bool IsPaused { get; set; }

    /// <summary>Begins a frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "A frame lasts a finite, non-negative time.");
        RealDeltaTime = realSeconds;
        UnscaledDeltaTime = IsPaused ? 0f : realSeconds;
        DeltaTime = UnscaledDeltaTime * timeScale * SpeedFactor;
        RealTime += realSeconds;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        FrameCount++;
    }
}
