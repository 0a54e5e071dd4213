namespace Torvane.Autoplay;

/// <summary>
/// <c>--autoplay --seed S --runs N [--speed 1|2|3|instant] [--difficulty relaxed|normal|hard]</c>:
/// plays N runs headless, run i with seed S + i, at that game speed and difficulty, prints a line per run and then the distribution of stages
/// reached, ending with the line <c>game time: N s</c> (the virtual seconds the runs took); with
/// <c>--check-forecast</c> also how often the rules model's forecast of a turn differed from what
/// the game did. The same seed plays the same runs, move for move, at every speed. Opens no
/// window and loads no native library.
/// </summary>
public static class AutoplayCommand
{
    /// <summary>Runs the command; returns the process exit code: 0 when every run played to a
    /// normal end, 1 when one broke (the line says why) or the report could not be written, 2
    /// when the game could not start or stopped because content it needs is missing or damaged
    /// (the message names the file).</summary>
    public static int Run(AutoplayOptions options, TextWriter output, string? contentDirectory = null, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        try
        {
            return Play(options, output, contentDirectory ?? AppContext.BaseDirectory, errors);
        }
        catch (IOException exception)
        {
            // NOTE: the report is the command's result; a report that cannot be written (a full
            // disk behind the redirection) is a failure, said where it can still be said.
            Say(errors, $"autoplay: the report could not be written ({exception.Message}).");
            return 1;
        }
    }

    private static int Play(AutoplayOptions options, TextWriter output, string contentDirectory, TextWriter errors)
    {
        AutoplayRunner runner;
        try
        {
            runner = AutoplayRunner.Create(contentDirectory, options.Speed);
        }
        catch (InvalidOperationException exception)
        {
            Say(errors, $"autoplay: {exception.Message}");
            return 2;
        }

        if (Environment.GetEnvironmentVariable("TORVANE_AUTOPLAY_TRACE") == "1")
            runner.Trace = output;
        runner.CheckForecast = options.CheckForecast;
        runner.Difficulty = options.Difficulty;
        if (options.RecordTo is { } folder)
            runner.RecordTo = folder;
        var seed = options.Seed;
        var reports = new List<RunReport>(options.Runs);
        for (var i = 0; i < options.Runs; i++)
        {
            var report = runner.Play(unchecked(seed + i));
            reports.Add(report);
            output.WriteLine(report.Describe(i + 1));
            output.Flush();
            if (runner.Fault is { } fault)
            {
                // Every later run would stop the same way.
                Say(errors, $"autoplay: {fault.Title}: {fault.Message}");
                return 2;
            }
        }
        output.Write(RunReport.Summary(reports, runner.RewardTitles()));
        if (options.CheckForecast)
            output.WriteLine(runner.Forecasts.Summary());
        output.WriteLine("difficulty: " + DifficultyRules.NameOf(options.Difficulty));
        output.WriteLine(RunReport.GameTime(reports));
        return reports.Exists(r => r.Outcome == RunOutcome.Broken) ? 1 : 0;
    }

    private static void Say(TextWriter errors, string message)
    {
        try
        {
            errors.WriteLine(message);
            errors.Flush();
        }
        catch (IOException)
        {
            // Nowhere left to say it; the exit code still does.
        }
    }
}
