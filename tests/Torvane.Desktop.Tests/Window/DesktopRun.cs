using System.Diagnostics;

namespace Torvane.Desktop.Tests;

/// <summary>One run of the executable in a scratch folder, with its own data directory, on
/// <c>display</c> (null: with no display at all, for runs that must end before a window opens).</summary>
internal sealed class DesktopRun(string? display) : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("torvane-window-test-").FullName;

    public string WorkingDirectory => Path.Combine(Folder, "cwd");

    public (int ExitCode, string Output) Start(params string[] args)
    {
        Directory.CreateDirectory(WorkingDirectory);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            WorkingDirectory = WorkingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Torvane.Desktop.dll"));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        if (display is null)
            info.Environment.Remove("DISPLAY");
        else
            info.Environment["DISPLAY"] = display;
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        info.Environment["TORVANE_DATA_DIR"] = Path.Combine(Folder, "data");
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The window did not close within two minutes.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder; the system clears it in time.
        }
    }
}
