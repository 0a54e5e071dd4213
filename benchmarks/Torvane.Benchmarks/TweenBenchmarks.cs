/*
 * Measures the time and memory cost of tweening in a running game world. Setup must run first: it
 * builds one world whose tweens are already under way, and a second holding a single target node.
 * The steady benchmark advances the first world by one frame per call, its state carrying over
 * between calls. The others start a tween or sequence on the target, kill it and tick the second
 * world, so each call begins with no earlier tween left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// A steady frame of 300 nodes with 50 tweens running must allocate nothing; starting a tween
/// may allocate, and these measure how much.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameWorld world = null!;
    private GameWorld startWorld = null!;
    private SceneNode target = null!;

    /// <summary>
    /// Gives each of the 300 nodes an update of its own, so the frame's cost covers component
    /// updates as well as tweens.
    /// </summary>
    private sealed class Spinner : SceneComponent
    {
        public float Angle;

        protected override void OnUpdate() => Angle += World!.Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld(new WorldSettings { Log = new Log { Writer = null }, Seed = 1 });
        var scene = world.Scenes.CreateScene("Bench");
        var nodes = new List<SceneNode>();
        for (var i = 0; i < 300; i++)
        {
            var node = new SceneNode("n" + i);
            node.AddComponent<Spinner>();
            if (i % 3 == 0)
                node.AddComponent<SpriteRenderer>();
            scene.AddRoot(node);
            nodes.Add(node);
        }
        var curve = EasingCurve.EaseInOut();
        var material = new Material();
        for (var i = 0; i < 50; i++)
        {
            // The stride of 6 spreads the work over nodes 0 to 294 and lands only on multiples of
            // 3, which carry a SpriteRenderer. The tint case relies on that: i = 2 takes node 12.
            var node = nodes[i * 6];
            switch (i % 5)
            {
                case 0:
                    // Durations run from 1.00 s (i = 0) to 1.45 s (i = 45). Warm-up lasts 120
                    // frames, or 2 s, so without looping these would have ended before
                    // measurement.
                    node.TweenPosition(new Vector3(5f, i, 0f), 1f + i * 0.01f).SetEase(curve).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    node.TweenScale(1.5f, 0.7f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    node.GetComponent<SpriteRenderer>()!.TweenTint(Color.Clear, 0.9f).SetEase(Ease.OutQuad).SetLoops(-1);
                    break;
                case 3:
                    world.Tweens.Sequence()
                        .Append(material.TweenFloat("_Level", 1f, 2f, world))
                        .SetLoops(-1);
                    break;
                default:
                    // The flip starts at 0.6 s and lasts 0.2 s, ending with both moves at 0.8 s.
                    world.Tweens.Sequence()
                        .Insert(0f, node.TweenLocalPositionX(0.1f, 0.8f).SetEase(Ease.OutBack))
                        .Insert(0f, node.TweenLocalPositionY(0.8f, 0.8f))
                        .Insert(0.6f, node.TweenScaleX(-1f, 0.2f))
                        .SetLoops(-1);
                    break;
            }
        }
        // Starts are measured in a world of their own, so the runner's pass that drops the
        // killed tween does not also advance the fifty above.
        startWorld = new GameWorld(new WorldSettings { Log = new Log { Writer = null }, Seed = 1 });
        target = new SceneNode("target");
        startWorld.Scenes.CreateScene("Starts").AddRoot(target);
        startWorld.RunFrame(Frame);
        // Warm up past the frame in which everything began.
        for (var i = 0; i < 120; i++)
            world.RunFrame(Frame);
    }

    [Benchmark]
    public void SteadyFrameWith300NodesAnd50Tweens() => world.RunFrame(Frame);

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
        // The curve is built inside the call, so its allocation is counted; the static callback
        // captures nothing and its delegate is reused.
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
