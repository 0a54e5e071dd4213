using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// Pointer and keyboard input of one world. The host (the backend, or a test) reports what
/// happened with <see cref="PressPointer(int, float, float, PointerKind)"/>,
/// <see cref="MovePointer(int, float, float)"/>, <see cref="ReleasePointer(int)"/>,
/// <see cref="CancelPointer"/>, <see cref="PressKey"/> and <see cref="ReleaseKey"/>, on the
/// main thread, at any time; the events wait in a queue and are delivered together, in the
/// order reported, at the start of the next frame (<see cref="BeginFrame"/>, right after the
/// main-thread completions and before any OnStart or OnUpdate).
/// <para>Delivery: a press is first offered to the UI (<see cref="UISystem"/>); a pointer the
/// UI takes goes to its button for its whole life. Any other pointer goes to every shown
/// gesture recogniser that accepts it (in the order they were shown). Each event reaches the
/// recognisers as one hook call.</para>
/// <para>Keys: <see cref="IsKeyDown"/> is true in the frame whose delivery saw the key go
/// down (even if it also came up in that frame), <see cref="IsKeyUp"/> likewise for going up,
/// and <see cref="IsKeyHeld"/> while it is down; a key reported down again while held (the
/// system's key repeat) does not go down again. The frame flags clear at <see cref="EndFrame"/>.</para>
/// <para>Screens own the input: while a modal <see cref="FocusScope"/> is on top
/// (<see cref="UISystem.InputOwned"/>) these reads say no key is down, up or held, so the game
/// behind the screen hears nothing, and gestures under way are cancelled. The screens themselves,
/// the host and the game's global shortcuts read the keyboard as it is through <see cref="Raw"/>.
/// After the delivery the focused screen carries out this frame's navigation command
/// (<see cref="UISystem.RouteCommands"/>).</para>
/// <para>Positions are screen pixels, origin at the bottom left, Y growing upward.</para>
/// </summary>
public sealed class InputState
{
    private static readonly int keyCount = Enum.GetValues<Key>().Length;

    private readonly GameWorld? world;
    private List<InputEvent> queue = new(32);
    private List<InputEvent> delivering = new(32);
    private readonly List<Pointer> pointers = new(4);
    private readonly List<Pointer> ended = new(4);
    private readonly Stack<Pointer> pool = new(4);
    private readonly List<GestureRecognizer> recognizers = new();
    private GestureRecognizer[] dispatch = new GestureRecognizer[8];
    private readonly bool[] held = new bool[keyCount];
    private readonly bool[] down = new bool[keyCount];
    private readonly bool[] up = new bool[keyCount];
    private readonly List<Key> changedKeys = new(8);
    private bool mouseMoved;

    /// <summary>Input without a world: keys only, pointers reach no UI and no recogniser.</summary>
    public InputState()
    {
    }

    public InputState(GameWorld world) => this.world = world;

    /// <summary>Pointers down now, in the order they were pressed.</summary>
    public IReadOnlyList<Pointer> Pointers => pointers;

    /// <summary>Shown gesture recognisers, in the order they were shown.</summary>
    public IReadOnlyList<GestureRecognizer> Recognizers => recognizers;

    /// <summary>Where the mouse was last seen, pressed or not; null before any mouse event.</summary>
    public Vector2? MousePosition { get; private set; }

    /// <summary>Events reported and not yet delivered.</summary>
    public int PendingEventCount => queue.Count;

    // ---- reported by the host ----

    public void PressPointer(int id, float x, float y, PointerKind kind = PointerKind.Mouse) =>
        queue.Add(new InputEvent(EventKind.Press, id, new Vector2(x, y), kind, Key.None));

    public void PressPointer(int id, Vector2 position, PointerKind kind = PointerKind.Mouse) =>
        PressPointer(id, position.X, position.Y, kind);

    /// <summary>A pointer moved; for the mouse this also counts when no button is down (hover).</summary>
    public void MovePointer(int id, float x, float y, PointerKind kind = PointerKind.Mouse) =>
        queue.Add(new InputEvent(EventKind.Move, id, new Vector2(x, y), kind, Key.None));

    public void MovePointer(int id, Vector2 position, PointerKind kind = PointerKind.Mouse) =>
        MovePointer(id, position.X, position.Y, kind);

    /// <summary>The pointer was lifted where it last was.</summary>
    public void ReleasePointer(int id) =>
        queue.Add(new InputEvent(EventKind.Release, id, default, PointerKind.Mouse, Key.None));

    /// <summary>The pointer was lifted at (x, y): a move there, then the release.</summary>
    public void ReleasePointer(int id, float x, float y)
    {
        MovePointer(id, x, y);
        ReleasePointer(id);
    }

    /// <summary>The pointer was taken away by the system (focus lost, touch interrupted).</summary>
    public void CancelPointer(int id) =>
        queue.Add(new InputEvent(EventKind.Cancel, id, default, PointerKind.Mouse, Key.None));

    /// <summary>Cancels every pointer that is down (a host losing focus calls it).</summary>
    public void CancelAllPointers()
    {
        for (var i = 0; i < pointers.Count; i++)
            CancelPointer(pointers[i].Id);
    }

    public void PressKey(Key key) => queue.Add(new InputEvent(EventKind.KeyDown, 0, default, PointerKind.Mouse, key));

    public void ReleaseKey(Key key) => queue.Add(new InputEvent(EventKind.KeyUp, 0, default, PointerKind.Mouse, key));

    // ---- read by the game ----

    /// <summary>True when <paramref name="key"/> went down in this frame (and no screen owns the input).</summary>
    public bool IsKeyDown(Key key) => down[(int)key] && !Owned;

    /// <summary>True when <paramref name="key"/> went up in this frame (and no screen owns the input).</summary>
    public bool IsKeyUp(Key key) => up[(int)key] && !Owned;

