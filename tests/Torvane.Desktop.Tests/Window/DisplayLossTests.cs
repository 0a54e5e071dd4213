/*
 * Starts the game live on the test display, waits until it reports its first frame, then has
 * xdotool cut the window's connection. The game must then end by itself with exit code 0 and leave
 * one warning, both in its output and in its log. The local Xdotool function runs each command
 * against the same display and returns the trimmed output.
 */
using System.Diagnostics;
using System.Globalization;

namespace Torvane.Desktop.Tests;

/// <summary>The window's X connection dropped without the window manager's close protocol
/// (xdotool's windowkill ends the client's connection, as xkill does).</summary>
[Collection(RealWindowCollection.Name)]
public sealed class DisplayLossTests(VirtualDisplay display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // Regression: the game ended with exit code 1 and printed X errors.
    [SkippableFact]
    public void A_dropped_display_connection_ends_the_game_cleanly_with_one_line()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool)");
        using var run = new DesktopRun(display.Display!);
        using var live = run.StartLive("--window", "270x480");
        Assert.True(live.WaitForOutput("First frame presented", Patience), live.Output);

        // The --sync option makes xdotool wait until a window of this process exists. It prints
        // one id per line, so the first line is taken.
        var window = Xdotool(xdotool, "search", "--sync", "--pid", live.Process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
        Xdotool(xdotool, "windowkill", window);

        Assert.True(live.WaitForExit(Patience), "the game did not end");
        Assert.True(live.Process.ExitCode == 0, $"exit code {live.Process.ExitCode}; output:\n{live.Output}");
        // Info lines and lines about the audio device are ignored. What remains must be exactly
        // the one warning, so an extra X error line fails the test.
        var complaints = live.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(line => !line.StartsWith("[info]", StringComparison.Ordinal) && !line.Contains("audio device", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["[warning] " + Torvane.Backend.Raylib.DisplayConnectionText.LostMessage], complaints);
        Assert.Contains("connection to the display was lost", File.ReadAllText(Path.Combine(run.DataDirectory, "torvane.log")));

        string Xdotool(string path, params string[] args)
        {
            var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var arg in args)
                info.ArgumentList.Add(arg);
            info.Environment["DISPLAY"] = display.Display!;
            using var process = Process.Start(info)!;
            // Reading to the end comes before waiting, because a child blocked on a full pipe
            // would never exit.
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return output.Trim();
        }
    }
}
