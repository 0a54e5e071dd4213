using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Plays a run at the player's game speed: from its creation the world's speed follows the
/// "speed" setting, and when the run's scene goes the speed is back at 1×, so the menu and
/// anything outside a run never play fast.
/// </summary>
public sealed class GameSpeedController : SceneComponent
{
    private Setting<GameSpeed>? speed;

    protected override void OnCreate()
    {
        speed = GameSettings.Of(World!).Speed;
        speed.Changed += Apply;
        Apply(speed);
    }

    protected override void OnDestroyed()
    {
        if (speed is not null)
            speed.Changed -= Apply;
        if (World is { } world)
            world.Time.Speed = GameSpeed.Normal;
    }

    private void Apply(Setting setting) => World!.Time.Speed = speed!.Value;
}
