namespace Torvane.Engine;

/// <summary>Placeholder: runs the world's tweens once a frame on game time.</summary>
public sealed class TweenRunner
{
    private readonly GameWorld world;

    internal TweenRunner(GameWorld world) => this.world = world;

    public void Tick()
    {
        _ = world;
    }
}
