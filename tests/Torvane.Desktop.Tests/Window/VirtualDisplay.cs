using System.Diagnostics;

namespace Torvane.Desktop.Tests;

/// <summary>
/// A display for the real-window tests: the one the environment names in DISPLAY, or else an
/// Xvfb server this fixture starts on a free display number and stops at the end. When neither
/// can be had, <see cref="Unavailable"/> says why, and the tests report themselves skipped.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private Process? server;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            Unavailable = "no DISPLAY is set and a virtual display is only started on Linux";
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Unavailable = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        for (var number = 90 + Environment.ProcessId % 50; number < 250; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                continue;
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{number}";
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(socket) && !process.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            if (File.Exists(socket) && !process.HasExited)
            {
                server = process;
                Display = $":{number}";
                return;
            }
            // Another server took the number meanwhile, or this one failed: try the next.
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }
        Unavailable = "Xvfb did not start on any display number";
    }

    /// <summary>The display to open windows on; null when <see cref="Unavailable"/> is set.</summary>
    public string? Display { get; }

    public string? Unavailable { get; }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
                continue;
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (server is null)
            return;
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
        server = null;
    }
}

[CollectionDefinition(Name)]
public sealed class RealWindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Real window";
}
