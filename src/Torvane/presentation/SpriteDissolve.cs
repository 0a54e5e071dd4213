using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The board's counterpart of <see cref="DissolveMaterialScript"/>, for a sprite drawn in the
/// world (the exit portal's shimmer): before its first frame the sprite's material "_Level"
/// goes to 1 over <see cref="Duration"/> seconds, again and again from where it started.
/// </summary>
public sealed class SpriteDissolve : SceneComponent
{
    public SpriteRenderer? Renderer;
    [ValueRange(0, 60)]
    public float Duration = 2f;

    protected override void OnStart()
    {
        var material = (Renderer ??= Node.GetComponent<SpriteRenderer>())?.Material;
        if (material is null)
            return;
        var tweens = World!.Tweens;
        tweens.Sequence()
            .Append(tweens.TweenFloat(material, DissolveMaterialScript.LevelProperty, 1f, Duration))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(Node);
    }
}
