using System.Numerics;
using BenchmarkDotNet.Attributes;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// Starting a tween may allocate (the tween and its closures); these measure how much. The
/// steady frame with fifty tweens running is in <see cref="FrameBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameWorld startWorld = null!;
    private SceneNode target = null!;

    [GlobalSetup]
    public void Setup()
    {
        startWorld = new GameWorld(new WorldSettings { Log = new Log { Writer = null }, Seed = 1 });
        target = new SceneNode("target");
        startWorld.Scenes.CreateScene("Starts").AddRoot(target);
        startWorld.RunFrame(Frame);
    }

    [Benchmark]
    public Tween StartOneTween()
    {
        var tween = target.TweenScale(2f, 0.5f);
        tween.Kill();
        startWorld.Tweens.Tick(); // lets the runner drop it, so the list does not grow
        return tween;
    }

    [Benchmark]
    public Tween StartOneSpeedBasedTweenWithCurveAndCallback()
    {
        var tween = target.TweenPosition(Vector3.One, 20f).SetSpeedBased().SetEase(EasingCurve.EaseInOut()).OnComplete(static () => { });
        tween.Kill();
        startWorld.Tweens.Tick();
        return tween;
    }

    [Benchmark]
    public Sequence StartSequenceOfThree()
    {
        var sequence = startWorld.Tweens.Sequence()
            .Insert(0f, target.TweenLocalPositionX(1f, 0.8f))
            .Insert(0f, target.TweenLocalPositionY(1f, 0.8f))
            .Insert(0.5f, target.TweenScale(0f, 0.3f));
        sequence.Kill();
        startWorld.Tweens.Tick();
        return sequence;
    }
}
