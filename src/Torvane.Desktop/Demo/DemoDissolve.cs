using Torvane.Engine;

namespace Torvane.Desktop.Demo;

/// <summary>Dissolves an image's material over and over: "_Level" from 0 to 1 in 2 seconds.</summary>
public sealed class DemoDissolve : SceneComponent
{
    public Image? Target;

    public float Duration = 2f;

    protected override void OnStart()
    {
        if (Target?.Material is not { } material || World is not { } world)
            return;
        material.SetFloat("_Level", 0f);
        material.TweenFloat("_Level", 1f, Duration, world).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}
