/*
 * Turns the command line into passes and their results into an exit code. Run checks the command,
 * reads the options, then either plays runs as a soak worker or carries out the soak and fuzz
 * passes in turn. Report prints a finished pass and adds its Tally to the list from which the exit
 * code is worked out at the end. The fuzz passes share one temporary folder, which is removed even
 * when a pass throws.
 */
using System.Globalization;

namespace Torvane.Faults;

/// <summary>
/// The command line of the fault tool:
/// <code>
/// soak [--runs N] [--processes P] [--seed S]     seeded autoplay runs across worker processes
/// fuzz [--trials N] [--seed S] [--only PASS]     archives, content, saved-values, scripts
/// all  [the options of both]                     the soak, then every fuzz pass
/// </code>
/// Each pass prints its trials, clean results and faults by kind (with examples). The exit code
/// is 0 when no pass found a fault, 1 when one did, 2 for a bad command line.
/// </summary>
public static class FaultCommand
{
    /// <summary>
    /// The defaults and pass names are written out by hand here, so a change to them in Run or
    /// Passes must be repeated in this text.
    /// </summary>
    public const string Usage = """
        Usage: Torvane.Faults (soak | fuzz | all) [options]
          --runs N        soak: autoplay runs (20 by default)
          --processes P   soak: worker processes the runs are spread over (4 by default)
          --trials N      fuzz: trials of each pass (200 by default)
          --only PASS     fuzz: one pass only: archives, content, saved-values or scripts
          --seed S        the seed of everything random (1 by default)
          --content DIR   fuzz: the content sources (the repository's content/ by default)
        """;

    /// <summary>
    /// Serves both as the check for --only and as the order in which the fuzz passes run.
    /// </summary>
    private static readonly string[] Passes = ["archives", "content", "saved-values", "scripts"];

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        // The worker command is accepted but left out of Usage, since Soak passes it to the
        // processes it starts.
        if (args.Count == 0 || args[0] is not ("soak" or "fuzz" or "all" or Soak.WorkerCommand))
            return Refuse(output, args.Count == 0 ? "a command is needed" : $"unknown command '{args[0]}'");
        int runs = 20, processes = 4, trials = 200, seed = 1;
        string? only = null, content = null;
        for (var i = 1; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                // A missing, malformed or too small number fails its guard and falls to the
                // default case, which refuses the command line. The guard has already overwritten
                // the variable by then, which is harmless because Run returns. With "--runs 0",
                // runs becomes 0 and the command is refused.
                case "--runs" when TryNumber(value, 1, out runs):
                case "--processes" when TryNumber(value, 1, out processes):
                case "--trials" when TryNumber(value, 1, out trials):
                case "--seed" when TryNumber(value, int.MinValue, out seed):
                    // Steps over the value, so that it is not read as an option in the next round.
                    i++;
                    break;
                case "--only" when value is not null && Passes.Contains(value):
                    only = value;
                    i++;
                    break;
                case "--content" when value is not null:
                    content = value;
                    i++;
                    break;
                default:
                    return Refuse(output, $"'{args[i]}' is not understood here");
            }
        }
        // A worker prints only its run lines, which the parent process searches for by run number
        // and seed, so it must return before any tally is reported.
        if (args[0] == Soak.WorkerCommand)
            return Soak.Work(seed, runs, output);

        var tallies = new List<Tally>();
        // The two minutes are per run: Soak gives a worker that time for its share plus one, so 20
        // runs over 4 processes allow 5 runs and 12 minutes each.
        if (args[0] is "soak" or "all")
            Report(output, tallies, Soak.Run(runs, processes, seed, TimeSpan.FromMinutes(2)));
        if (args[0] is "fuzz" or "all")
        {
            var scratch = Directory.CreateTempSubdirectory("torvane-fuzz-").FullName;
            try
            {
                foreach (var pass in Passes)
                {
                    // Narrows the fuzz passes only; "all --only scripts" still runs the soak
                    // first.
                    if (only is not null && only != pass)
                        continue;
                    // The last arm takes any remaining name, so a pass added to Passes needs its
                    // own arm or it would run ScriptFuzz. The content folder is searched for only
                    // when the content pass is reached without --content.
                    Report(output, tallies, pass switch
                    {
                        "archives" => ArchiveFuzz.Run(trials, seed, scratch, AppContext.BaseDirectory),
                        "content" => ContentFuzz.Run(trials, seed, scratch, content ?? FindContentSources()),
                        "saved-values" => SavedValuesFuzz.Run(trials, seed, scratch),
                        _ => ScriptFuzz.Run(trials, seed, scratch),
                    });
                }
            }
            finally
            {
                TryDelete(scratch);
            }
        }
        return tallies.Exists(t => t.FaultCount > 0) ? 1 : 0;
    }

    private static void Report(TextWriter output, List<Tally> tallies, Tally tally)
    {
        tallies.Add(tally);
        output.Write(tally.Describe());
        // Flushed after each pass so that its result is visible while the next one is still
        // running.
        output.Flush();
    }

    /// <summary>
    /// Takes digits with an optional leading sign, without spaces or separators. Null and numbers
    /// beyond the int range return false.
    /// </summary>
    private static bool TryNumber(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min;

    private static int Refuse(TextWriter output, string problem)
    {
        output.WriteLine($"Torvane.Faults: {problem}.");
        output.WriteLine(Usage);
        return 2;
    }

    /// <summary>The repository's content/ folder, found above the working directory or the tool.</summary>
    private static string FindContentSources()
    {
        // The nearest match wins, and the working directory with its parents is tried before the
        // tool's own folder. Started in /r/tools, it looks for /r/tools/content/README.md, then
        // /r/content/README.md. A content folder without that README is passed over.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, "content", "README.md")))
                    return Path.Combine(folder.FullName, "content");
        throw new DirectoryNotFoundException("The content sources were not found above the working directory; name them with --content.");
    }

    private static void TryDelete(string folder)
    {
        // Runs inside a finally block, where a failed delete would otherwise replace the exit code
        // or hide the exception already on its way out.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A temporary folder; the system clears it in time.
        }
    }
}
