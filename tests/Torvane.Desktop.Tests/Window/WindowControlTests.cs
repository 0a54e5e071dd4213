/*
 * Starts the game as a separate process in a real window on the shared display and judges it from
 * outside, by console output, exit code, files and window size. Each test owns a DesktopRun; those
 * that keep the game live wait for its first-frame message before acting, then terminate it and
 * wait for the exit. The nested Xdotool starts one xdotool process per command and keeps no state
 * between commands, so callers find the window id first and pass it back in. Sibling test classes
 * use the same helper.
 */
using System.Diagnostics;
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

/// <summary>
/// What the window does for the player beyond drawing: keyboard shortcuts (sent with xdotool,
/// skipped where it is not installed), closing cleanly on a termination request, and staying
/// quiet about a missing sound device but for one line.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class WindowControlTests(VirtualDisplay display)
{
    /// <summary>
    /// An upper limit for each wait, not a delay: WaitForGeometry, for one, returns as soon as the
    /// size matches.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void A_termination_request_closes_the_window_and_removes_its_temporary_folder()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);
        using var live = run.StartLive("--demo", "--window", "270x480", "--dev");
        Assert.True(live.WaitForOutput("First frame presented", Patience), live.Output);

        live.Terminate();

        Assert.True(live.WaitForExit(Patience), "the window did not close");
        Assert.True(live.Process.ExitCode == 0, $"exit code {live.Process.ExitCode}; output:\n{live.Output}");
        // The folder's name carries the game's process id, so only this run's folder is looked
        // for, and only after the exit, when the clean-up must be over.
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), $"torvane-{live.Process.Id}")), "the temporary folder was left behind");
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_says_so_once_and_nothing_else()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);

        // Nothing here terminates the game, so the run has to end by itself, after the 30 frames
        // asked for.
        var (exitCode, output) = run.Start("--demo", "--window", "270x480", "--frames", "30");

        Assert.Equal(0, exitCode);
        // Development builds report their start-up timing; anything else is a complaint.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(line => !line.StartsWith("[info]", StringComparison.Ordinal)).ToArray();
        // Where a device opens there is nothing to say; where none does, one line says it.
        Assert.True(lines.Length == 0 || (lines.Length == 1 && lines[0].EndsWith(AudioSystem.NoDeviceWarning, StringComparison.Ordinal)),
            "unexpected output:\n" + output);
    }

    [SkippableFact]
    public void F12_saves_a_picture_and_F11_and_alt_enter_toggle_fullscreen()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        Skip.If(Xdotool.Path is null, "xdotool is not installed (apt-get install xdotool)");
        using var run = new DesktopRun(display.Display!);
        using var live = run.StartLive("--demo", "--window", "270x480", "--dev");
        Assert.True(live.WaitForOutput("First frame presented", Patience), live.Output);
        var xdotool = new Xdotool(display.Display!);
        // With --sync the search blocks until a window of that process exists. It prints one id
        // per line, and the first is used.
        var window = xdotool.Run("search", "--sync", "--pid", live.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
        xdotool.Run("mousemove", "--window", window, "20", "20");

        xdotool.Tap("F12");
        Assert.True(live.WaitForOutput("Screenshot saved to", Patience), live.Output);
        // The message comes first, so the folder is read only once the game has reported the save.
        // Single also fails if one key press wrote two pictures.
        var shot = Assert.Single(Directory.GetFiles(Path.Combine(run.DataDirectory, "Screenshots"), "*.png"));
        var image = PngImage.Load(shot);
        Assert.Equal((270, 480), (image.Width, image.Height));

        // The size is measured before F11, so Alt+Enter is checked against what the window really
        // had.
        var windowed = xdotool.Geometry(window);
        var screen = xdotool.Run("getdisplaygeometry").Trim();
        xdotool.Tap("F11");
        Assert.True(xdotool.WaitForGeometry(window, screen, Patience), $"F11: the window is {xdotool.Geometry(window)}, the screen {screen}");
        xdotool.Tap("alt+Return");
        Assert.True(xdotool.WaitForGeometry(window, windowed, Patience), $"Alt+Enter: the window is {xdotool.Geometry(window)}, expected {windowed}");

        live.Terminate();
        Assert.True(live.WaitForExit(Patience), "the window did not close");
    }

    internal sealed class Xdotool(string display)
    {
        /// <summary>
        /// Looked up once per test process; null means not installed, and tests must skip on it
        /// before calling Run. Inside this class the name hides System.IO.Path, which is why Find
        /// spells that out in full.
        /// </summary>
        public static string? Path { get; } = Find();

        /// <summary>A key held for a few frames, so the window sees it go down.</summary>
        public void Tap(string keys) => Run("key", "--delay", "150", keys);

        /// <summary>
        /// Gives the size only, as "W H", the form getdisplaygeometry prints, so that the two can
        /// be compared as plain strings.
        /// </summary>
        public string Geometry(string window)
        {
            // "Window 123\n  Position: x,y (screen: 0)\n  Geometry: WxH"
            var text = Run("getwindowgeometry", window);
            var line = text.Split('\n').First(l => l.Contains("Geometry:", StringComparison.Ordinal));
            // The text after the first colon is kept: "  Geometry: 270x480" leaves " 270x480",
            // which becomes "270 480".
            return line[(line.IndexOf(':') + 1)..].Trim().Replace('x', ' ');
        }

        /// <summary>
        /// Polls until the size matches exactly, since the window changes some time after the key.
        /// It returns false on timeout instead of throwing, so the caller can word the failure.
        /// </summary>
        public bool WaitForGeometry(string window, string expected, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout)
            {
                if (Geometry(window) == expected)
                    return true;
                Thread.Sleep(50);
            }
            return false;
        }

        /// <summary>
        /// Returns standard output whatever the exit code. Arguments go in one by one, so none
        /// needs quoting, and DISPLAY is set for the child alone.
        /// </summary>
        public string Run(params string[] args)
        {
            var info = new ProcessStartInfo(Path!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in args)
                info.ArgumentList.Add(arg);
            info.Environment["DISPLAY"] = display;
            using var process = Process.Start(info)!;
            // Output is drained before the wait; a child blocked on a full pipe would otherwise
            // never exit.
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                // Disposing a Process does not stop it, so it is killed explicitly.
                process.Kill();
                throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
            }
            return output;
        }

        /// <summary>
        /// The first match in PATH order wins. Empty entries are dropped because combining one with
        /// the name would look in the current directory.
        /// </summary>
        private static string? Find() =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator)
                .Where(folder => folder.Length > 0)
                .Select(folder => System.IO.Path.Combine(folder, "xdotool"))
                .FirstOrDefault(File.Exists);
    }
}
