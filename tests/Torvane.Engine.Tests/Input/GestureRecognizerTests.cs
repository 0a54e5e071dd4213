/*
 * Drives gesture recognisers through a headless host, from raw pointer events to hooks and state
 * changes. Swipe stands for a discrete gesture and Pan for a continuous one; both move themselves
 * along by calling SetState from their hooks. Add puts a recogniser in the scene and records its
 * transitions as "previous>next", which the tests compare with the expected path. Pointer events
 * are queued on the input and take effect when the host steps, so an event needs a step before its
 * result can be checked.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.Input;

public sealed class GestureRecognizerTests
{
    /// <summary>A discrete swipe: recognised at the first move more than 20 pixels from the
    /// press, then abandoned at once; a release before that cancels it.</summary>
    internal sealed class Swipe : GestureRecognizer
    {
        public readonly List<string> Hooks = new();
        public readonly List<Vector2> Swipes = new();
        /// <summary>
        /// The pointer that opened the gesture, set on a press from Idle. Distances are measured on
        /// this one alone, whichever pointers a hook is handed.
        /// </summary>
        private Pointer? main;

        protected override void OnPointersPressed(IReadOnlyList<Pointer> pointers)
        {
            Hooks.Add("pressed");
            // A further finger during a gesture must not replace the main pointer or restart the
            // state machine.
            if (State != GestureState.Idle)
                return;
            main = pointers[0];
            SetState(GestureState.Possible);
        }

        protected override void OnPointersMoved(IReadOnlyList<Pointer> pointers)
        {
            Hooks.Add("moved");
            // Strictly more than 20: with a press at x = 100, a move to 110 leaves the state
            // Possible and a move to 130 recognises it.
            if (Vector2.Distance(main!.Position, main.PressPosition) > 20f)
                SetState(GestureState.Recognized);
        }

        protected override void OnPointersReleased(IReadOnlyList<Pointer> pointers)
        {
            Hooks.Add("released");
            SetState(GestureState.Cancelled);
        }

        protected override void OnPointersCancelled(IReadOnlyList<Pointer> pointers)
        {
            Hooks.Add("cancelled");
            SetState(GestureState.Cancelled);
        }

        protected override void OnRecognized()
        {
            Swipes.Add(main!.Position - main.PressPosition);
            // Leaving the recognised state at once keeps later moves of the same finger from
            // reaching OnPointersMoved and adding a second swipe. The state then stays Cancelled
            // until the finger lifts.
            SetState(GestureState.Cancelled);
        }

        protected override void OnReset() => Hooks.Add("reset");
    }

    /// <summary>A continuous pan: begins on the first move, changes on each later one, ends on
    /// release; fails when a second pointer joins.</summary>
    internal sealed class Pan : GestureRecognizer
    {
        protected override void OnPointersPressed(IReadOnlyList<Pointer> pointers)
        {
            // Idle means this is the first press; in any other state another pointer has joined,
            // which a one-finger pan does not accept.
            if (State == GestureState.Idle)
                SetState(GestureState.Possible);
            else
                SetState(GestureState.Failed);
        }

        /// <summary>
        /// The first move leaves Possible for Began. Later ones set Changed again and again, and
        /// each repeat is still reported as a transition.
        /// </summary>
        protected override void OnPointersMoved(IReadOnlyList<Pointer> pointers) =>
            SetState(State == GestureState.Possible ? GestureState.Began : GestureState.Changed);

        protected override void OnPointersReleased(IReadOnlyList<Pointer> pointers) => SetState(GestureState.Ended);
    }

    private readonly HeadlessHost host = new(new WorldSettings { ScreenWidth = 540, ScreenHeight = 960 });

    /// <summary>
    /// Adds a recogniser to the active scene, creating that scene if there is none, so one test can
    /// hold several recognisers side by side. The returned list keeps growing as the gesture runs.
    /// </summary>
    private (T Recognizer, List<string> States) Add<T>() where T : GestureRecognizer, new()
    {
        var scene = host.World.Scenes.ActiveScene ?? host.World.Scenes.CreateScene("S");
        var node = new SceneNode(typeof(T).Name);
        var recognizer = node.AddComponent<T>();
        var states = new List<string>();
        // Subscribed before the node joins the scene, so no transition from then on is missed.
        recognizer.StateChanged += (sender, change) =>
        {
            Assert.Same(recognizer, sender);
            states.Add($"{change.Previous}>{change.State}");
        };
        scene.AddRoot(node);
        return (recognizer, states);
    }

    /// <summary>
    /// Each of these three helpers queues one event and runs one frame, so the state can be checked
    /// straight after the call.
    /// </summary>
    private void Press(int id, float x, float y) { host.World.Input.PressPointer(id, x, y, PointerKind.Touch); host.Step(); }
    private void Move(int id, float x, float y) { host.World.Input.MovePointer(id, x, y, PointerKind.Touch); host.Step(); }
    private void Release(int id) { host.World.Input.ReleasePointer(id); host.Step(); }

    [Fact]
    public void ContinuousGestureRunsPossibleBeganChangedEndedThenIdle()
    {
        var (pan, states) = Add<Pan>();
        // Three frames give three moves after the press: one Began and two Changed. The release
        // then gives Ended, and the return to Idle follows by itself.
        host.Drag(new Vector2(100, 100), new Vector2(100, 200), frames: 3);
        Assert.Equal(["Idle>Possible", "Possible>Began", "Began>Changed", "Changed>Changed", "Changed>Ended", "Ended>Idle"], states);
        Assert.Equal(GestureState.Idle, pan.State);
    }

    [Fact]
    public void SecondPointerFailsItAndIdleWaitsForTheLastRelease()
    {
        var (pan, states) = Add<Pan>();
        Press(1, 100, 100);
        Press(2, 200, 200);
        Assert.Equal(GestureState.Failed, pan.State);
        Release(1);
        Assert.Equal(GestureState.Failed, pan.State);
        // Pointer 3 is still down when pointer 2 lifts, yet the state returns to Idle: a pointer
        // that was ignored does not hold the gesture back. Its own release adds no transition
        // either.
        Press(3, 50, 50); // ignored while the failed gesture still holds a pointer
        Release(2);
        Assert.Equal(GestureState.Idle, pan.State);
        Release(3);
        Assert.Equal(["Idle>Possible", "Possible>Failed", "Failed>Idle"], states);
    }

    [Fact]
    public void OneDragIsRecognisedOnceAndHooksStopAfterIt()
    {
        var (swipe, states) = Add<Swipe>();
        Press(1, 100, 100);
        Move(1, 110, 100);
        Move(1, 130, 100); // past 20 px: recognised and abandoned while the finger is down
        Move(1, 300, 100);
        Assert.Equal(GestureState.Cancelled, swipe.State);
        Release(1);

        Assert.Equal([new Vector2(30, 0)], swipe.Swipes);
        // The move to 300 and the release leave no hook behind, only the reset. In the states
        // below, Recognized is reported under the name Ended.
        Assert.Equal(["pressed", "moved", "moved", "reset"], swipe.Hooks);
        Assert.Equal(["Idle>Possible", "Possible>Ended", "Ended>Cancelled", "Cancelled>Idle"], states);

        // The next drag starts from Idle again.
        host.Drag(new Vector2(100, 100), new Vector2(100, 50), frames: 2);
        // Two frames split the 50 pixels into moves of 25. The first already passes the threshold,
        // so the swipe is recorded as -25 and not -50.
        Assert.Equal([new Vector2(30, 0), new Vector2(0, -25)], swipe.Swipes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReleaseOrCancelBeforeTheThresholdCancelsAndResets(bool cancel)
    {
        var (swipe, states) = Add<Swipe>();
        Press(1, 100, 100);
        // Five pixels is short of the threshold, so the gesture is still Possible when it is
        // released or cancelled.
        Move(1, 105, 100);
        if (cancel)
            host.World.Input.CancelPointer(1);
        else
            host.World.Input.ReleasePointer(1);
        host.Step();

        Assert.Empty(swipe.Swipes);
        // Entries 0 and 1 are the press and the move; entry 2 shows which of the two ending hooks
        // ran.
        Assert.Equal(cancel ? "cancelled" : "released", swipe.Hooks[2]);
        Assert.Equal(["Idle>Possible", "Possible>Cancelled", "Cancelled>Idle"], states);
    }

    [Fact]
    public void SetStateRefusesStepsOutsideTheStateMachine()
    {
        var (pan, states) = Add<Pan>();
        // SetState is called directly, with no pointer down. A refused step returns false and
        // raises no event, so the list at the end holds just the accepted ones.
        Assert.False(pan.SetState(GestureState.Changed));   // Idle cannot change
        Assert.False(pan.SetState(GestureState.Cancelled)); // nothing to cancel
        Assert.True(pan.SetState(GestureState.Possible));
        Assert.False(pan.SetState(GestureState.Changed));   // not begun
        Assert.True(pan.SetState(GestureState.Failed));     // no pointer held: straight back to Idle
        Assert.Equal(GestureState.Idle, pan.State);
        Assert.Equal(["Idle>Possible", "Possible>Failed", "Failed>Idle"], states);
    }

    [Fact]
    public void PointerLimitsAndAreaChooseWhatFeedsIt()
    {
        var (pan, _) = Add<Pan>();
        pan.MaxPointers = 1;
        Press(1, 100, 100);
        Press(2, 200, 200); // beyond the limit: left out, so the pan does not fail
        Assert.Equal(GestureState.Possible, pan.State);
        Assert.Equal(1, pan.PointerCount);
        Release(1);
        Release(2);

        var (twoFinger, states) = Add<Swipe>();
        twoFinger.MinPointers = 2;
        // The area is given in fractions of the screen: 0.5 of 540 pixels puts its right edge at x
        // = 270, so 100 and 50 lie inside and 400 outside.
        twoFinger.ScreenArea = new Rect(0f, 0f, 0.5f, 1f); // left half of the screen
        Press(3, 100, 100);
        // One pointer is below the minimum of two, so neither its press nor this move reaches a
        // hook.
        Move(3, 200, 100);
        Assert.Empty(states);
        Press(4, 400, 100); // right half: not for it
        Assert.Empty(states);
        Press(5, 50, 50);
        // Pointer 5 completes the pair and gives a single pressed hook; the earlier move of
        // pointer 3 is not replayed.
        Assert.Equal(["pressed"], twoFinger.Hooks);
        Assert.Equal(2, twoFinger.ActivePointers.Count);
    }

    [Fact]
    public void HidingCancelsAGestureInProgress()
    {
        var (pan, states) = Add<Pan>();
        Press(1, 100, 100);
        Move(1, 100, 120);
        // Takes effect inside the assignment: the state is Idle before another frame runs and
        // while the finger is still down.
        pan.Enabled = false;
        Assert.Equal(GestureState.Idle, pan.State);
        Move(1, 100, 140);
        pan.Enabled = true;
        Move(1, 100, 160); // the old pointer is not its any more
        Assert.Equal(["Idle>Possible", "Possible>Began", "Began>Cancelled", "Cancelled>Idle"], states);
    }

    [Fact]
    public void PointersPressedOnAButtonNeverReachRecognisers()
    {
        // Adding the recogniser first also creates the active scene that the canvas is put in
        // below.
        var (swipe, _) = Add<Swipe>();
        var canvasNode = new SceneNode("Canvas");
        canvasNode.AddComponent<Canvas>();
        host.World.Scenes.ActiveScene!.AddRoot(canvasNode);
        var rectNode = new SceneNode("Button");
        var rect = rectNode.AddComponent<LayoutRect>();
        rect.SizeDelta = new Vector2(100, 100);
        var button = rectNode.AddComponent<Button>();
        var clicks = 0;
        button.AddPressHandler(() => clicks++);
        rectNode.SetParent(canvasNode);
        host.Step();

        // The 30 pixels would be enough for a swipe, so the empty hook list shows that the button
        // took the pointer from the press on. The release is 30 from the button's middle, within
        // its half width of 50.
        host.Drag(new Vector2(270, 480), new Vector2(300, 480), frames: 2);
        Assert.Empty(swipe.Hooks);
        Assert.Equal(1, clicks); // released still over the button

        // What counts is where the press lands: this one starts off the button, so the recogniser
        // keeps the pointer to the end.
        host.Drag(new Vector2(100, 100), new Vector2(270, 480), frames: 2);
        Assert.Single(swipe.Swipes);
        Assert.Equal(1, clicks); // a swipe ending on the button does not click it
    }

    [Fact]
    public void FailingHookIsLoggedAndInputGoesOn()
    {
        var log = new Log { Writer = null };
        var captured = log.StartCapture();
        var world = new HeadlessHost(new WorldSettings { Log = log });
        var node = new SceneNode("Bad");
        node.AddComponent<Throwing>();
        world.World.Scenes.CreateScene("S").AddRoot(node);
        world.Drag(new Vector2(1, 1), new Vector2(50, 1), 2);
        // One press, two moves and one release each throw once. Four errors mean that an exception
        // neither stops the frame nor keeps later events from the recogniser.
        Assert.Equal(4, captured.Count(e => e.Level == LogLevel.Error));
    }

    internal sealed class Throwing : GestureRecognizer
    {
        protected override void OnPointersPressed(IReadOnlyList<Pointer> pointers) => throw new InvalidOperationException("x");
        protected override void OnPointersMoved(IReadOnlyList<Pointer> pointers) => throw new InvalidOperationException("x");
        protected override void OnPointersReleased(IReadOnlyList<Pointer> pointers) => throw new InvalidOperationException("x");
    }
}
