using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// Runs the tweens of one world. <see cref="GameWorld.RunFrame"/> calls <see cref="Tick"/> once a
/// frame, after the frame tasks (but not while the game is paused); each active tween advances by
/// the frame's game time (or unscaled time, if it ignores the time scale), in the order the
/// tweens were made. Completion callbacks
/// run inside <see cref="Tick"/>. A failure in a tween's setter or callback is logged and ends
/// only that tween. Tweens whose node is destroyed are cancelled when the destruction happens.
/// </summary>
public sealed class TweenRunner
{
    [ThreadStatic]
    private static TweenRunner? current;

    private readonly GameWorld world;
    private readonly List<Tween> tweens = new(64);

    internal TweenRunner(GameWorld world)
    {
        this.world = world;
        world.NodeDestroyed += OnNodeDestroyed;
        current = this;
    }

    /// <summary>
    /// The runner of the world most recently made or stepped on this thread; used by tween
    /// creation that has no node to find its world by (a material's properties).
    /// </summary>
    public static TweenRunner? Current => current;

    internal Log Log => world.Log;

    internal GameTime Time => world.Time;

    /// <summary>Number of active tweens the runner steps itself (tweens inside sequences are
    /// counted through their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in tweens)
                if (tween.IsActive && tween.Parent is null)
                    count++;
            return count;
        }
    }

    /// <summary>Advances every active tween by this frame's time.</summary>
    public void Tick()
    {
        current = this;
        var time = world.Time;
        var frame = time.FrameCount;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive || tween.Parent is not null || tween.IsPaused || tween.AddedFrame == frame)
                continue;
            if (tween.LinkedNode is { IsDestroyed: true })
            {
                tween.Cancel();
                continue;
            }
            try
            {
                tween.ElapsedTime += tween.IgnoresTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
                if (tween.Render(tween.ElapsedTime))
                    tween.Finish();
            }
            catch (Exception exception)
            {
                world.Log.Exception(exception, $"{tween} failed");
                tween.Cancel();
            }
        }
        Compact();
    }

    /// <summary>A tween of any float, read through <paramref name="getter"/> when it begins and
    /// written through <paramref name="setter"/> every frame.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(TweenProperty.CustomFloat, null, getter, setter, new Vector4(target, 0f, 0f, 0f), duration);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(TweenProperty.CustomVector, null, getter, setter, new Vector4(target, 0f), duration);
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color target, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(TweenProperty.CustomColor, null, getter, setter, new Vector4(target.R, target.G, target.B, target.A), duration);
    }

    /// <summary>A tween of the float property <paramref name="property"/> of a material (shared
    /// by every renderer that uses the material).</summary>
    public Tween TweenFloat(Material material, string property, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Add(TweenProperty.MaterialFloat, material, null, null, new Vector4(target, 0f, 0f, 0f), duration, property);
    }

    /// <summary>A tween that changes nothing and lasts <paramref name="seconds"/>: a timer.</summary>
    public Tween Interval(float seconds) => Add(TweenProperty.None, null, null, null, default, seconds);

    /// <summary>An empty sequence, playing from the next frame; add its children now.</summary>
    public Sequence Sequence()
    {
        var sequence = new Sequence(this);
        sequence.Configure(TweenProperty.None, null, null, null, default, 0f);
        Register(sequence);
        return sequence;
    }

    /// <summary>Cancels (or completes) every active tween linked to <paramref name="node"/>;
    /// returns how many.</summary>
    public int KillTweensOf(SceneNode node, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && tween.Parent is null && tween.LinkedNode == node)
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Cancels (or completes) every active tween.</summary>
    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Parent is null)
                tweens[i].Kill(complete);
        }
    }

    internal Tween Add(TweenProperty kind, object? target, object? getter, object? setter, Vector4 end, float duration, string? name = null)
    {
        var tween = new Tween(this);
        tween.Configure(kind, target, getter, setter, end, duration, name);
        Register(tween);
        return tween;
    }

    private void Register(Tween tween)
    {
        tween.AddedFrame = world.Time.FrameCount;
        tweens.Add(tween);
    }

    private void OnNodeDestroyed(SceneNode node)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && tween.Parent is null && tween.LinkedNode is { IsDestroyed: true })
                tween.Cancel();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var tween = tweens[read];
            if (!tween.IsActive || tween.Parent is not null)
                continue;
            tweens[write++] = tween;
        }
        tweens.RemoveRange(write, tweens.Count - write);
    }
}
