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
/// <para>Gamepads: the host reports pads plugged in and out (<see cref="SetGamepadConnected"/>),
/// their buttons (<see cref="PressButton"/>, <see cref="ReleaseButton"/>) and left sticks
/// (<see cref="MoveStick"/>). Buttons read like keys (<see cref="IsButtonDown"/>…), whichever
/// pad pressed them. A stick counts as a push in one direction once it leaves the centre past
/// <see cref="StickPush"/> along its longer axis, and as released once back within
/// <see cref="StickDeadZone"/>: one push, one <c>LeftStick…</c> button down, however long it is
/// held. A pad unplugged lets go of everything it held.</para>
/// <para><see cref="LastDevice"/> follows the device of the latest key, mouse, touch or pad event.</para>
/// <para>Positions are screen pixels, origin at the bottom left, Y growing upward.</para>
/// </summary>
public sealed class InputState
{
    private static readonly int keyCount = Enum.GetValues<Key>().Length;
    private static readonly int buttonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Pads the input keeps apart; more are read as the last one.</summary>
    public const int MaxGamepads = 4;

    /// <summary>How far (0..1) the stick must go along its longer axis to count as a push.</summary>
    public const float StickPush = 0.5f;

    /// <summary>Within this distance (0..1) of the centre the stick is let go.</summary>
    public const float StickDeadZone = 0.25f;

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
    private readonly int[] buttonHolders = new int[buttonCount];
    private readonly bool[] buttonDown = new bool[buttonCount];
    private readonly bool[] buttonUp = new bool[buttonCount];
    private readonly bool[,] padHeld = new bool[MaxGamepads, buttonCount];
    private readonly GamepadButton?[] stickPush = new GamepadButton?[MaxGamepads];
    private readonly bool[] connected = new bool[MaxGamepads];
    private readonly List<GamepadButton> changedButtons = new(8);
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

    /// <summary>Pad <paramref name="pad"/> (0 to <see cref="MaxGamepads"/> − 1) was plugged in or out.</summary>
    public void SetGamepadConnected(int pad, bool isConnected) =>
        queue.Add(new InputEvent(isConnected ? EventKind.PadConnected : EventKind.PadDisconnected, Pad(pad), default, PointerKind.Mouse, Key.None));

    public void PressButton(GamepadButton button, int pad = 0) =>
        queue.Add(new InputEvent(EventKind.ButtonDown, Pad(pad), default, PointerKind.Mouse, Key.None, button));

    public void ReleaseButton(GamepadButton button, int pad = 0) =>
        queue.Add(new InputEvent(EventKind.ButtonUp, Pad(pad), default, PointerKind.Mouse, Key.None, button));

    /// <summary>Where pad <paramref name="pad"/>'s left stick stands: x right, y up, each −1..1.</summary>
    public void MoveStick(float x, float y, int pad = 0) =>
        queue.Add(new InputEvent(EventKind.Stick, Pad(pad), new Vector2(x, y), PointerKind.Mouse, Key.None));

    private static int Pad(int pad) => Math.Clamp(pad, 0, MaxGamepads - 1);

    // ---- read by the game ----

    /// <summary>The kind of device the latest input came from; the keyboard before any.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>Pads plugged in now.</summary>
    public int GamepadCount
    {
        get
        {
            var count = 0;
            foreach (var pad in connected)
                if (pad)
                    count++;
            return count;
        }
    }

    /// <summary>True when a pad pressed <paramref name="button"/> in this frame (and no screen owns the input).</summary>
    public bool IsButtonDown(GamepadButton button) => buttonDown[(int)button] && !Owned;

    /// <summary>True while a pad holds <paramref name="button"/> (and no screen owns the input).</summary>
    public bool IsButtonHeld(GamepadButton button) => buttonHolders[(int)button] > 0 && !Owned;

    internal bool RawButtonDown(GamepadButton button) => buttonDown[(int)button];

    internal bool RawButtonUp(GamepadButton button) => buttonUp[(int)button];

    internal bool RawButtonHeld(GamepadButton button) => buttonHolders[(int)button] > 0;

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
        for (var i = 0; i < changedButtons.Count; i++)
        {
            var b = (int)changedButtons[i];
            buttonDown[b] = false;
            buttonUp[b] = false;
        }
        changedButtons.Clear();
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
                LastDevice = InputDevice.Keyboard;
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
                LastDevice = e.PointerKind == PointerKind.Touch ? InputDevice.Touch : InputDevice.Mouse;
                Press(e);
                return;
            case EventKind.ButtonDown:
                connected[e.Id] = true;
                LastDevice = InputDevice.Gamepad;
                PadButton(e.Id, e.Button, true);
                return;
            case EventKind.ButtonUp:
                PadButton(e.Id, e.Button, false);
                return;
            case EventKind.Stick:
                connected[e.Id] = true;
                Stick(e.Id, e.Position);
                return;
            case EventKind.PadConnected:
                connected[e.Id] = true;
                return;
            case EventKind.PadDisconnected:
                connected[e.Id] = false;
                for (var b = 0; b < buttonCount; b++)
                    PadButton(e.Id, (GamepadButton)b, false);
                stickPush[e.Id] = null;
                return;
            case EventKind.Move:
                Move(e);
                return;
            default:
                End(e.Id, e.Kind == EventKind.Cancel);
                return;
        }
    }

    private void PadButton(int pad, GamepadButton button, bool pressed)
    {
        var b = (int)button;
        if (padHeld[pad, b] == pressed)
            return;
        padHeld[pad, b] = pressed;
        if (pressed)
        {
            if (buttonHolders[b]++ == 0)
            {
                buttonDown[b] = true;
                changedButtons.Add(button);
            }
        }
        else if (--buttonHolders[b] == 0)
        {
            buttonUp[b] = true;
            changedButtons.Add(button);
        }
    }

    private void Stick(int pad, Vector2 position)
    {
        var x = float.IsFinite(position.X) ? position.X : 0f;
        var y = float.IsFinite(position.Y) ? position.Y : 0f;
        if (stickPush[pad] is { } pushed)
        {
            if (x * x + y * y > StickDeadZone * StickDeadZone)
                return; // one move per push: held out, it stays the same push
            stickPush[pad] = null;
            PadButton(pad, pushed, false);
            return;
        }
        GamepadButton? push = MathF.Abs(x) >= MathF.Abs(y)
            ? x >= StickPush ? GamepadButton.LeftStickRight : x <= -StickPush ? GamepadButton.LeftStickLeft : null
            : y >= StickPush ? GamepadButton.LeftStickUp : y <= -StickPush ? GamepadButton.LeftStickDown : null;
        if (push is not { } direction)
            return;
        stickPush[pad] = direction;
        LastDevice = InputDevice.Gamepad;
        PadButton(pad, direction, true);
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
            if (MousePosition != e.Position)
            {
                mouseMoved = true;
                LastDevice = InputDevice.Mouse;
            }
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
        ButtonDown,
        ButtonUp,
        Stick,
        PadConnected,
        PadDisconnected,
    }

    private readonly record struct InputEvent(
        EventKind Kind, int Id, Vector2 Position, PointerKind PointerKind, Key Key, GamepadButton Button = default);
}
