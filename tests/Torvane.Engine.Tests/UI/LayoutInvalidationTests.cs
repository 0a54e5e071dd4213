/*
 * Counts layout passes to show that a change leads to exactly one of them and a quiet frame to
 * none. Screen builds a small settled scene and exposes the pass counter, Changes lists ways to
 * disturb it, and the theory applies one of them to a new Screen and compares the counter before
 * and after. The last test checks positions instead, for a change made inside a hidden tree.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.UI;

/// <summary>The layout pass runs in the frames in which something it reads changed, and only then.</summary>
public sealed class LayoutInvalidationTests
{
    // A panel (no layout rectangle of its own) holding a row with two cells, and a loose badge.
    public sealed class Screen
    {
        internal readonly UIFixture Ui = new();
        public readonly SceneNode Panel = new("Panel");
        public readonly HorizontalLayoutGroup Row;
        public readonly LayoutRect First;
        public readonly LayoutRect Second;
        public readonly LayoutRect Badge;

        public Screen()
        {
            Panel.SetParent(Ui.CanvasNode);
            var row = UIFixture.AddRect(Panel, "Row", new Vector2(300, 100));
            Row = row.Node.AddComponent<HorizontalLayoutGroup>();
            First = UIFixture.AddRect(row.Node, "First", new Vector2(40, 20));
            Second = UIFixture.AddRect(row.Node, "Second", new Vector2(60, 20));
            Badge = UIFixture.AddRect(Ui.CanvasNode, "Badge", new Vector2(10, 10), anchor: new Vector2(1, 1));
            // Lets the passes caused by building the scene run out, so that a test starts from a
            // steady counter.
            Ui.Host.StepFrames(2);
        }

        /// <summary>
        /// A running total, so tests compare it with an earlier reading.
        /// </summary>
        public int Passes => Ui.World.UI.LayoutPasses;
    }

    /// <summary>
    /// The text only names the case in a failure message. Each action works on the Screen it is
    /// handed and captures nothing, so the cases do not affect one another.
    /// </summary>
    public static TheoryData<string, Action<Screen>> Changes => new()
    {
        { "a rectangle's size", s => s.First.SizeDelta = new Vector2(50, 20) },
        { "a rectangle's anchors", s => s.Badge.SetAnchors(Vector2.Zero, Vector2.Zero) },
        { "a move of a laid-out node from outside", s => s.Badge.Node.LocalPosition += new Vector3(5, 0, 0) },
        { "a group's spacing", s => s.Row.Spacing = 8 },
        { "a cell's order", s => s.Second.Node.SetAsFirstSibling() },
        { "a cell hidden", s => s.First.Node.SetActive(false) },
        { "a cell destroyed", s => s.First.Node.Destroy() },
        { "a cell added", s => UIFixture.AddRect(s.Row.Node, "Third", new Vector2(10, 10)) },
        { "a node without a rectangle hidden", s => s.Panel.SetActive(false) },
        { "a cell moved to another parent", s => s.Second.Node.SetParent(s.Ui.CanvasNode) },
        { "the group switched off", s => s.Row.Enabled = false },
        { "the screen's size", s => s.Ui.World.Settings.ScreenWidth = 600 },
        { "the canvas's reference size", s => s.Ui.Canvas.ReferenceResolution = new Vector2(270, 480) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_the_layout_reads_lays_out_at_the_end_of_its_frame_and_a_steady_frame_does_not(string change, Action<Screen> make)
    {
        var screen = new Screen();
        var before = screen.Passes;
        screen.Ui.Host.StepFrames(3);
        Assert.Equal(before, screen.Passes);

        make(screen);
        // The changed frame must bring one pass, no more. The two frames after it show that what
        // the pass itself writes does not call for another.
        screen.Ui.Host.Step();

        Assert.True(screen.Passes == before + 1, $"{change}: {screen.Passes - before} passes");
        screen.Ui.Host.StepFrames(2);
        Assert.True(screen.Passes == before + 1, $"{change}: the layout kept running after it settled");
    }

    [Fact]
    public void What_changed_while_hidden_is_laid_out_when_shown()
    {
        // Regression: the pass skips hidden trees, so a change made there while hidden must not
        // be forgotten by the pass that ran meanwhile.
        var screen = new Screen();
        var drawer = new SceneNode("Drawer");
        drawer.SetParent(screen.Ui.CanvasNode);
        var frame = UIFixture.AddRect(drawer, "Frame", new Vector2(100, 100));
        var corner = UIFixture.AddRect(frame.Node, "Corner", new Vector2(10, 10), anchor: new Vector2(1, 1));
        screen.Ui.Host.Step();
        // The corner sits on the frame's upper right anchor, half the frame's size from the
        // centre: 50, 50 for 100 x 100, and 100, 50 once the frame is 200 wide.
        Assert.Equal(new Vector3(50, 50, 0), corner.Node.LocalPosition);
        drawer.SetActive(false);
        screen.Ui.Host.Step();
        frame.SizeDelta = new Vector2(200, 100);
        // This frame runs while the drawer is hidden, which is where the change could get lost.
        screen.Ui.Host.Step();

        drawer.SetActive(true);
        screen.Ui.Host.Step();

        Assert.Equal(new Vector3(100, 50, 0), corner.Node.LocalPosition);
    }
}
