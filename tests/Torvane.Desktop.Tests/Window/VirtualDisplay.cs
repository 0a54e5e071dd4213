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
            if (IsTaken(number))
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
            // A stale socket may still lie there; the server is up once its own lock names it.
            bool Up() => File.Exists(socket) && LockOwner(number) == process.Id;
            while (!Up() && !process.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            if (Up() && !process.HasExited)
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

    // NOTE: a server that was killed leaves its lock file behind; Xvfb takes over a lock whose
    // process is gone, so only the lock of a live process makes a number taken.
    private static bool IsTaken(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile))
            return false;
        if (LockOwner(number) is not { } pid)
            return true; // a lock being written, or one that cannot be read
        try
        {
            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited;
        }
        catch (ArgumentException)
        {
            return false; // no such process
        }
    }

    private static int? LockOwner(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
                // Asked to end (SIGTERM), the server removes its lock and socket; killed, it leaves them.
                using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
                    term?.WaitForExit(2000);
                if (!server.WaitForExit(5000))
                {
                    server.Kill();
                    server.WaitForExit(5000);
                }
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
