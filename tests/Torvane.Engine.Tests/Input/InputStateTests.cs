/*
 * Covers how key and pointer events become per-frame input. Events are queued when reported,
 * BeginFrame applies them, and EndFrame clears the down and up marks while held keys stay held.
 * Some tests run a host and let KeyWatcher note what a component sees in its update; the others
 * call BeginFrame and EndFrame on a bare InputState.
 */
namespace Torvane.Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>Records, in each update, what the keyboard said about one key.</summary>
    internal sealed class KeyWatcher : SceneComponent
    {
        public Key Key = Key.Up;
        public readonly List<string> Frames = new();

        protected override void OnUpdate()
        {
            var input = World!.Input;
            // One letter per question, in the order down, held, up, with a dash for no: "DH-" is a
            // key that went down and is still held.
            Frames.Add((input.IsKeyDown(Key) ? "D" : "-") + (input.IsKeyHeld(Key) ? "H" : "-") + (input.IsKeyUp(Key) ? "U" : "-"));
        }
    }

    private static (HeadlessHost Host, KeyWatcher Watcher) Build()
    {
        var host = new HeadlessHost();
        var node = new SceneNode("W");
        var watcher = node.AddComponent<KeyWatcher>();
        host.World.Scenes.CreateScene("S").AddRoot(node);
        // Runs the first frame and drops its entry, so a test's list starts with its own first
        // frame.
        host.Step();
        watcher.Frames.Clear();
        return (host, watcher);
    }

    [Fact]
    public void KeyDownIsTrueOnlyInTheFrameItWentDown()
    {
        var (host, watcher) = Build();
        // PressKey and ReleaseKey on the host run a frame themselves, unlike those on the input,
        // which only queue. That is why two calls and two steps give four entries.
        host.PressKey(Key.Up);
        host.Step();
        host.ReleaseKey(Key.Up);
        host.Step();
        Assert.Equal(["DH-", "-H-", "--U", "---"], watcher.Frames);
    }

    [Fact]
    public void AKeyReportedDownAgainWhileHeldDoesNotGoDownAgain()
    {
        // A held key's auto-repeat once played one move per repeat.
        var (host, watcher) = Build();
        var input = host.World.Input;
        input.PressKey(Key.Up);
        host.Step();
        input.PressKey(Key.Up);
        host.Step();
        input.ReleaseKey(Key.Up);
        // Release and press fall in the same frame, so both marks are set and the key ends up
        // held: "DHU".
        input.PressKey(Key.Up);
        host.Step();
        Assert.Equal(["DH-", "-H-", "DHU"], watcher.Frames);
    }

    [Fact]
    public void ATapWithinOneFrameStillCountsAsDown()
    {
        var (host, watcher) = Build();
        host.World.Input.PressKey(Key.Up);
        host.World.Input.ReleaseKey(Key.Up);
        host.Step();
        host.Step();
        // Down and up are both seen although the key is no longer held when the update runs.
        Assert.Equal(["D-U", "---"], watcher.Frames);
    }

    [Fact]
    public void EventsReportedDuringAFrameWaitForTheNext()
    {
        var input = new InputState();
        input.PressKey(Key.Space);
        Assert.False(input.IsKeyDown(Key.Space));
        Assert.Equal(1, input.PendingEventCount);
        input.BeginFrame();
        Assert.True(input.IsKeyDown(Key.Space));
        // Reported between BeginFrame and EndFrame, so it stays queued until the next BeginFrame.
        input.PressKey(Key.Enter);
        Assert.False(input.IsKeyDown(Key.Enter));
        input.EndFrame();
        Assert.False(input.IsKeyDown(Key.Space));
        Assert.True(input.IsKeyHeld(Key.Space));
        input.BeginFrame();
        Assert.True(input.IsKeyDown(Key.Enter));
    }

    [Fact]
    public void ReleaseWithoutPressAndRepeatedPressAreHarmless()
    {
        var input = new InputState();
        input.ReleaseKey(Key.A);
        input.PressPointer(7, 1, 1);
        // A second press of an id that is already down is dropped whole, so the position stays (1,
        // 1).
        input.PressPointer(7, 5, 5);
        input.ReleasePointer(8);
        input.BeginFrame();
        Assert.False(input.IsKeyUp(Key.A));
        var pointer = Assert.Single(input.Pointers);
        Assert.Equal(new System.Numerics.Vector2(1, 1), pointer.Position);
    }

    [Fact]
    public void PointerObjectsAreReusedAfterTheFrameOfTheirRelease()
    {
        var input = new InputState();
        input.PressPointer(1, 10, 10, PointerKind.Touch);
        input.BeginFrame();
        var first = input.GetPointer(1)!;
        input.MovePointer(1, 20, 30, PointerKind.Touch);
        input.ReleasePointer(1);
        input.BeginFrame();
        // A released pointer can still be read during the frame of its release, with its last
        // position and its press position.
        Assert.False(first.IsDown);
        Assert.Equal(new System.Numerics.Vector2(20, 30), first.Position);
        Assert.Equal(new System.Numerics.Vector2(10, 10), first.PressPosition);
        Assert.Null(input.MousePosition); // touches are not the mouse
        input.EndFrame();

        input.PressPointer(2, 5, 5, PointerKind.Touch);
        input.BeginFrame();
        // The same object now stands for pointer 2, so a reference kept beyond the release frame
        // would describe another touch.
        Assert.Same(first, input.GetPointer(2));
        Assert.Equal(2, first.Id);
        Assert.Equal(new System.Numerics.Vector2(5, 5), first.PressPosition);
    }
}
