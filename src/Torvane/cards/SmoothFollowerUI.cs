using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Makes its node glide after <see cref="Target"/>: each frame it closes the fraction
/// frame time × <see cref="Smoothness"/> (clamped to 0..1) of the remaining gap, so it never
/// overshoots. A card widget uses it so its visible body trails behind the slot it is put in.
/// The target goes with the follower when the follower is destroyed.
/// </summary>
public sealed class SmoothFollowerUI : SceneComponent
{
    public SceneNode? Target;

    /// <summary>Fraction of the remaining distance covered per second of game time.</summary>
    [ValueRange(0, 100)]
    public float Smoothness = 0.5f;

    private Vector3 lastPosition;

    /// <summary>Puts the node at <paramref name="pos"/> (world units); the following frames glide
    /// from there to the target.</summary>
    public void ForceLastPosition(Vector3 pos)
    {
        lastPosition = pos;
        Node.Position = pos;
    }

    protected override void OnCreate()
    {
        if (Target is not null)
            lastPosition = Target.Position;
    }

    protected override void OnUpdate()
    {
        if (Target is null)
            return;
        var t = Math.Clamp(World!.Time.DeltaTime * Smoothness, 0f, 1f);
        Node.Position = lastPosition + (Target.Position - lastPosition) * t;
        lastPosition = Node.Position;
    }

    protected override void OnDestroyed() => Target?.Destroy();
}
