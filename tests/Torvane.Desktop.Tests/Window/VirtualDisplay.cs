using System.Diagnostics;

namespace Torvane.Desktop.Tests;

/// <summary>
/// A display for the real-window tests: the one the environment names in DISPLAY, or else an
/// Xvfb server this fixture starts (Xvfb picks a free display number itself) and stops at the
/// end. Only where no display can be had at all (no DISPLAY and no Xvfb) does
/// <see cref="Unavailable"/> say why, and the tests report themselves skipped; an Xvfb that is
/// installed but does not start fails the tests instead of skipping them.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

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
        Display = Start(xvfb);
    }

    // NOTE: -displayfd lets the server take the first free number and tell it on its output,
    // so parallel test runs never race for one, and stale lock files of dead servers are skipped.
    private string Start(string xvfb)
    {
        var process = Process.Start(new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(StartTimeout) && int.TryParse(line.Result, out var number) && !process.HasExited)
        {
            server = process;
            return $":{number}";
        }
        if (!process.HasExited)
            process.Kill();
        process.Dispose();
        string said;
        lock (errors)
            said = errors.ToString().Trim();
        throw new InvalidOperationException($"Xvfb is installed but did not start within {StartTimeout.TotalSeconds:0} s: {said}");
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
                // NOTE: SIGTERM, not Kill: a killed server leaves its lock file behind, and
                // enough of those once made every later run skip its real-window tests.
                _ = Terminate(server.Id, SigTerm);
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

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);
}

[CollectionDefinition(Name)]
public sealed class RealWindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Real window";
}
