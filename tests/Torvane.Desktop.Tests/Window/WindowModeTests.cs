/*
 * Checks that the fullscreen choice outlives the process by running the game twice on one data
 * directory. The first run toggles the mode by key and waits for each change to reach
 * settings.txt; the second sends no keys and must fill the screen by itself. The runs share
 * nothing but that directory and the display, so the first must have exited before the second
 * starts.
 */
namespace Torvane.Desktop.Tests;

/// <summary>The window mode is a setting: F11 and Alt+Enter change it in the shipped game, and
/// the next start opens the way the last one was left (xdotool sends the keys).</summary>
[Collection(RealWindowCollection.Name)]
public sealed class WindowModeTests(VirtualDisplay display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void F11_and_alt_enter_change_the_fullscreen_setting_and_the_next_start_opens_as_it_was_left()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        Skip.If(WindowControlTests.Xdotool.Path is null, "xdotool is not installed (apt-get install xdotool)");
        // One DesktopRun serves both starts; a new one for the second could not be relied on to
        // see the settings the first wrote.
        using var run = new DesktopRun(display.Display!);
        var xdotool = new WindowControlTests.Xdotool(display.Display!);
        var settings = Path.Combine(run.DataDirectory, "settings.txt");
        string Window(LiveRun live) =>
            xdotool.Run("search", "--sync", "--pid", live.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
        // Polls for a line equal to the given text in full, spaces included. The file may not
        // exist yet, as the game writes it in its own time after the key.
        bool Kept(string line)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < Patience)
            {
                if (File.Exists(settings) && File.ReadAllLines(settings).Contains(line))
                    return true;
                Thread.Sleep(50);
            }
            return false;
        }
        // Read once, as both runs open on the same display; the form is "W H", like Geometry's
        // result.
        var screen = xdotool.Run("getdisplaygeometry").Trim();

        using (var live = run.StartLive("--window", "270x480", "--dev"))
        {
            Assert.True(live.WaitForOutput("First frame presented", Patience), live.Output);
            var window = Window(live);
            xdotool.Tap("F11");
            Assert.True(xdotool.WaitForGeometry(window, screen, Patience), $"F11: the window is {xdotool.Geometry(window)}");
            Assert.True(Kept("fullscreen = true"), File.Exists(settings) ? File.ReadAllText(settings) : "no settings file");
            xdotool.Tap("alt+Return");
            // Waiting for false here matters for the next step: without it, the "true" left by the
            // first F11 could pass for the result of the second.
            Assert.True(Kept("fullscreen = false"), File.ReadAllText(settings));
            // Leaves the setting at true, the opposite of the windowed start, so the next run can
            // tell a kept setting from a windowed opening.
            xdotool.Tap("F11");
            Assert.True(Kept("fullscreen = true"), File.ReadAllText(settings));
            live.Terminate();
            Assert.True(live.WaitForExit(Patience), "the window did not close");
        }

        // No --window this time, so the command line asks for no window size and the mode has to
        // come from the settings.
        using (var again = run.StartLive("--dev"))
        {
            Assert.True(again.WaitForOutput("First frame presented", Patience), again.Output);
            var window = Window(again);
            Assert.True(xdotool.WaitForGeometry(window, screen, Patience), $"the next start: the window is {xdotool.Geometry(window)}, the screen {screen}");
            again.Terminate();
            Assert.True(again.WaitForExit(Patience), "the window did not close");
        }
    }
}
