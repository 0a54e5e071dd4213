using Crateflow;
using QelServiceLocator;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Tests.Flow;

/// <summary>
/// The shipped game on the built content, headless, as a player meets it: the start scene, the
/// menu, the dungeon. Tests that use it join <see cref="GameServicesCollection"/>.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    private readonly GameGlobals globals = new();

    public ShippedGame(int seed = 7, GameSpeed speed = GameSpeed.Normal, int screenWidth = 540, int screenHeight = 960)
    {
        Host = new HeadlessHost(new WorldSettings { Seed = seed, Log = new Log { Writer = null }, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Host.World.Log.StartCapture();
        Settings = GameSettings.Of(Host.World);
        Settings.Speed.Value = speed;
        BuiltInContent.Load(Host.World, AppContext.BaseDirectory);
    }

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public SceneManager Scenes => World.Scenes;

    public GameSettings Settings { get; }

    public TurnController Turns => Scenes.FindFirstActive<TurnController>()!;

    public HeroScript Hero => Scenes.FindFirstActive<HeroScript>()!;

    public FieldScript Field => Scenes.FindFirstActive<FieldScript>()!;

    public DeckController Deck => Scenes.FindFirstActive<DeckController>()!;

    /// <summary>Loads the start scene and runs until the menu is up and started.</summary>
    public void OpenMenu()
    {
        Scenes.LoadScene(BuiltInContent.StartSceneName);
        Assert.True(Host.RunUntil(() => Scenes.GetLoaded("Initialization") is not null, maxFrames: 10));
        Host.StepFrames(2);
    }

    /// <summary>From the menu, Play (pressed in code), until the first move is awaited.</summary>
    public void EnterTheDungeon()
    {
        OpenMenu();
        var play = Scenes.FindAllActive<ButtonBinding>().Single(b => b.Method == nameof(HomeScreen.EnterGame) && b.Argument?.Name == "NormalRun");
        Assert.True(play.BoundButton!.Press());
        Assert.True(Host.RunUntil(() => Scenes.GetLoaded("Dungeon") is not null, maxFrames: 10));
        Assert.True(Host.RunUntil(() => Turns.WaitingForMove, maxFrames: 120));
    }

    /// <summary>The first of Up, Left, Down, Right (from <paramref name="turn"/> on, round) that moves the hero.</summary>
    public Direction MoveFor(int turn)
    {
        Direction[] order = [Direction.UP, Direction.LEFT, Direction.DOWN, Direction.RIGHT];
        for (var i = 0; i < order.Length; i++)
        {
            var direction = order[(turn + i) % order.Length];
            if (Hero.CanMove(Field.MoveTo(Hero.currentPosition, direction)))
                return direction;
        }
        throw new InvalidOperationException("The hero cannot move.");
    }

    /// <summary>Clears the room by decree and slides the hero up, at most three times, onto the
    /// open portal (the first room's lies straight above the start), then lets the reward screen
    /// come in; that screen.</summary>
    public WinPopup ReachThePortal()
    {
        foreach (var enemy in Field.EnemyInstances.ToList())
            Field.NotifyDeath(enemy);
        for (var move = 0; move < 3 && Scenes.FindFirstActive<WinPopup>() is null; move++)
        {
            Host.TapKey(Key.Up);
            Host.RunUntil(() => Turns.WaitingForMove || Scenes.FindFirstActive<WinPopup>() is not null, maxFrames: 300);
        }
        var win = Scenes.FindFirstActive<WinPopup>();
        Assert.NotNull(win);
        Host.StepSeconds(1f);
        return win;
    }

    public static Key KeyOf(Direction direction) => direction switch
    {
        Direction.UP => Key.Up,
        Direction.LEFT => Key.Left,
        Direction.DOWN => Key.Down,
        _ => Key.Right,
    };

    /// <summary>Presses the key of <paramref name="direction"/> and runs until the turn it
    /// starts is over; returns the real (virtual) seconds from the key to the next wait for a move.</summary>
    public double PlayTurn(Direction direction)
    {
        var start = World.Time.RealTime;
        World.Input.PressKey(KeyOf(direction));
        Assert.True(Host.RunUntil(() => !Turns.WaitingForMove, maxFrames: 10), "the move was not taken");
        World.Input.ReleaseKey(KeyOf(direction));
        Assert.True(Host.RunUntil(() => Turns.WaitingForMove || Hero.IsDefeated, maxFrames: 3600), "the turn did not end");
        return World.Time.RealTime - start;
    }

    /// <summary>What a turn left on the board: the hero, the enemies and the deck's order.</summary>
    public string Board() =>
        $"hero {Hero.currentPosition} {Hero.CurrentHP}/{Hero.MaxHP} shield {Hero.Shield}; enemies "
        + string.Join(", ", Field.EnemyInstances.Select(e => $"{e.currentPosition} {e.CurrentHP}"))
        + "; deck " + string.Join(" ", Deck.VisibleCards.Concat(Deck.DrawQueue).Select(c => c.Name));

    public IEnumerable<LogEntry> Errors => World.Log.Captured().Where(e => e.Level == LogLevel.Error);

    public void Dispose() => globals.Dispose();
}
