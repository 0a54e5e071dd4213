using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Lets the player try a room again as it began. Each time a room starts it keeps a
/// <see cref="RoomStartSnapshot"/> of the hero and the deck; <see cref="Retry"/> ends the turn
/// being played, puts the snapshot back, builds the room again from scratch and restarts the
/// turn loop. It counts the run's retries: the dungeon scene lives exactly as long as a run,
/// and so does this count.
/// </summary>
public sealed class RoomRetry : SceneComponent
{
    public HeroScript Hero = null!;
    public DeckController Deck = null!;
    public TurnController Turns = null!;

    private GameProgression? progression;
    private IEventManager? eventManager;

    /// <summary>The current room as it began; null until the hero and the deck have started.</summary>
    public RoomStartSnapshot? Snapshot { get; private set; }

    /// <summary>How many times this run has tried a room again.</summary>
    public int Retries { get; private set; }

    /// <summary>Raised after each retry, once the room is built again.</summary>
    public event Action? OnRetry;

    protected override void OnStart()
    {
        progression = World!.Scenes.FindFirstActive<GameProgression>();
        eventManager = GameServices.GetService<IEventManager>();
        eventManager?.AddEventListener<RoomStartedEvent>(OnRoomStarted);
        // The first room was built as the field was created, before anyone's first frame.
        Capture();
    }

    protected override void OnUpdate()
    {
        if (Snapshot is null)
            Capture();
    }

    protected override void OnDestroyed() => eventManager?.RemoveEventListener<RoomStartedEvent>(OnRoomStarted);

    private void OnRoomStarted(RoomStartedEvent e) => Capture();

    // NOTE: a room announced before the hero's and the deck's first frame (the first one) is
    // captured once both have started; nothing of it has been played by then.
    private void Capture()
    {
        if (progression is null || Hero.MovementCommands is null || !Deck.IsDealt)
            return;
        Snapshot = RoomStartSnapshot.Capture(progression.CurrentLevel, Hero, Deck, RunSession.RandomOf(World!));
    }

    /// <summary>Takes the room start and the retry count of a saved run, continued.</summary>
    public void Restore(RoomStartSnapshot snapshot, int retries)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ArgumentOutOfRangeException.ThrowIfNegative(retries);
        Snapshot = snapshot;
        Retries = retries;
    }

    /// <summary>
    /// Tries the current room again: the turn in play ends, the hero, the deck and the run's
    /// random source are put back as the room began, the room is built again (walls, enemies and their first moves, the
    /// hero on its start tile) and the loop waits for the first move. Counts one retry. On a
    /// difficulty whose retries cost nothing the hero also comes back at full hit points.
    /// </summary>
    /// <exception cref="InvalidOperationException">No room has been captured yet.</exception>
    public void Retry()
    {
        var snapshot = Snapshot ?? throw new InvalidOperationException("There is no room to try again: none has started yet.");
        Turns.StopAllTasks();
        Hero.StopActing();
        snapshot.Restore(Hero, Deck, RunSession.RandomOf(World!));
        if (DifficultyRules.Of(DifficultyRules.Of(World!)).RetryRestoresHitPoints)
            Hero.CurrentHP = Hero.MaxHP;
        Retries++;
        progression!.CurrentLevel = snapshot.LevelIndex;
        Turns.Restart();
        OnRetry?.Invoke();
    }
}
