namespace Torvane.Autoplay;

/// <summary>
/// <c>--autoplay --seed S --runs N</c>: plays N runs headless, run i with seed S + i, prints a
/// line per run and then the distribution of stages reached; with <c>--check-forecast</c> also
/// how often the rules model's forecast of a turn differed from what the game did. Opens no
/// window and loads no native library.
/// </summary>
public static class AutoplayCommand
{
    /// <summary>Runs the command; returns the process exit code: 0 when every run played to a
    /// normal end, 1 when one broke (the line says why), 2 when the game could not start.</summary>
    public static int Run(AutoplayOptions options, TextWriter output, string? contentDirectory = null)
    {
        AutoplayRunner runner;
        try
        {
            runner = AutoplayRunner.Create(contentDirectory ?? AppContext.BaseDirectory);
        }
        catch (Exception exception) when (exception is InvalidOperationException or IOException)
        {
            output.WriteLine($"autoplay: {exception.Message}");
            return 2;
        }

        if (Environment.GetEnvironmentVariable("TORVANE_AUTOPLAY_TRACE") == "1")
            runner.Trace = output;
        runner.CheckForecast = options.CheckForecast;
        var seed = options.Seed;
        var reports = new List<RunReport>(options.Runs);
        for (var i = 0; i < options.Runs; i++)
        {
            var report = runner.Play(unchecked(seed + i));
            reports.Add(report);
            output.WriteLine(report.Describe(i + 1));
            output.Flush();
        }
        output.Write(RunReport.Summary(reports));
        if (options.CheckForecast)
            output.WriteLine(runner.Forecasts.Summary());
        return reports.Exists(r => r.Outcome == RunOutcome.Broken) ? 1 : 0;
    }
}
