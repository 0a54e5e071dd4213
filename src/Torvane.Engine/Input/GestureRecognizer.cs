namespace Torvane.Engine;

/// <summary>
/// Base of gesture recognisers: a state machine fed the pointers that the UI did not take.
/// <para>Which pointers feed it: a pointer pressed inside <see cref="ScreenArea"/> while the
/// recogniser is shown and not finishing a gesture (see below), up to
/// <see cref="MaxPointers"/> held at once (0 for no limit; pointers beyond it are left out).
/// Until <see cref="MinPointers"/> are held, pressed pointers are only collected: the press
/// hook first runs, with all of them, when the last one needed arrives, and no other hook
/// runs before it.</para>
/// <para>Hooks: <see cref="OnPointersPressed"/>, <see cref="OnPointersMoved"/>,
/// <see cref="OnPointersReleased"/>, <see cref="OnPointersCancelled"/>, each with the pointers
/// of one event; released and cancelled pointers have already left <see cref="ActivePointers"/>.
/// <see cref="OnRecognized"/> runs on entering <see cref="GestureState.Recognized"/>, after
/// <see cref="StateChanged"/>.</para>
/// <para>States: a gesture asks for a new state with <see cref="SetState"/>, which allows
/// Idle → Possible, Began, Recognized or Failed; Possible → Began, Recognized, Cancelled or
/// Failed; Began and Changed → Changed, Ended, Cancelled or Failed; Ended → Cancelled (a
/// discrete gesture that has reported itself may abandon the rest). Anything else is refused.</para>
/// <para>Return to Idle: once in Ended, Cancelled or Failed the recogniser gets no more hooks
/// and takes no new pointers. It returns to Idle (raising <see cref="StateChanged"/> and then
/// calling <see cref="OnReset"/>) as soon as it holds no pointer: right after the hook or
/// <see cref="SetState"/> call that finished the gesture if no pointer is down, otherwise when
/// its last pointer is released or cancelled. So one drag is one gesture, however far it goes
/// on after being recognised, and the next press starts the next one from Idle.</para>
/// <para>Hiding the recogniser drops its pointers and cancels a gesture in progress; it is
/// Idle again when shown. Derived recognisers hear of showing and hiding through
/// <see cref="OnRecognizerEnabled"/> and <see cref="OnRecognizerDisabled"/>.</para>
/// </summary>
public abstract class GestureRecognizer : SceneComponent
{
    /// <summary>Pointers held before the press hook first runs.</summary>
    public int MinPointers = 1;

    /// <summary>Most pointers held at once; 0 for no limit.</summary>
    public int MaxPointers;

    /// <summary>Part of the screen (normalised, bottom-left origin) where a press feeds the recogniser.</summary>
    public Rect ScreenArea = Rect.Unit;

    private readonly List<Pointer> active = new();
    private readonly List<Pointer> collected = new();
    private readonly List<Pointer> single = new(1);
    private GestureState state;
    private int hookDepth;

    public GestureState State => state;

    /// <summary>The pointers the recogniser holds and has reported through its hooks.</summary>
    public IReadOnlyList<Pointer> ActivePointers => active;

    /// <summary>Pointers held in all, collected ones included.</summary>
    public int PointerCount => active.Count + collected.Count;

    /// <summary>Raised on every change of <see cref="State"/>, with the old and new states.</summary>
    public event GestureStateChangedHandler? StateChanged;

    /// <summary>True in Ended, Cancelled and Failed: the gesture is over.</summary>
    public bool IsFinished => state is GestureState.Ended or GestureState.Cancelled or GestureState.Failed;

    /// <summary>Asks to enter <paramref name="next"/>; returns whether the state changed (see
    /// the class summary for the allowed steps).</summary>
    public bool SetState(GestureState next)
    {
        if (!Allowed(state, next))
            return false;
        var previous = state;
        state = next;
        RaiseStateChanged(previous, next);
        if (next == GestureState.Recognized)
            Call(static g => g.OnRecognized());
        if (hookDepth == 0)
            ResetIfDone();
        return true;
    }

    private static bool Allowed(GestureState from, GestureState to) => from switch
    {
        GestureState.Idle => to is GestureState.Possible or GestureState.Began or GestureState.Recognized or GestureState.Failed,
        GestureState.Possible => to is GestureState.Began or GestureState.Recognized or GestureState.Cancelled or GestureState.Failed,
        GestureState.Began or GestureState.Changed => to is GestureState.Changed or GestureState.Ended or GestureState.Cancelled or GestureState.Failed,
        GestureState.Ended => to is GestureState.Cancelled,
        _ => false,
    };

    protected virtual void OnPointersPressed(IReadOnlyList<Pointer> pointers)
    {
    }

    protected virtual void OnPointersMoved(IReadOnlyList<Pointer> pointers)
    {
    }

