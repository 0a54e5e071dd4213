using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The player's character. It queues at most one move at a time, from a swipe or an arrow key,
/// and only when the slide would leave its tile; it carries the escape flag (the room is
/// cleared, moves are free), the combo counter and the portal callback the turn loop needs.
/// </summary>
public class HeroScript : CharacterScript
{
    /// <summary>True from a <see cref="RoomClearedEvent"/> until the next <see cref="RoomStartedEvent"/>.</summary>
    [NotAuthored]
    public bool Escaping;

    /// <summary>The swipe recogniser the hero listens to. Required.</summary>
    public InputHandler FlickGesture = null!;

    /// <summary>The run's deck; no operation of the hero reads it.</summary>
    public DeckController? deckController;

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
    /// key or pad button went down this frame queues a move (the player's key bindings: the
    /// arrows and W A S D unless rebound, the D-pad and the left stick); at most one counts per
    /// frame. A screen that owns the input leaves the hero nothing to read.</summary>
    protected override void OnUpdate()
    {
        if (MovementCommands is null || movementConstraint is null)
            return;
        var input = World!.Input;
        var bindings = (settings ??= GameSettings.Of(World)).Bindings;
        if (bindings.WentDown(input, GameAction.SlideUp))
            AddCheckedMovementCommand(Direction.UP);
        else if (bindings.WentDown(input, GameAction.SlideLeft))
            AddCheckedMovementCommand(Direction.LEFT);
        else if (bindings.WentDown(input, GameAction.SlideDown))
            AddCheckedMovementCommand(Direction.DOWN);
        else if (bindings.WentDown(input, GameAction.SlideRight))
            AddCheckedMovementCommand(Direction.RIGHT);
    }

    public override void OnMovementComplete()
    {
        base.OnMovementComplete();
        if (movementConstraint.IsPortal(currentPosition))
            OnHeroMovedToPortal?.Invoke();
    }

    /// <summary>Queues a move in <paramref name="direction"/> if the hero stands, the slide would
    /// leave the tile and no move is waiting; otherwise the input is dropped.</summary>
    private void AddCheckedMovementCommand(Direction direction)
    {
        if (IsDefeated)
            return;
        var destination = movementConstraint.MoveTo(currentPosition, direction);
        if (!CanMove(destination))
            return;
        if (MovementCommands.Count > 0)
            return;
        MovementCommands.Enqueue(new MovementCommand(direction));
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

    private void HandleRoomStarted(RoomStartedEvent e) => Escaping = false;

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
