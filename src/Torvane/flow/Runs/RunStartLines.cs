namespace Torvane;

/// <summary>The "mode", "seed", "date" and "difficulty" lines a run's save and its replay both
/// begin with: what the run is (<see cref="RunStart"/>).</summary>
internal static class RunStartLines
{
    public static void Write(SaveTextWriter w, RunStart start)
    {
        w.Line("mode", RunStart.ModeName(start.Mode));
        w.Line("seed", start.Seed.Text);
        w.Line("date", start.DateText);
        w.Line("difficulty", SaveTextWriter.Name(start.Difficulty));
    }

    /// <summary>Reads the four lines. The difficulty is taken by its name as written: whether this
    /// game knows it is each reader's to say, in its own words.</summary>
    /// <exception cref="FormatException">The mode, the seed or the date is damaged.</exception>
    public static RunStart Read(SaveTextReader r)
    {
        var mode = RunStart.ParseMode(r.Single("mode")) ?? throw r.Fault("the mode is none of normal, daily, seeded");
        if (!RunSeed.TryParse(r.Single("seed"), out var seed, out var problem))
            throw r.Fault(problem!);
        if (!RunStart.TryParseDate(r.Single("date"), out var date))
            throw r.Fault("the date is not a day such as 2026-12-24");
        return new RunStart(mode, seed, date, r.Name(r.Single("difficulty")));
    }
}
