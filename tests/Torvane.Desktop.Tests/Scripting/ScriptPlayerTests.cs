/*
 * Plays parsed scripts through ScriptPlayer without a window, by handing it made-up HostFrames.
 * Input goes through Poll, which feeds an InputState that is then read between BeginFrame and
 * EndFrame; captures go through FrameDrawn, called for a frame once it is drawn. Play builds the
 * player and the lists that record what was captured, and the tests choose the frame numbers
 * themselves, so they can skip frames or stop early.
 */
using System.Numerics;
using Torvane.Backend.Raylib;
using Torvane.Desktop.Scripting;
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

public sealed class ScriptPlayerTests
{
    // A window at half the design size, letterboxed: the game's screen is 270 × 480.
    private static readonly PixelRect HalfSize = new(40, 0, 270, 480);

    [Fact]
    public void A_drag_presses_moves_a_frame_at_a_time_and_releases_at_its_end_in_screen_pixels()
    {
        var (player, _, _) = Play("2f drag 100,100 100,300 4f");
        var input = new InputState();
        var pointer = ScriptPlayer.PointerIdBase + 1;
        var seen = new List<string>();

        for (var frame = 1; frame <= 7; frame++)
        {
            // Poll has to come before BeginFrame for the input to show in the same frame.
            player.Poll(input, new HostFrame(frame, HalfSize, 540, 960));
            input.BeginFrame();
            seen.Add(input.GetPointer(pointer) is { } p ? $"{frame}:{p.Position.X},{p.Position.Y}" : $"{frame}:up");
            input.EndFrame();
        }

        // The press comes at frame 2 and the release at 2 + 4 = 6. Between them y goes from 100 to
        // 300 in steps of 50, halved on this screen to 25. Positions count from the screen's own
        // corner, so the 40 pixels of letterbox are not added.
        Assert.Equal(["1:up", "2:50,50", "3:50,75", "4:50,100", "5:50,125", "6:up", "7:up"], seen);
        Assert.True(player.Finished);
    }

    // Regression: a drag of a day was expanded into an event for every one of its frames before
    // the window opened; four such lines took 2.5 GB.
    [Fact]
    public void Drags_make_their_moves_as_the_frames_come_so_a_day_long_drag_costs_one_event()
    {
        var (player, _, _) = Play("1f drag 0,0 540,960 86399s\n1f drag 0,0 10,10 86399s\n2f tap Up\n3f click 1,1");
        var input = new InputState();

        Assert.Equal(4, player.PendingEvents);
        for (var frame = 1; frame <= 600; frame++)
        {
            player.Poll(input, new HostFrame(frame, HalfSize, 540, 960));
            input.BeginFrame();
            input.EndFrame();
        }

        // The tap and the click are done and the two drags remain, each still a single event after
        // hundreds of moves.
        Assert.Equal(2, player.PendingEvents);
        var pointer = input.GetPointer(ScriptPlayer.PointerIdBase + 1)!;
        // The drag lasts 86399 × 60 = 5,183,940 frames, so 600 of them move x by about 0.031
        // pixels. One frame more or less is worth 0.00005, which three decimals do not see.
        var expected = 600 / (86399f * 60f);
        Assert.Equal(270f * expected, pointer.Position.X, 3);
        Assert.False(player.Finished);
    }

    [Fact]
    public void A_tap_is_down_for_one_frame_and_a_click_releases_the_next()
    {
        var (player, _, _) = Play("3f tap Left\n3f click 270,480");
        var input = new InputState();
        var timeline = new List<(bool Down, bool Held, Vector2? Pointer)>();

        for (var frame = 2; frame <= 5; frame++)
        {
            player.Poll(input, new HostFrame(frame, HalfSize, 540, 960));
            input.BeginFrame();
            timeline.Add((input.IsKeyDown(Key.Left), input.IsKeyHeld(Key.Left), input.GetPointer(ScriptPlayer.PointerIdBase + 2)?.Position));
            input.EndFrame();
        }

        // The rows are frames 2 to 5. Both steps act at frame 3 only, and by frame 4 the key is up
        // and the pointer gone.
        Assert.Equal([(false, false, null), (true, true, new Vector2(135, 240)), (false, false, null), (false, false, null)], timeline);
        Assert.Equal(new Vector2(135, 240), input.MousePosition); // a click is the mouse kind
    }

    [Fact]
    public void Captures_run_after_their_frame_in_script_order_and_a_failed_one_fails_the_run()
    {
        var (player, shots, dumps) = Play("0f screenshot a.png\n0f dump a.json\n10f screenshot bad.png\n10f dump b.json");

        player.FrameDrawn(new HostFrame(0, HalfSize, 540, 960, Capture(shots)));
        Assert.Equal(["a.png"], shots);
        Assert.Equal(["a.json"], dumps);
        Assert.False(player.Failed);

        player.FrameDrawn(new HostFrame(9, HalfSize, 540, 960, Capture(shots)));
        Assert.Single(shots);
        // No frame 10 is drawn here, so the captures due then must run at the next one that is,
        // frame 12, and not be lost.
        player.FrameDrawn(new HostFrame(12, HalfSize, 540, 960, Capture(shots)));

        Assert.Equal(["a.png", "bad.png"], shots);
        // The failed screenshot does not stop the dump after it; the failure is only remembered in
        // Failed, and the script still finishes.
        Assert.Equal(["a.json", "b.json"], dumps);
        Assert.True(player.Failed);
        Assert.True(player.Finished);
    }

    /// <summary>
    /// Stands in for the window's screenshot function: it records the path and reports failure for
    /// names starting with "bad".
    /// </summary>
    private static Func<string, bool> Capture(List<string> shots) => path =>
    {
        shots.Add(path);
        return !path.StartsWith("bad", StringComparison.Ordinal);
    };

    /// <summary>
    /// The dumps list is wired into the player here, but the shots list fills only if the test
    /// passes it to Capture in its HostFrame. Dumps report success, so only a screenshot can make a
    /// run fail.
    /// </summary>
    private static (ScriptPlayer Player, List<string> Shots, List<string> Dumps) Play(string text)
    {
        var dumps = new List<string>();
        var player = new ScriptPlayer(InputScript.Parse(text, "t.txt"), path =>
        {
            dumps.Add(path);
            return true;
        }, new Log { Writer = null });
        return (player, new List<string>(), dumps);
    }
}
