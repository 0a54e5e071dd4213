using System.Diagnostics;
using System.Globalization;
using Torvane.Autoplay;

namespace Torvane.Faults;

/// <summary>
/// Seeded autoplay runs of the shipped game, spread over worker processes (each a separate
/// process of this tool on the built content, so a crash, hang or leak of one shows as that
/// process's). Run i uses seed S + i. Clean: the run ended as a game does (the hero fell or
/// reached the stage cap). Faults: a run that broke (its reason), got stuck, or a worker that
/// crashed, hung or ended without reporting all its runs.
/// </summary>
public static class Soak
{
    public const string WorkerCommand = "soak-worker";

    public static Tally Run(int runs, int processes, int seed, TimeSpan perRun)
    {
        var tally = new Tally($"soak ({runs} runs in {Math.Max(1, Math.Min(processes, runs))} processes)");
        var workers = new List<(int First, int Count, Task<(int ExitCode, string Output, bool Ended)> Result)>();
        var perWorker = (runs + Math.Max(1, processes) - 1) / Math.Max(1, processes);
        for (var first = 0; first < runs; first += perWorker)
        {
            var count = Math.Min(perWorker, runs - first);
            var workerSeed = unchecked(seed + first);
            workers.Add((first, count, Task.Run(() => Start(workerSeed, count, perRun * (count + 1)))));
        }
        foreach (var (first, count, result) in workers)
        {
            var (exitCode, output, ended) = result.GetAwaiter().GetResult();
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            for (var i = 0; i < count; i++)
            {
                var runSeed = unchecked(seed + first + i);
                var line = Array.Find(lines, l => l.StartsWith($"run {i + 1} seed {runSeed.ToString(CultureInfo.InvariantCulture)}:", StringComparison.Ordinal));
                tally.Run($"seed {runSeed}", () => Judge(line, exitCode, ended, output), TimeSpan.FromSeconds(5));
            }
        }
        return tally;
    }

    private static string? Judge(string? line, int exitCode, bool ended, string output)
    {
        if (line is null)
        {
            if (!ended)
                return "hang: the worker did not finish";
            var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim() ?? "";
            return $"worker exit {exitCode}: no report for the run ({last})";
        }
        if (line.Contains(", broken after", StringComparison.Ordinal))
            return "broken: " + line;
        if (line.Contains(", stuck after", StringComparison.Ordinal))
            return "stuck: " + line;
        return null;
    }

    /// <summary>The worker: plays <paramref name="runs"/> runs from <paramref name="seed"/> on the
    /// content beside this tool and prints a line for each.</summary>
    public static int Work(int seed, int runs, TextWriter output)
    {
        var runner = AutoplayRunner.Create(AppContext.BaseDirectory);
        for (var i = 0; i < runs; i++)
        {
            output.WriteLine(runner.Play(unchecked(seed + i)).Describe(i + 1));
            output.Flush();
        }
        return 0;
    }

    private static (int ExitCode, string Output, bool Ended) Start(int seed, int runs, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started with "dotnet exec Tool.dll", the process path is the host and the tool comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(typeof(Soak).Assembly.Location);
        }
        foreach (var arg in new[] { WorkerCommand, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--runs", runs.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, output.Result + errors.Result, false);
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result, true);
    }
}
