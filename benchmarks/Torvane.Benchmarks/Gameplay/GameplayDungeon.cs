using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// The game's own "Dungeon" scene from the shipped content (hero, field, deck row, turn loop,
/// heads-up display, popups, music, floor), playing a benchmark room: eight enemies of the
/// shipped kinds spread over the room with a few inner walls, the hero at the bottom.
/// <para>The run's progression is made before the scene loads, as the menu makes one, so the
/// scene plays that room. Hit points of the hero and the enemy templates are raised first, so
/// no one dies however many turns a benchmark plays.</para>
/// </summary>
internal sealed class GameplayDungeon
{
    public const int EnemyCount = 8;
    private const int Immortal = 1_000_000;
    private static readonly string[] EnemyKinds = ["SlimeEnemy", "BatEnemy", "SkeletonEnemy", "GolemEnemy", "CultistEnemy"];

    public readonly HeadlessHost Host;
    public readonly HeroScript Hero;
    public readonly FieldScript Field;
    public readonly TurnController Turns;
    public readonly DeckController Deck;

    /// <summary>Warnings and errors the game logged; a benchmark of a broken scene measures nothing.</summary>
    public readonly List<string> Problems = new();

    public GameplayDungeon(float heroSpeed = 20f)
    {
        Log.Shared.Writer = null;
        GameServices.RegisterService<IEventManager>(new QelEventManager());
        GameServices.RegisterService<IGameAnalytics>(new GameAnalytics());
        AnalyticsSdk.Current = NullAnalyticsSink.Instance;
        Host = new HeadlessHost(new WorldSettings { Log = ShippedMenu.ProblemLog(Problems), Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
        var world = Host.World;
        ShippedContent.LoadInto(world);
        var resources = world.Resources;
        var hero = resources.Load<HeroScript>("Hero") ?? throw new InvalidOperationException("No hero template in the built-in content.");
        hero.MaxHP = Immortal;

        var run = new SceneNode("BenchmarkRun");
        run.AddComponent<GameProgression>().LevelProgression = [Room(resources)];
        world.Place(run);
        world.Scenes.KeepAlive(run);
        Host.LoadScene("Dungeon");

        var scenes = world.Scenes;
        Hero = scenes.FindFirstActive<HeroScript>() ?? throw new InvalidOperationException("The dungeon has no hero.");
        Field = scenes.FindFirstActive<FieldScript>()!;
        Turns = scenes.FindFirstActive<TurnController>()!;
        Deck = scenes.FindFirstActive<DeckController>()!;
        Hero.movementSpeed = heroSpeed;
    }

    /// <summary>Runs frames until the loop waits for a move and every animation has settled,
    /// then checks that the scene is the one the benchmarks claim to measure.</summary>
    public void Settle()
    {
        WaitForMove();
        Host.StepSeconds(3f);
        WaitForMove();
        if (Field.EnemyInstances.Count != EnemyCount)
            throw new InvalidOperationException($"{Field.EnemyInstances.Count} enemies in the room, expected {EnemyCount}");
        var faceUp = Deck.CardHolder!.Children.Count(c => c.ActiveInHierarchy && c.GetComponent<CardView>() is not null);
        if (faceUp != 3)
            throw new InvalidOperationException($"{faceUp} cards face up, expected 3");
    }

    /// <summary>Runs frames until the turn loop waits for the next move.</summary>
    public void WaitForMove()
    {
        if (!Host.RunUntil(() => Turns.WaitingForMove, 10_000))
            throw new InvalidOperationException("The turn loop did not come back to the next move: " + string.Join(" | ", Problems));
        Check();
    }

    /// <summary>Throws if the game logged a warning or an error.</summary>
    public void Check()
    {
        if (Problems.Count > 0)
            throw new InvalidOperationException("The dungeon logged: " + string.Join(" | ", Problems));
    }

    /// <summary>Eight enemies of the shipped kinds spread over the room, a few inner walls, the
    /// hero at the bottom, the shipped wall and portal blocks.</summary>
    private static FieldConfig Room(BuiltInResources resources)
    {
        var room = new FieldConfig
        {
            Name = "benchmark",
            WallPrefab = resources.Load<SceneNode>("Wall")!,
            ExitPortalPrefab = resources.Load<SceneNode>("Portal")!,
            WallMatrix = new bool[FieldScript.FIELD_WIDTH * FieldScript.FIELD_HEIGHT],
            initialX = 4,
            initialY = 0,
            ExitPortalPosition = new Vector2Int(4, 18),
        };
        foreach (var (x, y) in new[] { (2, 4), (6, 4), (4, 9), (1, 13), (7, 13) })
            room.SetMatrixValue(x, y, true);
        var starts = new[] { (0, 2), (8, 2), (2, 7), (6, 7), (0, 11), (8, 11), (3, 16), (5, 16) };
        var directions = new[] { Direction.UP, Direction.LEFT, Direction.DOWN, Direction.RIGHT };
        for (var i = 0; i < starts.Length; i++)
        {
            var kind = EnemyKinds[i % EnemyKinds.Length];
            var enemy = resources.Load<Enemy>(kind) ?? throw new InvalidOperationException($"No enemy template '{kind}' in the built-in content.");
            enemy.MaxHP = Immortal;
            room.enemies.Add(new EnemyConfig { initialX = starts[i].Item1, initialY = starts[i].Item2, health = Immortal, enemy = enemy });
            room.enemiesDirections.Add(directions[i % 4]);
        }
        return room;
    }
}
