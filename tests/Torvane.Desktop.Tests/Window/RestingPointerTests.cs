using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

/// <summary>
/// The menu's first button keeps the focus under a pointer that rests, wherever on the window it
/// rests: the window is moved away from the resting pointer and back so that the pointer lies
/// over QUIT, which the window system then reports as the pointer entering the window (no move
/// of the mouse). Enter must start a run. A real move of the pointer onto QUIT does focus it,
/// which also shows the place was QUIT.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class RestingPointerTests(VirtualDisplay display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // The centre of QUIT in the menu's 540×960 picture, from the top left (the menu scene puts it
    // 78 right of and 96 below the centre).
    private const float QuitX = 270 + 78, QuitY = 480 + 96;

    // Fault: the pointer's place in the window changing counted as a move of the mouse, so a
    // window placed or moved under a resting pointer gave the focus to the button under it, and
    // Enter on the menu quit the game.
    [SkippableFact]
    public void A_window_moved_under_a_resting_pointer_keeps_play_focused_and_enter_starts_a_run()
    {
        using var menu = OpenMenuWithThePointerRestingOnQuit();

        Assert.Equal("Play", menu.Dump().GetProperty("focus").GetString());
        menu.Tap("Return");
        Assert.True(menu.WaitFor(d => d.GetProperty("scene").GetString() == "Dungeon"), "Enter did not start a run; last dump:\n" + menu.LastDump);
        menu.Close();
    }

    [SkippableFact]
    public void A_real_move_onto_quit_gives_it_the_focus()
    {
        using var menu = OpenMenuWithThePointerRestingOnQuit();
        Assert.Equal("Play", menu.Dump().GetProperty("focus").GetString());

        menu.Pointer.Warp(menu.PointerAt.X + 3, menu.PointerAt.Y + 2);

        Assert.True(menu.WaitFor(d => d.GetProperty("focus").GetString() == "Quit"), "the move did not focus QUIT; last dump:\n" + menu.LastDump);
        menu.Close();
    }

    private Menu OpenMenuWithThePointerRestingOnQuit()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        Skip.If(WindowControlTests.Xdotool.Path is null, "xdotool is not installed (apt-get install xdotool)");
        var menu = new Menu(display.Display!);
        try
        {
            menu.Open();
            menu.RestThePointerOn(QuitX, QuitY);
            return menu;
        }
        catch
        {
            menu.Dispose();
            throw;
        }
    }

    /// <summary>The game on its menu, with state dumps (F9) read back.</summary>
    private sealed class Menu(string display) : IDisposable
    {
        private readonly DesktopRun run = new(display);
        private readonly WindowControlTests.Xdotool xdotool = new(display);
        private LiveRun? live;
        private string window = "";

        public XPointer Pointer { get; } = new(display);

        public (int X, int Y) PointerAt { get; private set; }

        public string LastDump { get; private set; } = "";

        public void Open()
        {
            live = run.StartLive("--dev", "--window", "270x480");
            Assert.True(live.WaitForOutput("First frame presented", Patience), live.Output);
            window = xdotool.Run("search", "--sync", "--pid", live.Process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
            // Where the window library left the pointer as the window opened (its centre).
            PointerAt = Pointer.Query();
            Assert.Equal("Play", Dump().GetProperty("focus").GetString());
        }

        /// <summary>Moves the window off the resting pointer, then back so that the pointer lies
        /// over the picture's point (<paramref name="x"/>, <paramref name="y"/>).</summary>
        public void RestThePointerOn(float x, float y)
        {
            var (width, height) = Size();
            var content = Letterbox.Fit(width, height, 540, 960);
            var left = PointerAt.X - (int)(content.X + x / 540 * content.Width);
            var top = PointerAt.Y - (int)(content.Y + y / 960 * content.Height);
            xdotool.Run("windowmove", window, (PointerAt.X + 50).ToString(CultureInfo.InvariantCulture), "0");
            Thread.Sleep(300);
            xdotool.Run("windowmove", window, left.ToString(CultureInfo.InvariantCulture), top.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(500);
            Assert.Equal(PointerAt, Pointer.Query());
        }

        public void Tap(string keys) => xdotool.Tap(keys);

        /// <summary>A state dump taken now (F9).</summary>
        public JsonElement Dump()
        {
            var folder = Path.Combine(run.DataDirectory, "Dumps");
            var before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Length : 0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < Patience)
            {
                xdotool.Tap("F9");
                for (var i = 0; i < 20; i++)
                {
                    if (Directory.Exists(folder) && Directory.GetFiles(folder, "*.json") is { } files && files.Length > before)
                    {
                        var newest = files.OrderBy(f => f, StringComparer.Ordinal).Last();
                        Thread.Sleep(100);
                        LastDump = File.ReadAllText(newest);
                        return JsonDocument.Parse(LastDump).RootElement;
                    }
                    Thread.Sleep(50);
                }
            }
            throw new TimeoutException("F9 wrote no state dump; output:\n" + live?.Output);
        }

        public bool WaitFor(Func<JsonElement, bool> condition)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                if (condition(Dump()))
                    return true;
                Thread.Sleep(200);
            }
            return false;
        }

        public void Close()
        {
            live!.Terminate();
            Assert.True(live.WaitForExit(Patience), "the window did not close");
        }

        private (int Width, int Height) Size()
        {
            var size = xdotool.Geometry(window).Split(' ');
            return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
        }

        public void Dispose()
        {
            live?.Dispose();
            Pointer.Dispose();
            run.Dispose();
        }
    }

    /// <summary>The X pointer, warped and read through Xlib itself (xdotool's mousemove leaves a
    /// virtual display's pointer where it is).</summary>
    internal sealed class XPointer : IDisposable
    {
        private readonly nint connection;

        public XPointer(string display)
        {
            connection = XOpenDisplay(display);
            if (connection == 0)
                throw new InvalidOperationException($"Could not open the display {display}.");
        }

        public (int X, int Y) Query()
        {
            XQueryPointer(connection, XDefaultRootWindow(connection), out _, out _, out var x, out var y, out _, out _, out _);
            return (x, y);
        }

        public void Warp(int x, int y)
        {
            XWarpPointer(connection, 0, XDefaultRootWindow(connection), 0, 0, 0, 0, x, y);
            XSync(connection, 0);
        }

        public void Dispose() => XCloseDisplay(connection);

        private const string Xlib = "libX11.so.6";

        [DllImport(Xlib)]
        private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport(Xlib)]
        private static extern nuint XDefaultRootWindow(nint display);

        [DllImport(Xlib)]
        private static extern int XWarpPointer(nint display, nuint source, nuint destination, int sourceX, int sourceY,
            uint sourceWidth, uint sourceHeight, int x, int y);

        [DllImport(Xlib)]
        private static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
            out int windowX, out int windowY, out uint mask);

        [DllImport(Xlib)]
        private static extern int XSync(nint display, int discard);

        [DllImport(Xlib)]
        private static extern int XCloseDisplay(nint display);
    }
}
