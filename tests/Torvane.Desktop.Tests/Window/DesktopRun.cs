using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Torvane.Desktop.Tests;

/// <summary>Runs of the executable in a scratch folder, with its own data directory, on
/// <c>display</c> (null: with no display at all, for runs that must end before a window opens),
/// with Mesa's software OpenGL. With <c>changeApp</c> the runs start a copy of the game in the
/// scratch folder, which the action changes first (to take its content away, say).</summary>
internal sealed class DesktopRun(string? display, Action<string>? changeApp = null) : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("torvane-window-test-").FullName;

    private string? app;

    /// <summary>The folder of the executable the runs start.</summary>
    public string AppFolder => app ??= changeApp is null ? AppContext.BaseDirectory : CopyOfTheGame();

    private string CopyOfTheGame()
    {
        var copy = Path.Combine(Folder, "app");
        Directory.CreateDirectory(copy);
        var source = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(source))
            if (file.EndsWith(".dll", StringComparison.Ordinal) || file.EndsWith(".json", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        Directory.CreateSymbolicLink(Path.Combine(copy, "runtimes"), Path.Combine(source, "runtimes"));
        foreach (var folder in new[] { "Bundles", "Resources" })
        {
            Directory.CreateDirectory(Path.Combine(copy, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(source, folder)))
                File.Copy(file, Path.Combine(copy, folder, Path.GetFileName(file)));
        }
        changeApp!(copy);
        return copy;
    }

    public string WorkingDirectory => Path.Combine(Folder, "cwd");

    public string DataDirectory => Path.Combine(Folder, "data");

    /// <summary>The state dump a script's step wrote under shots/ of the working directory.</summary>
    public JsonElement Dump(string name)
    {
        var path = Path.Combine(WorkingDirectory, "shots", name + ".json");
        Assert.True(File.Exists(path), $"the script wrote no {name} dump");
        return JsonDocument.Parse(File.ReadAllBytes(path)).RootElement;
    }

    /// <summary>The screenshot a script's step took under shots/ of the working directory.</summary>
    public PngImage Shot(string name) => PngImage.Load(Path.Combine(WorkingDirectory, "shots", name + ".png"));

    /// <summary>Writes an input script into the scratch folder; its path.</summary>
    public string Script(string name, string text)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text + "\n");
        return path;
    }

    /// <summary>Runs to the end (a counted run); the exit code and everything printed.</summary>
    public (int ExitCode, string Output) Start(params string[] args)
    {
        using var live = StartLive(args);
        return live.WaitForExit(TimeSpan.FromMinutes(2))
            ? (live.Process.ExitCode, live.Output)
            : throw new TimeoutException("The window did not close within two minutes.");
    }

    /// <summary>Starts a run and returns while it goes on.</summary>
    public LiveRun StartLive(params string[] args)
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
        info.ArgumentList.Add(Path.Combine(AppFolder, "Torvane.Desktop.dll"));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        if (display is null)
            info.Environment.Remove("DISPLAY");
        else
            info.Environment["DISPLAY"] = display;
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        info.Environment["TORVANE_DATA_DIR"] = DataDirectory;
        return new LiveRun(Process.Start(info)!);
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

/// <summary>A running executable whose output lines are collected as they come.</summary>
internal sealed class LiveRun : IDisposable
{
    private readonly StringBuilder output = new();
    private readonly object gate = new();

    public LiveRun(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public string Output
    {
        get
        {
            lock (gate)
                return output.ToString();
        }
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; false if the process ended
    /// or the time ran out first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
                return true;
            if (Process.HasExited)
                return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!Process.WaitForExit(timeout))
            return false;
        Process.WaitForExit(); // lets the output readers finish
        return true;
    }

    /// <summary>Asks the process to terminate (SIGTERM), as a session manager or `kill` does.</summary>
    public void Terminate()
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (gate)
            output.AppendLine(line);
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }
        Process.Dispose();
    }
}
