using System.Numerics;
using BenchmarkDotNet.Attributes;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// One steady-state frame of a scene of 300 nodes: a third of them carry a component that
/// updates every frame, a few frame tasks wait in every way a turn waits, and fifty tweens run.
/// The target is 0 bytes allocated and a median under 50 µs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private const int Rooms = 30;
    private const int NodesPerRoom = 10;

    private HeadlessHost host = null!;

    /// <summary>Moves its node a little every frame, as a sliding character does.</summary>
    internal sealed class Drifter : SceneComponent
    {
        protected override void OnUpdate()
        {
            var position = Node.LocalPosition;
            position.X += World!.Time.DeltaTime * 0.01f;
            Node.LocalPosition = position;
        }
    }

    /// <summary>A component without a per-frame update, as most of a room is.</summary>
    internal sealed class Static : SceneComponent
    {
        public int Value;
    }

    private sealed class Latch : FrameWait
    {
        public int Frames;

        public override bool keepWaiting => ++Frames % 7 != 0;
    }

    internal sealed class TaskHolder : SceneComponent
    {
        private readonly Latch latch = new();
        private int counter;
        private Func<bool>? everyFifthRead;

        protected override void OnStart()
        {
            everyFifthRead = () => ++counter % 5 == 0;
            StartTask(GameTimeLoop());
            StartTask(RealTimeLoop());
            StartTask(PredicateLoop());
            StartTask(FrameWaitLoop());
            var forever = StartTask(Forever());
            StartTask(WaitFor(forever));
            StartTask(NestedLoop());
        }

        private static IEnumerator<Wait> GameTimeLoop()
        {
            while (true)
                yield return Wait.ForSeconds(0.25f);
        }

        private static IEnumerator<Wait> RealTimeLoop()
        {
            while (true)
                yield return Wait.ForRealSeconds(0.5f);
        }

        private IEnumerator<Wait> PredicateLoop()
        {
            while (true)
                yield return Wait.Until(everyFifthRead!);
        }

        private IEnumerator<Wait> FrameWaitLoop()
        {
            while (true)
                yield return latch;
        }

        private static IEnumerator<Wait> Forever()
        {
            while (true)
                yield return Wait.NextFrame;
        }

        private static IEnumerator<Wait> WaitFor(FrameTask task)
        {
            yield return task;
        }

        private static IEnumerator<Wait> NestedLoop()
        {
            // A nested routine allocates its enumerator when it is made, so the steady state keeps
            // one nested routine waiting instead of making new ones.
            yield return Wait.Run(Forever());
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new WorldSettings { Log = new Log { Writer = null }, Seed = 1 });
        var scene = host.World.Scenes.CreateScene("Benchmark");
        var index = 0;
        var nodes = new List<SceneNode>();
        for (var room = 0; room < Rooms; room++)
        {
            var root = new SceneNode($"Room {room}") { LocalPosition = new Vector3(room, 0, 0) };
            root.AddComponent<Static>();
            for (var i = 1; i < NodesPerRoom; i++)
            {
                var node = new SceneNode($"Node {index}") { LocalPosition = new Vector3(i, 0, 0) };
                node.SetParent(root);
                nodes.Add(node);
                if (index % 3 == 0)
                    node.AddComponent<Drifter>();
                else
                    node.AddComponent<Static>().Value = index;
                index++;
            }
            scene.AddRoot(root);
        }
        scene.Roots[0].AddComponent<TaskHolder>();
        FiftyTweens.Start(host.World, nodes);
        // Run past the start phase and through every wait once, so the frames measured are the
        // steady state.
        host.StepFrames(120);
    }

    [Benchmark]
    public void SteadyStateFrame() => host.Step();

    /// <summary>The tweens are really running in the measured frames.</summary>
    [GlobalCleanup]
    public void Check()
    {
        if (host.World.Tweens.ActiveCount < FiftyTweens.Count)
            throw new InvalidOperationException($"only {host.World.Tweens.ActiveCount} tweens were running");
    }
}
