using BenchmarkDotNet.Attributes;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>Grid steps and the field's movement and combat queries: nothing allocates but the
/// list a range query returns.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameplayBoardBenchmarks
{
    private GameplayDungeon dungeon = null!;
    private GridPosition origin = new(4, 0);

    [GlobalSetup]
    public void Setup()
    {
        dungeon = new GameplayDungeon();
        dungeon.Settle();
        // Two enemies in the hero's lines, for the range query.
        dungeon.Field.EnemyInstances[0].currentPosition = new GridPosition(dungeon.Hero.currentPosition.X, dungeon.Hero.currentPosition.Y + 1);
        dungeon.Field.EnemyInstances[1].currentPosition = new GridPosition(dungeon.Hero.currentPosition.X + 1, dungeon.Hero.currentPosition.Y);
    }

    [Benchmark]
    public int GridPositionOperations()
    {
        var p = origin;
        p.MoveInDirectionLocal(Direction.UP);
        p.AddDirection(Direction.RIGHT);
        p.RollBackDirection(Direction.UP);
        var q = p.MoveInDirectionAlloc(Direction.LEFT);
        var d = p - q;
        return (p == q ? 1 : 0) + (p.ComparePosition(q) ? 1 : 0) + d.X + d.Y;
    }

    [Benchmark]
    public GridPosition MoveToFullSlide() => dungeon.Field.MoveTo(new GridPosition(4, 0), Direction.UP);

    [Benchmark]
    public bool IsFreePosition() => dungeon.Field.IsFreePosition(new GridPosition(3, 3));

    [Benchmark]
    public bool IsTrapped() => dungeon.Field.IsTrapped(dungeon.Hero);

    [Benchmark]
    public int FindDamageablesInRange() => dungeon.Field.FindDamageablesInRange(dungeon.Hero, 3).Count;
}

/// <summary>
/// Frames of a dungeon scene: the hero waiting for input with eight enemies and three cards face
/// up (target: 0 bytes, under 30 µs median); a frame in the middle of a turn's animations (a
/// slide and a floating number under way), which should allocate nothing itself.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameplayFrameBenchmarks
{
    private GameplayDungeon idle = null!;
    private GameplayDungeon animating = null!;

    [GlobalSetup]
    public void Setup()
    {
        idle = new GameplayDungeon();
        idle.Settle();

        // A slide so slow and a number so long-lived that the measured frames stay in the middle of them.
        animating = new GameplayDungeon(heroSpeed: 1e-4f);
        animating.Settle();
        animating.Hero.MovementCommands.Enqueue(new MovementCommand(Direction.UP));
        var enemy = animating.Field.EnemyInstances[7];
        var template = animating.Host.World.Resources.Load<DamageLabelView>(CharacterScript.DamageLabelResource)!;
        template.AnimationDuration = 1e6f;
        enemy.Heal(1);
        animating.Host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Check()
    {
        idle.Check();
        animating.Check();
        // The measured frames were in the middle of the slide and the floating number.
        if (animating.Turns.WaitingForMove || animating.Host.World.Tweens.ActiveCount == 0)
            throw new InvalidOperationException("The animating dungeon was not animating.");
    }

    [Benchmark]
    public void IdleFrame() => idle.Host.Step();

    [Benchmark]
    public void FrameDuringAnimations() => animating.Host.Step();
}

/// <summary>
/// What the pieces of a turn allocate, each run to its end in the idle dungeon (whose own frames
/// allocate nothing): one enemy's slide (its flip and slide tweens, the routine and its task),
/// one hit on an enemy (the floating number cloned from its template, the hit animation, the
/// pause), one played card (the widget clone that replaces it and the retiring tweens).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameplayTurnPartsBenchmarks
{
    private GameplayDungeon dungeon = null!;
    private Enemy enemy = null!;
    private Direction nextSlide = Direction.LEFT;

    [GlobalSetup]
    public void Setup()
    {
        dungeon = new GameplayDungeon();
        dungeon.Settle();
        enemy = dungeon.Field.EnemyInstances[3];
    }

    [GlobalCleanup]
    public void Check() => dungeon.Check();

    [Benchmark]
    public void OneEnemySlide()
    {
        nextSlide = nextSlide == Direction.LEFT ? Direction.RIGHT : Direction.LEFT;
        RunToEnd(new MovementCommand(nextSlide).RunCommand(enemy));
    }

    [Benchmark]
    public void OneHitWithFloatingNumber() => RunToEnd(enemy.CauseDamage(dungeon.Hero, 1));

    [Benchmark]
    public void OnePlayedCard()
    {
        var deck = dungeon.Deck;
        RunToEnd(deck.AnimateCardUse(deck.HandleHeroUsedCard()));
    }

    private void RunToEnd(FrameTask task)
    {
        var frames = 0;
        while (!task.IsDone)
        {
            dungeon.Host.Step();
            if (++frames > 10_000)
                throw new InvalidOperationException("A turn's piece did not end.");
        }
    }
}

/// <summary>
/// Whole turns, from the swipe to the loop waiting for the next one: what a turn costs in all.
/// Each iteration plays the same sixteen turns (the world is seeded) in a freshly built dungeon,
/// because enemies that never die end up boxing the hero in, and a trapped hero takes no turns.
/// A turn that does not come back to the next move within 10,000 frames fails the run rather
/// than be measured.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(TurnsPerIteration)]
public class GameplayTurnBenchmarks
{
    private const int TurnsPerIteration = 16;

    private GameplayDungeon dungeon = null!;
    private int turn;

    [IterationSetup]
    public void NewDungeon()
    {
        dungeon = new GameplayDungeon();
        dungeon.Settle();
        turn = 0;
    }

    [IterationCleanup]
    public void Check() => dungeon.Check();

    [Benchmark]
    public void WholeTurn()
    {
        // Up and down the middle column: open on three sides at both ends, so the enemies are
        // slow to box the hero in (in the corners two of them can).
        dungeon.Hero.MovementCommands.Enqueue(new MovementCommand(turn++ % 2 == 0 ? Direction.UP : Direction.DOWN));
        dungeon.Host.Step();
        dungeon.WaitForMove();
    }
}
