using BenchmarkDotNet.Attributes;
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// The rules model on the shipped rooms: each shipped room is entered in the game's own
/// "Dungeon" scene (shipped hero, enemies, starting deck) and captured as the hero waits for its
/// first move. <see cref="FourDirections"/> forecasts the whole turn of all four moves from one
/// room — each a copy of the board played through the card, the enemy phase and the upkeep —
/// and reports the time per room (target: under 50 µs, 0 bytes). <see cref="OneTurn"/> plays one
/// move's turn on a copy; <see cref="Capture"/> reads the live room into a board.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ForecastBenchmarks
{
    private BoardState[] rooms = [];
    private readonly BoardForecast forecast = new();
    private readonly BoardState scratch = new();
    private readonly TurnOutcome outcome = new();
    private FieldScript field = null!;
    private DeckController deck = null!;
    private TurnController turns = null!;

    /// <summary>How many shipped rooms each invocation forecasts.</summary>
    public int RoomCount => rooms.Length;

    [GlobalSetup]
    public void Setup()
    {
        Log.Shared.Writer = null;
        GameServices.RegisterService<IEventManager>(new QelEventManager());
        GameServices.RegisterService<IGameAnalytics>(new GameAnalytics());
        AnalyticsSdk.Current = NullAnalyticsSink.Instance;
        var host = new HeadlessHost(new WorldSettings { Log = new Log { Writer = null }, Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
        var world = host.World;
        var content = ShippedContent.LoadInto(world);
        var shipped = content.Archive.LoadAllAssets<FieldConfig>()
            .Where(r => r.Name.StartsWith("Room", StringComparison.Ordinal))
            .OrderBy(r => r.Name, StringComparer.Ordinal)
            .ToArray();
        if (shipped.Length < 14)
            throw new InvalidOperationException($"{shipped.Length} shipped rooms, expected 14 or more.");
        var captured = new List<BoardState>();
        foreach (var room in shipped)
        {
            var run = new SceneNode("BenchmarkRun");
            run.AddComponent<GameProgression>().LevelProgression = [room];
            world.Place(run);
            world.Scenes.KeepAlive(run);
            host.LoadScene("Dungeon");
            turns = world.Scenes.FindFirstActive<TurnController>()!;
            if (!host.RunUntil(() => turns.WaitingForMove, 2000))
                throw new InvalidOperationException($"Room '{room.Name}' never waited for a move.");
            field = world.Scenes.FindFirstActive<FieldScript>()!;
            deck = world.Scenes.FindFirstActive<DeckController>()!;
            var board = new BoardState();
            BoardSnapshot.Capture(field, deck, turns.TrappedAction, board);
            if (board.EnemyCount == 0)
                throw new InvalidOperationException($"Room '{room.Name}' has no enemies to forecast.");
            captured.Add(board);
        }
        rooms = [.. captured];
        // Warm up: the forecast's boards and outcomes grow to the largest room once.
        FourDirections();
    }

    [Benchmark(OperationsPerInvoke = 14)]
    public int FourDirections()
    {
        var enemiesLeft = 0;
        for (var i = 0; i < 14; i++)
        {
            forecast.Forecast(rooms[i]);
            enemiesLeft += forecast.Outcome(Direction.UP).EnemiesLeft;
        }
        return enemiesLeft;
    }

    [Benchmark(OperationsPerInvoke = 14)]
    public int OneTurn()
    {
        var hp = 0;
        for (var i = 0; i < 14; i++)
        {
            scratch.CopyFrom(rooms[i]);
            TurnRules.Play(scratch, Direction.UP, outcome);
            hp += outcome.HeroHP;
        }
        return hp;
    }

    [Benchmark]
    public int Capture()
    {
        BoardSnapshot.Capture(field, deck, turns.TrappedAction, scratch);
        return scratch.EnemyCount;
    }
}

/// <summary>
/// The move preview in the shipped dungeon scene: a steady frame with a preview and the danger
/// overlay shown, against the idle frame with both hidden (target: 0 bytes each), and the cost of
/// laying out one preview (the room captured, four moves forecast, the marks placed), which runs
/// within the frame the player asks for it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PreviewFrameBenchmarks
{
    private GameplayDungeon hidden = null!;
    private GameplayDungeon shown = null!;
    private MovePreview preview = null!;
    private Direction next = Direction.UP;

    [GlobalSetup]
    public void Setup()
    {
        hidden = new GameplayDungeon();
        hidden.Settle();
        shown = new GameplayDungeon();
        shown.Settle();
        GameSettings.Of(shown.Host.World).DangerOverlay.Value = true;
        preview = shown.Host.World.Scenes.FindFirstActive<MovePreview>()
            ?? throw new InvalidOperationException("The dungeon has no move preview.");
        if (!preview.Show(Direction.UP))
            throw new InvalidOperationException("The benchmark room's hero cannot move up.");
        shown.Host.StepFrames(3);
        if (preview.Shown != Direction.UP || !preview.DangerShown)
            throw new InvalidOperationException("The preview did not stay shown.");
    }

    [GlobalCleanup]
    public void Check()
    {
        hidden.Check();
        shown.Check();
    }

    [Benchmark(Baseline = true)]
    public void FramePreviewHidden() => hidden.Host.Step();

    [Benchmark]
    public void FramePreviewShown() => shown.Host.Step();

    [Benchmark]
    public bool LayOutAPreview()
    {
        next = next == Direction.UP ? Direction.LEFT : Direction.UP;
        return preview.Show(next);
    }
}
