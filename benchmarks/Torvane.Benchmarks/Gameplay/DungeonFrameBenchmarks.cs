using BenchmarkDotNet.Attributes;
using Torvane.Backend.Raylib;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// The managed part of drawing the shipped Dungeon frame (<see cref="GameplayDungeon"/>, settled,
/// on the built content's atlas pages): collecting the draw list and composing it into textured
/// quads in batches, without a window. Steady frames allocate nothing; the texture changes of a
/// frame are reported alongside (the window library draws one batch per change). What the whole
/// process spends on a frame, GL driver included, is the frame-cost measurement's
/// (<c>--frame-cost</c>).
/// </summary>
[MemoryDiagnoser]
public class DungeonFrameBenchmarks
{
    private GameplayDungeon dungeon = null!;
    private FrameComposer composer = null!;
    private readonly PixelRect content = new(0, 0, 540, 960);

    [GlobalSetup]
    public void Setup()
    {
        dungeon = new GameplayDungeon();
        dungeon.Host.World.UI.FontMetrics = PixelFont.BuiltIn;
        dungeon.Settle();
        composer = new FrameComposer(new FontAtlas(PixelFont.BuiltIn));
        composer.Compose(dungeon.Host.World, content, 540, 960);
        Console.WriteLine($"// Dungeon frame: {composer.Units.Length} units, {composer.Quads.Length} quads, " +
            $"{composer.TextureSlots.Count} textures, {composer.Batches.BatchCount} batches");
    }

    [Benchmark]
    public void CollectAndCompose() => composer.Compose(dungeon.Host.World, content, 540, 960);

    [Benchmark]
    public void WholeFrameWithoutDrawing()
    {
        dungeon.Host.Step();
        composer.Compose(dungeon.Host.World, content, 540, 960);
    }
}
