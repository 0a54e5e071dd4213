using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The player's character. It queues at most one move at a time, from a swipe or an arrow key,
/// and only when the slide would leave its tile (a slide that would not bumps; a move made while
/// a turn plays is kept for its end: HeroScript.Feedback.cs); it carries the escape flag (the
/// room is cleared, moves are free), the combo counter and the portal callback the turn loop needs.
/// </summary>
public partial class HeroScript : CharacterScript
{
    /// <summary>True from a <see cref="RoomClearedEvent"/> until the next <see cref="RoomStartedEvent"/>.</summary>
    [NotAuthored]
    public bool Escaping;

    /// <summary>The swipe recogniser the hero listens to. Required.</summary>
    public InputHandler FlickGesture = null!;

    /// <summary>The run's deck; no operation of the hero reads it.</summary>
    public DeckController? deckController;

    /// <summary>Whether the player's swipes and keys move the hero (false while a replay plays
    /// the moves instead).</summary>
    [NotAuthored]
    public bool AcceptsInput = true;

    private int comboCounter;
    private IEventManager eventManager = null!;
    private GameSettings? settings;

    public HeroScript() => movementSpeed = 20f;

    /// <summary>What may take a pressed direction as a request to preview the move rather than
    /// to make it (the move preview); swipes are not asked.</summary>
    public IMoveConfirmation? MoveConfirmation { get; set; }

    /// <summary>Invoked when a move ends on the open exit portal.</summary>
    public event Action? OnHeroMovedToPortal;

    /// <summary>Extra cards still to be played this turn; a negative write stores 0.</summary>
    public int ComboCounter
    {
        get => comboCounter;
        set => comboCounter = Math.Max(value, 0);
    }

    /// <summary>Adds <paramref name="magnitude"/> to the combo counter (not below 0), then waits a frame.</summary>
    public FrameTask Combo(int magnitude) => StartTask(ComboRoutine(magnitude));

    public override FrameTask Attack(int magnitude, int range) => StartTask(Await(base.Attack(magnitude, range)));

    public override FrameTask Defend(int magnitude) => StartTask(Await(base.Defend(magnitude)));

    protected override void OnStart()
    {
        base.OnStart();
        FlickGesture.OnFlick += OnFlick;
        eventManager = GameServices.GetService<IEventManager>();
        eventManager.AddEventListener<RoomClearedEvent>(HandleRoomCleared);
        eventManager.AddEventListener<RoomStartedEvent>(HandleRoomStarted);
    }

    protected override void OnDestroyed()
    {
        if (FlickGesture is not null)
            FlickGesture.OnFlick -= OnFlick;
        if (eventManager is null)
            return;
        eventManager.RemoveEventListener<RoomClearedEvent>(HandleRoomCleared);
        eventManager.RemoveEventListener<RoomStartedEvent>(HandleRoomStarted);
    }

    /// <summary>The every-frame step: the first of the slides up, left, down and right whose
    /// key or pad button went down this frame is pressed (the player's key bindings: the
    /// arrows and W A S D unless rebound, the D-pad and the left stick); at most one counts per
    /// frame. A screen that owns the input leaves the hero nothing to read.</summary>
    protected override void OnUpdate()
    {
        if (MovementCommands is null || movementConstraint is null)
            return;
        var input = World!.Input;
        var bindings = (settings ??= GameSettings.Of(World)).Bindings;
        if (bindings.WentDown(input, GameAction.SlideUp))
            PressDirection(Direction.UP);
        else if (bindings.WentDown(input, GameAction.SlideLeft))
            PressDirection(Direction.LEFT);
        else if (bindings.WentDown(input, GameAction.SlideDown))
            PressDirection(Direction.DOWN);
        else if (bindings.WentDown(input, GameAction.SlideRight))
            PressDirection(Direction.RIGHT);
    }

    /// <summary>Ends what the hero is doing (see <see cref="CharacterScript.StopActing"/>); the
    /// extra cards a combo still owed are forgotten with the turn they belonged to.</summary>
    public override void StopActing()
    {
        base.StopActing();
        comboCounter = 0;
        ForgetKeptMove();
        StopBump();
    }

    public override void OnMovementStart()
    {
        StopBump();
        base.OnMovementStart();
    }

    public override void OnMovementComplete()
    {
        base.OnMovementComplete();
        if (!movementConstraint.IsPortal(currentPosition))
            return;
        // The reward screen comes up now; a move kept from before must not walk off the portal behind it.
        ForgetKeptMove();
        OnHeroMovedToPortal?.Invoke();
    }

    /// <summary>
    /// Takes a move of the player's. A defeated hero takes none. While a turn plays, or a move
    /// already waits, it is kept (replacing any kept before) for when the loop next waits.
    /// Otherwise it is queued if the slide would leave the tile, and bumps if it would not.
    /// </summary>
    // NOTE: a second move is kept rather than dropped, and the latest wins: a player who swipes
    // during a turn means the move they made last.
    private void AddCheckedMovementCommand(Direction direction)
    {
        if (IsDefeated || !AcceptsInput)
            return;
        if (TurnInPlay || MovementCommands.Count > 0)
        {
            Keep(direction);
            return;
        }
        QueueOrBump(direction);
    }

    /// <summary>A direction pressed on a key or button: the move, unless a preview takes the press.</summary>
    private void PressDirection(Direction direction)
    {
        if (MoveConfirmation?.TakesPress(direction) == true)
            return;
        AddCheckedMovementCommand(direction);
    }

    private void OnFlick(object sender, Direction direction) => AddCheckedMovementCommand(direction);

    private void HandleRoomCleared(RoomClearedEvent e) => Escaping = true;

    private void HandleRoomStarted(RoomStartedEvent e)
    {
        Escaping = false;
        ForgetKeptMove();
    }

    private IEnumerator<Wait> ComboRoutine(int magnitude)
    {
        ComboCounter = comboCounter + magnitude;
        yield return Wait.NextFrame.Paced();
    }

    private static IEnumerator<Wait> Await(FrameTask task)
    {
        yield return task;
    }
}
