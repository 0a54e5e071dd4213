/*
 * Checks how pointer input reaches buttons: which one gets a press, when it fires, how its
 * handlers are run and how its look follows its state. Most tests add named buttons to the
 * fixture's canvas, feed pointer events into the world's input and step the host so that they are
 * handled. Pressed buttons add their name to a shared list, so one comparison covers both which
 * fired and in what order. The list and the fixture belong to a single test case, as xUnit makes a
 * new instance for each.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.UI;

public sealed class ButtonTests
{
    // Screen and canvas are both 540×960, so canvas units are pixels; (270, 480) is the centre.
    private readonly UIFixture ui = new();
    private readonly List<string> presses = new();

    private Button Add(string name, Vector2 size, Vector2 position, SceneNode? parent = null)
    {
        var button = ui.AddButton(parent ?? ui.CanvasNode, name, size, position);
        button.AddPressHandler(() => presses.Add(name));
        return button;
    }

    /// <summary>
    /// These helpers put in one event and then step, so each event is handled in a frame of its
    /// own. Pointer 0 is used throughout, and it keeps its last position when released without
    /// coordinates.
    /// </summary>
    private void Press(float x, float y) { ui.World.Input.PressPointer(0, x, y); ui.Host.Step(); }
    private void Move(float x, float y) { ui.World.Input.MovePointer(0, x, y); ui.Host.Step(); }
    private void Release() { ui.World.Input.ReleasePointer(0); ui.Host.Step(); }

    [Theory]
    // press, [moves...], release point: whether "Ok" fires
    [InlineData(new[] { 270f, 480f }, new[] { 270f, 480f }, true)]
    [InlineData(new[] { 270f, 480f }, new[] { 400f, 480f }, false)]          // released off the button
    [InlineData(new[] { 270f, 480f, 400f, 480f }, new[] { 280f, 470f }, true)] // left and came back
    [InlineData(new[] { 400f, 480f }, new[] { 270f, 480f }, false)]          // pressed elsewhere
    public void FiresOnlyWhenPressedAndReleasedOverIt(float[] pressAndMoves, float[] release, bool fires)
    {
        // Centred at (270, 480) with a size of 100×50, the button covers x from 220 to 320 and y
        // from 455 to 505. So (400, 480) is off it and (280, 470) is on it.
        Add("Ok", new Vector2(100, 50), Vector2.Zero);
        ui.Host.Step();
        Press(pressAndMoves[0], pressAndMoves[1]);
        // The first pair is the press; further pairs are moves with the pointer held. With a
        // single pair the loop does not run.
        for (var i = 2; i < pressAndMoves.Length; i += 2)
            Move(pressAndMoves[i], pressAndMoves[i + 1]);
        // The release carries its own position, so the pointer can leave the button in the same
        // event that lets go, without a move before it.
        ui.World.Input.ReleasePointer(0, release[0], release[1]);
        ui.Host.Step();
        Assert.Equal(fires ? ["Ok"] : [], presses);
    }

    [Fact]
    public void CancelledPointerFiresNothing()
    {
        var button = Add("Ok", new Vector2(100, 50), Vector2.Zero);
        ui.Host.Step();
        Press(270, 480);
        // Makes sure the press was taken, or the checks after the cancel would pass for the wrong
        // reason.
        Assert.True(button.IsPressed);
        ui.World.Input.CancelPointer(0);
        ui.Host.Step();
        Assert.False(button.IsPressed);
        Assert.Empty(presses);
    }

    [Fact]
    public void TopmostShownInteractableButtonWins()
    {
        // Later siblings draw over earlier ones, children over their parent.
        var bottom = Add("Bottom", new Vector2(200, 200), Vector2.Zero);
        var middle = Add("Middle", new Vector2(100, 100), Vector2.Zero);
        var child = Add("Child", new Vector2(50, 50), Vector2.Zero, parent: middle.Node);
        ui.Host.Step();

        // The four clicks hit the same point while the top candidate is taken away each time:
        // first the child by Interactable, then its parent by hiding the node, then the bottom one
        // by Enabled. Each click falls through to the next button below.
        ui.Host.Click(270, 480);
        child.Interactable = false;
        ui.Host.Click(270, 480);
        middle.Node.SetActive(false);
        ui.Host.Click(270, 480);
        bottom.Enabled = false;
        ui.Host.Click(270, 480);

        // Three names for four clicks: with the last button disabled, the final click reaches
        // nothing.
        Assert.Equal(["Child", "Middle", "Bottom"], presses);
    }

    [Fact]
    public void HigherCanvasTakesThePointerFirst()
    {
        var low = Add("Low", new Vector2(100, 100), Vector2.Zero);
        var overlayNode = new SceneNode("Overlay");
        // At -1 the overlay lies below the fixture's canvas, though its root was added later.
        // Raising it to 1 turns the result around, so sorting order decides and not the order of
        // adding.
        overlayNode.AddComponent<Canvas>().SortingOrder = -1;
        overlayNode.AddComponent<LayoutRect>();
        ui.Scene.AddRoot(overlayNode);
        var high = Add("High", new Vector2(100, 100), Vector2.Zero, parent: overlayNode);
        ui.Host.Step();

        ui.Host.Click(270, 480);
        overlayNode.GetComponent<Canvas>()!.SortingOrder = 1;
        ui.Host.Click(270, 480);
        Assert.Equal(["Low", "High"], presses);
    }

    [Fact]
    public void RemovedHandlersAreNotCalledAndAddsDuringAPressCountFromTheNext()
    {
        var button = Add("Ok", new Vector2(100, 50), Vector2.Zero);
        // Changes the handler list while the button is going through it: it removes itself and
        // adds another handler in the middle of a press.
        void Once()
        {
            presses.Add("once");
            // Removing works although the method group makes a new delegate, because delegates
            // with the same method and target compare equal.
            button.RemovePressHandler(Once);
            button.AddPressHandler(() => presses.Add("late"));
        }
        button.AddPressHandler(Once);
        ui.Host.Step();

        ui.Host.Click(270, 480);
        // "late" is missing because it was added during this press; it is first called on the next
        // one, where "once" is gone.
        Assert.Equal(["Ok", "once"], presses);
        ui.Host.Click(270, 480);
        Assert.Equal(["Ok", "once", "Ok", "late"], presses);

        button.RemoveAllPressHandlers();
        ui.Host.Click(270, 480);
        // Still the four entries from before, so the last click called no handler.
        Assert.Equal(4, presses.Count);
    }

    [Fact]
    public void FailingHandlerIsLoggedAndTheOthersStillRun()
    {
        // Uses a host with a log of its own, so the capture holds only what this world writes.
        var log = new Log { Writer = null };
        var captured = log.StartCapture();
        var host = new HeadlessHost(new WorldSettings { Log = log });
        var scene = host.World.Scenes.CreateScene("S");
        var canvas = new SceneNode("Canvas");
        canvas.AddComponent<Canvas>();
        scene.AddRoot(canvas);
        var rect = UIFixture.AddRect(canvas, "B", new Vector2(100, 100));
        var button = rect.Node.AddComponent<Button>();
        var ran = false;
        // The throwing handler is added first, so the second one runs only if the exception is
        // caught for each handler separately.
        button.AddPressHandler(() => throw new InvalidOperationException("boom"));
        button.AddPressHandler(() => ran = true);
        host.Step();

        host.Click(270, 480);
        Assert.True(ran);
        Assert.Contains(captured, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void BlockingImageSwallowsThePointer()
    {
        Add("Below", new Vector2(100, 100), Vector2.Zero);
        // The panel is a later sibling that fills the 540×960 screen, so it lies over the button
        // at the clicked point.
        var panel = UIFixture.AddRect(ui.CanvasNode, "Panel", new Vector2(540, 960));
        panel.Node.AddComponent<Image>().BlocksPointers = true;
        ui.Host.Step();

        ui.Host.Click(270, 480);
        Assert.Empty(presses);
        // True means that something in the UI took the point, not that a button was found. Callers
        // have to check the button for null as well.
        Assert.True(ui.World.UI.HitTest(new Vector2(270, 480), out var button));
        Assert.Null(button);
    }

    [Fact]
    public void LookFollowsHoverPressAndInteractable()
    {
        var button = Add("Ok", new Vector2(100, 50), Vector2.Zero);
        button.HoveredColor = Color.Green;
        button.PressedColor = Color.Red;
        button.DisabledColor = Color.Blue;
        var image = button.Node.GetComponent<Image>()!;
        // The state colour is multiplied with the image's own colour. With white at half alpha,
        // green gives (0, 1, 0, 0.5), so the alpha of 0.5 survives each state.
        image.Color = new Color(1, 1, 1, 0.5f);
        ui.Host.Step();
        Assert.Equal(ButtonVisualState.Normal, button.VisualState);

        Move(270, 480); // the mouse, no button down
        Assert.Equal(ButtonVisualState.Hovered, button.VisualState);
        Assert.Equal(new Color(0, 1, 0, 0.5f), image.EffectiveColor);

        Press(270, 480);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.EffectiveColor);
        Move(500, 900);
        // Leaving the button with the pointer still down drops the pressed look before any
        // release.
        Assert.Equal(ButtonVisualState.Normal, button.VisualState);
        Release();

        button.Interactable = false;
        // Read without a step in between, so the disabled colour must apply as soon as
        // Interactable changes.
        Assert.Equal(new Color(0, 0, 1, 0.5f), image.EffectiveColor);
        // A press from code obeys Interactable too, and its false result tells the caller that it
        // was refused.
        Assert.False(button.Press());
    }
}