    /// <summary>True while <paramref name="key"/> is down (and no screen owns the input).</summary>
    public bool IsKeyHeld(Key key) => held[(int)key] && !Owned;

    /// <summary>The keyboard as it is, whoever owns the input: for screens, the host and the
    /// game's global shortcuts.</summary>
    public RawInput Raw => new(this);

    private bool Owned => world is not null && world.UI.InputOwned;

    internal bool RawKeyDown(Key key) => down[(int)key];

    internal bool RawKeyUp(Key key) => up[(int)key];

    internal bool RawKeyHeld(Key key) => held[(int)key];

    /// <summary>The pointer with this id if it is down, or null.</summary>
    public Pointer? GetPointer(int id)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id)
                return pointers[i];
        return null;
    }

    // ---- frame ----

    /// <summary>Delivers the events reported since the last frame.</summary>
    public void BeginFrame()
    {
        (queue, delivering) = (delivering, queue);
        for (var i = 0; i < delivering.Count; i++)
            Deliver(delivering[i]);
        delivering.Clear();
        if (world is null)
            return;
        world.UI.UpdateHover(MousePosition, mouseMoved);
        world.UI.RouteCommands(this);
    }

    /// <summary>Clears this frame's key flags and recycles the pointers that ended.</summary>
    public void EndFrame()
    {
        for (var i = 0; i < changedKeys.Count; i++)
        {
            var k = (int)changedKeys[i];
            down[k] = false;
            up[k] = false;
        }
        changedKeys.Clear();
        mouseMoved = false;
        for (var i = 0; i < ended.Count; i++)
            pool.Push(ended[i]);
        ended.Clear();
    }

    internal void Register(GestureRecognizer recognizer)
    {
        if (!recognizers.Contains(recognizer))
            recognizers.Add(recognizer);
    }

    internal void Unregister(GestureRecognizer recognizer) => recognizers.Remove(recognizer);

    /// <summary>Cancels every gesture in progress: a screen took the input.</summary>
    internal void InterruptGestures()
    {
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var recognizer = dispatch[i];
            dispatch[i] = null!;
            recognizer.Interrupt();
        }
    }

    private void Deliver(in InputEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.KeyDown:
                // A key already held does not go down again: a host's auto-repeat, held down,
                // still counts as one press.
                if (e.Key == Key.None || held[(int)e.Key])
                    return;
                held[(int)e.Key] = true;
                down[(int)e.Key] = true;
                changedKeys.Add(e.Key);
                return;
            case EventKind.KeyUp:
                if (e.Key == Key.None || !held[(int)e.Key])
                    return;
                held[(int)e.Key] = false;
                up[(int)e.Key] = true;
                changedKeys.Add(e.Key);
                return;
            case EventKind.Press:
                Press(e);
                return;
            case EventKind.Move:
                Move(e);
                return;
            default:
                End(e.Id, e.Kind == EventKind.Cancel);
                return;
        }
    }

    private void Press(in InputEvent e)
    {
        if (e.PointerKind == PointerKind.Mouse)
        {
            mouseMoved |= MousePosition != e.Position;
            MousePosition = e.Position;
        }
        if (GetPointer(e.Id) is not null)
            return; // already down: a host that reports a press twice gets one pointer
        var pointer = pool.Count > 0 ? pool.Pop() : new Pointer();
        pointer.Reset(e.Id, e.PointerKind, e.Position);
        pointers.Add(pointer);
        if (world is null || world.UI.TryTake(pointer))
            return;
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var recognizer = dispatch[i];
            dispatch[i] = null!;
            if (recognizer.IsActiveAndEnabled && recognizer.Accepts(pointer, world.ScreenWidth, world.ScreenHeight))
                recognizer.DeliverPressed(pointer);
        }
    }

    private void Move(in InputEvent e)
    {
        var pointer = GetPointer(e.Id);
        if (pointer is null ? e.PointerKind == PointerKind.Mouse : pointer.Kind == PointerKind.Mouse)
        {
            mouseMoved |= MousePosition != e.Position;
            MousePosition = e.Position;
        }
        if (pointer is null)
            return;
        if (pointer.Position == e.Position)
            return;
        pointer.PreviousPosition = pointer.Position;
        pointer.Position = e.Position;
        if (world is null)
            return;
        if (pointer.TakenByUI)
        {
            world.UI.Moved(pointer);
            return;
        }
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var recognizer = dispatch[i];
            dispatch[i] = null!;
            recognizer.DeliverMoved(pointer);
        }
    }

    private void End(int id, bool cancelled)
    {
        var pointer = GetPointer(id);
        if (pointer is null)
            return;
        pointer.IsDown = false;
        pointers.Remove(pointer);
        ended.Add(pointer);
        if (world is null)
            return;
        if (pointer.TakenByUI)
        {
            if (cancelled)
                world.UI.Cancelled(pointer);
            else
                world.UI.Released(pointer);
            return;
        }
        // Recognisers hidden since the press have dropped the pointer already.
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var recognizer = dispatch[i];
            dispatch[i] = null!;
            recognizer.DeliverEnded(pointer, cancelled);
        }
    }

    // Hooks may show or hide recognisers; deliver to those shown when the event began.
    private int Snapshot()
    {
        if (dispatch.Length < recognizers.Count)
            dispatch = new GestureRecognizer[recognizers.Count * 2];
        recognizers.CopyTo(dispatch);
        return recognizers.Count;
    }

    private enum EventKind : byte
    {
        Press,
        Move,
        Release,
        Cancel,
        KeyDown,
        KeyUp,
    }

    private readonly record struct InputEvent(
        EventKind Kind, int Id, Vector2 Position, PointerKind PointerKind, Key Key);
}