    protected virtual void OnPointersReleased(IReadOnlyList<Pointer> pointers)
    {
    }

    protected virtual void OnPointersCancelled(IReadOnlyList<Pointer> pointers)
    {
    }

    /// <summary>Runs on entering <see cref="GestureState.Recognized"/>.</summary>
    protected virtual void OnRecognized()
    {
    }

    /// <summary>Runs on the return to Idle, after <see cref="StateChanged"/>.</summary>
    protected virtual void OnReset()
    {
    }

    /// <summary>Runs each time the recogniser is shown, after it starts taking pointers.</summary>
    protected virtual void OnRecognizerEnabled()
    {
    }

    /// <summary>Runs each time the recogniser is hidden, after its gesture was cancelled.</summary>
    protected virtual void OnRecognizerDisabled()
    {
    }

    // Sealed so that no recogniser can forget to sign in with the input state.
    protected sealed override void OnEnabled()
    {
        World?.Input.Register(this);
        OnRecognizerEnabled();
    }

    protected sealed override void OnDisabled()
    {
        World?.Input.Unregister(this);
        active.Clear();
        collected.Clear();
        if (state is GestureState.Possible or GestureState.Began or GestureState.Changed)
            SetState(GestureState.Cancelled);
        ResetIfDone();
        OnRecognizerDisabled();
    }

    /// <summary>Drops the recogniser's pointers and cancels a gesture in progress, as hiding it
    /// would, but keeps it listening for new presses (a modal screen took the input).</summary>
    internal void Interrupt()
    {
        active.Clear();
        collected.Clear();
        if (state is GestureState.Possible or GestureState.Began or GestureState.Changed)
            SetState(GestureState.Cancelled);
        ResetIfDone();
    }

    /// <summary>Whether a newly pressed pointer would feed this recogniser.</summary>
    internal bool Accepts(Pointer pointer, int screenWidth, int screenHeight)
    {
        if (IsFinished || (MaxPointers > 0 && PointerCount >= MaxPointers))
            return false;
        var normalised = new System.Numerics.Vector2(
            pointer.Position.X / Math.Max(1, screenWidth), pointer.Position.Y / Math.Max(1, screenHeight));
        return ScreenArea.Contains(normalised);
    }

    internal bool Holds(Pointer pointer) => active.Contains(pointer) || collected.Contains(pointer);

    internal void DeliverPressed(Pointer pointer)
    {
        collected.Add(pointer);
        if (active.Count + collected.Count < Math.Max(1, MinPointers) && active.Count == 0)
            return;
        active.AddRange(collected);
        // Hand the hook the pointers that arrive with this press.
        single.Clear();
        single.AddRange(collected);
        collected.Clear();
        Hook(single, HookKind.Pressed);
    }

    internal void DeliverMoved(Pointer pointer)
    {
        if (!active.Contains(pointer))
            return;
        if (!IsFinished)
        {
            single.Clear();
            single.Add(pointer);
            Hook(single, HookKind.Moved);
        }
    }

    internal void DeliverEnded(Pointer pointer, bool cancelled)
    {
        if (collected.Remove(pointer))
            return;
        if (!active.Remove(pointer))
            return;
        if (IsFinished)
        {
            ResetIfDone();
            return;
        }
        single.Clear();
        single.Add(pointer);
        Hook(single, cancelled ? HookKind.Cancelled : HookKind.Released);
    }

    private enum HookKind
    {
        Pressed,
        Moved,
        Released,
        Cancelled,
    }

    private void Hook(List<Pointer> pointers, HookKind kind)
    {
        hookDepth++;
        try
        {
            switch (kind)
            {
                case HookKind.Pressed:
                    OnPointersPressed(pointers);
                    break;
                case HookKind.Moved:
                    OnPointersMoved(pointers);
                    break;
                case HookKind.Released:
                    OnPointersReleased(pointers);
                    break;
                default:
                    OnPointersCancelled(pointers);
                    break;
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Gesture hook of {this} failed");
        }
        finally
        {
            hookDepth--;
        }
        if (hookDepth == 0)
            ResetIfDone();
    }

    private void Call(Action<GestureRecognizer> hook)
    {
        hookDepth++;
        try
        {
            hook(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Gesture hook of {this} failed");
        }
        finally
        {
            hookDepth--;
        }
    }

    private void ResetIfDone()
    {
        if (!IsFinished || PointerCount > 0)
            return;
        var previous = state;
        state = GestureState.Idle;
        RaiseStateChanged(previous, GestureState.Idle);
        Call(static g => g.OnReset());
    }

    private void RaiseStateChanged(GestureState previous, GestureState next)
    {
        var handlers = StateChanged;
        if (handlers is null)
            return;
        try
        {
            handlers(this, new GestureStateChange(previous, next));
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"State change handler of {this} failed");
        }
    }

    private Log Log => World?.Log ?? Log.Shared;
}
