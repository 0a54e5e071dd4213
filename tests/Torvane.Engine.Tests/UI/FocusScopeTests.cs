/*
 * Drives the focus of a UI screen with keys, a gamepad, a mouse and touch, and checks which button
 * holds the focus, which were pressed and what the game behind still hears. The constructor builds
 * a fresh scene for each test: a Board at the root, button Q on the canvas, and an inactive panel
 * with a FocusScope and buttons A to E. Open activates the panel and steps a frame, so a test that
 * sets FirstFocus or Modal does so before that call. Results collect, in order, in presses and
 * Board.Heard.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.UI;

public sealed class FocusScopeTests
{
    private readonly UIFixture ui = new();
    private readonly List<string> presses = new();
    private readonly SceneNode panel;
    private readonly FocusScope scope;
    private readonly Dictionary<string, Button> buttons = new();
    private readonly Board board;

    /// <summary>The game behind the screens: it counts the keys and swipes it hears.</summary>
    internal sealed class Board : GestureRecognizer
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Adds an entry in each update that finds the key down; the tests count on one "key" for
        /// one tap.
        /// </summary>
        protected override void OnUpdate()
        {
            if (World!.Input.IsKeyDown(Key.Up))
                Heard.Add("key");
        }

        protected override void OnPointersPressed(IReadOnlyList<Pointer> pointers)
        {
            // The entry goes in before the state changes, so a StateChanged handler writing to the
            // same list puts "Began" after "press".
            Heard.Add("press");
            SetState(GestureState.Began);
        }

        protected override void OnPointersMoved(IReadOnlyList<Pointer> pointers) => Heard.Add("move");

        /// <summary>
        /// The modal test expects no "cancel" in its list: the swipe there ends through the states
        /// Cancelled and Idle, and an entry from here would fail the comparison.
        /// </summary>
        protected override void OnPointersCancelled(IReadOnlyList<Pointer> pointers) => Heard.Add("cancel");

        protected override void OnPointersReleased(IReadOnlyList<Pointer> pointers)
        {
            Heard.Add("release");
            SetState(GestureState.Ended);
        }
    }

    //      A   B          Q (outside the screen) at the top
    //      C   D
    //        E
    public FocusScopeTests()
    {
        var boardNode = new SceneNode("Board");
        board = boardNode.AddComponent<Board>();
        ui.Scene.AddRoot(boardNode);
        // Q spans 370 to 430 in height and the panel ends at 350, so the panel does not cover Q: a
        // click there has to be stopped by the scope.
        Add(ui.CanvasNode, "Q", new Vector2(0f, 400f));
        panel = UIFixture.AddRect(ui.CanvasNode, "Panel", new Vector2(400f, 700f)).Node;
        // Inactive before the scope is added, so that no screen is open until a test calls Open.
        panel.SetActive(false);
        scope = panel.AddComponent<FocusScope>();
        // The order of adding matters: Tab is expected to run from A to E and round to A, and A
        // gets the focus when no FirstFocus is set.
        Add(panel, "A", new Vector2(-100f, 100f));
        Add(panel, "B", new Vector2(100f, 100f));
        Add(panel, "C", new Vector2(-100f, -100f));
        Add(panel, "D", new Vector2(100f, -100f));
        Add(panel, "E", new Vector2(0f, -300f));
        ui.Host.Step();
    }

    private Button Add(SceneNode parent, string name, Vector2 position)
    {
        var button = ui.AddButton(parent, name, new Vector2(120f, 60f), position);
        button.AddPressHandler(() => presses.Add(name));
        buttons[name] = button;
        return button;
    }

    private string? FocusedName => ui.World.UI.FocusedButton?.Node.Name;

    private void Open()
    {
        panel.SetActive(true);
        ui.Host.Step();
    }

    private void Tap(Key key) => ui.Host.TapKey(key);

    private Vector2 CentreOf(string name) => buttons[name].Node.GetComponent<LayoutRect>()!.ScreenRect.Center;

    /// <summary>
    /// From E, the buttons C and D lie equally far up, 100 to the side and 200 above, and C, the
    /// earlier one, is expected. Up and Left from A find nothing in the scope, so the focus stays;
    /// Q, though higher, does not count. Only Tab wraps round, from E to A.
    /// </summary>
    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("A", Key.Down, "C")]
    [InlineData("A", Key.Up, "A")]
    [InlineData("A", Key.Left, "A")]
    [InlineData("B", Key.Down, "D")]
    [InlineData("C", Key.Right, "D")]
    [InlineData("C", Key.Down, "E")]
    [InlineData("D", Key.Down, "E")]
    [InlineData("E", Key.Up, "C")]
    [InlineData("D", Key.W, "B")]
    [InlineData("A", Key.Tab, "B")]
    [InlineData("E", Key.Tab, "A")]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_tab_goes_through_them_in_order(string from, Key key, string to)
    {
        Open();
        Assert.Equal("A", FocusedName);
        Assert.True(scope.Focus(buttons[from]));

        Tap(key);

        Assert.Equal(to, FocusedName);
        Assert.Empty(presses);
    }

    [Fact]
    public void Shift_tab_goes_back_enter_and_space_press_escape_presses_back_or_reports_it_unhandled()
    {
        var unhandled = 0;
        ui.World.UI.BackUnhandled += () => unhandled++;
        Open();
        // Shift has to be held down across the whole tap of Tab, and let go before the next keys.
        // Going back from A, the first button, wraps to E.
        ui.World.Input.PressKey(Key.LeftShift);
        Tap(Key.Tab);
        ui.World.Input.ReleaseKey(Key.LeftShift);
        Assert.Equal("E", FocusedName);

        Tap(Key.Enter);
        Tap(Key.Space);
        Tap(Key.Escape);
        Assert.Equal(["E", "E"], presses);
        Assert.Equal(1, unhandled);

        // Without a back button Escape was only reported through BackUnhandled. With one set,
        // Backspace presses C instead and the count stays at 1.
        scope.BackButton = buttons["C"];
        Tap(Key.Backspace);
        Assert.Equal(["E", "E", "C"], presses);
        Assert.Equal(1, unhandled);
    }

    [Fact]
    public void The_authored_first_focus_counts_and_a_focused_button_that_goes_hands_the_focus_on()
    {
        scope.FirstFocus = buttons["D"];
        Open();
        Assert.Equal("D", FocusedName);

        // The focus goes to A, not to D's neighbour C. Once A cannot be used either, though it is
        // still there, B is the next in order.
        buttons["D"].Node.Destroy();
        ui.Host.Step();
        Assert.Equal("A", FocusedName);
        buttons["A"].Interactable = false;
        ui.Host.Step();
        Assert.Equal("B", FocusedName);
    }

    [Fact]
    public void A_modal_screen_owns_the_keys_the_clicks_and_the_swipes_and_gives_them_back_when_it_goes()
    {
        var input = ui.World.Input;
        board.StateChanged += (_, change) => board.Heard.Add(change.State.ToString());
        input.PressPointer(1, 20f, 20f, PointerKind.Touch); // a swipe under way as the screen opens
        ui.Host.Step();
        input.MovePointer(1, 20f, 60f, PointerKind.Touch);
        ui.Host.Step();
        Open();
        input.MovePointer(1, 20f, 120f, PointerKind.Touch);
        // The move and the release come after the panel opened, so the board hears neither: its
        // list ends with the cancelled gesture.
        input.ReleasePointer(1);
        ui.Host.Step();
        string[] swipe = ["press", "Began", "move", "Cancelled", "Idle"];
        Assert.Equal(swipe, board.Heard);

        Tap(Key.Up);
        ui.Host.Click(CentreOf("Q"));   // outside the screen, on a button behind it
        ui.Host.Drag(new Vector2(20f, 20f), new Vector2(20f, 200f), 4);
        Assert.Equal(swipe, board.Heard);
        Assert.Empty(presses);

        ui.Host.Click(CentreOf("B"));
        Assert.Equal(["B"], presses);

        panel.SetActive(false);
        ui.Host.Step();
        Tap(Key.Up);
        ui.Host.Click(CentreOf("Q"));
        // The board gets the key again, but no "press" for the click on Q: a button that takes a
        // click keeps it from the game.
        Assert.Equal([.. swipe, "key"], board.Heard);
        Assert.Equal(["B", "Q"], presses);
    }

    [Fact]
    public void A_screen_that_is_not_modal_leaves_the_game_its_keys()
    {
        scope.Modal = false;
        Open();
        Tap(Key.Up);
        Assert.Equal(["key"], board.Heard);
    }

    [Fact]
    public void Moving_the_mouse_onto_a_button_focuses_it_but_a_screen_opening_under_a_resting_mouse_keeps_its_first_button()
    {
        var input = ui.World.Input;
        // The pointer is put where D will appear while the panel is still inactive. After opening,
        // D is hovered but A has the focus, since hovering without a movement does not count.
        input.MovePointer(0, CentreOf("D").X, CentreOf("D").Y);
        ui.Host.Step();
        Open();
        ui.Host.StepFrames(2);
        Assert.Equal("A", FocusedName);
        Assert.Same(buttons["D"], ui.World.UI.Hovered);

        input.MovePointer(0, CentreOf("C").X, CentreOf("C").Y);
        ui.Host.Step();
        Assert.Equal("C", FocusedName);
        Tap(Key.Right);
        Assert.Equal("D", FocusedName);
        ui.Host.StepFrames(3); // the mouse rests on C: the keyboard's choice stands
        Assert.Equal("D", FocusedName);
    }

    [Fact]
    public void A_screen_shown_over_another_takes_the_focus_and_gives_it_back_on_the_button_it_was_on()
    {
        Open();
        Tap(Key.Right);
        var confirm = UIFixture.AddRect(ui.CanvasNode, "Confirm", new Vector2(300f, 200f), position: new Vector2(0f, -400f)).Node;
        confirm.AddComponent<FocusScope>();
        Add(confirm, "Yes", new Vector2(-60f, 0f));
        Add(confirm, "No", new Vector2(60f, 0f));
        ui.Host.Step();
        Assert.Equal("Yes", FocusedName);
        // A lies well above the Confirm box, which spans -500 to -300, so this click is refused
        // because the upper scope owns the input, not because something covers A.
        ui.Host.Click(CentreOf("A"));   // the screen below is out of reach too
        Assert.Empty(presses);

        confirm.SetActive(false);
        ui.Host.Step();
        Assert.Equal("B", FocusedName);
        Assert.Same(scope, ui.World.UI.FocusedScope);
    }

    [Fact]
    public void The_frame_surrounds_the_focused_button_and_goes_with_its_screen()
    {
        Open();
        Tap(Key.Down);
        var frame = scope.Frame!;
        Assert.True(frame.ActiveInHierarchy);
        var around = frame.GetComponent<LayoutRect>()!.ScreenRect;
        var button = buttons["C"].Node.GetComponent<LayoutRect>()!.ScreenRect;
        Assert.Equal(button.Center, around.Center);
        Assert.Equal(button.Width + 2 * scope.FrameMargin, around.Width, 3);
        // The pattern also leaves out children without an Image, as a null does not match it.
        Assert.Equal(4, frame.Children.Count(c => c.GetComponent<Image>() is { IsActiveAndEnabled: true }));

        panel.SetActive(false);
        ui.Host.Step();
        Assert.False(frame.ActiveInHierarchy);
    }

    [Fact]
    public void A_gamepad_moves_the_focus_with_the_d_pad_the_stick_and_the_shoulders_presses_with_a_and_goes_back_with_b()
    {
        var unhandled = 0;
        ui.World.UI.BackUnhandled += () => unhandled++;
        Open();
        ui.Host.TapButton(GamepadButton.DPadRight);
        Assert.Equal("B", FocusedName);
        // A negative Y pushes the stick down, from B to D. The left shoulder then steps back in
        // Tab order to C and the right one forward to D, which is the button that gets pressed.
        ui.Host.PushStick(0f, -0.9f);
        Assert.Equal("D", FocusedName);
        ui.Host.TapButton(GamepadButton.LeftShoulder);
        Assert.Equal("C", FocusedName);
        ui.Host.TapButton(GamepadButton.RightShoulder);
        ui.Host.TapButton(GamepadButton.A);
        ui.Host.TapButton(GamepadButton.B);
        Assert.Equal(["D"], presses);
        Assert.Equal(1, unhandled);
        Assert.Empty(board.Heard);
    }
}
