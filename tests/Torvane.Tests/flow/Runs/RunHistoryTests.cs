using System.Text;
using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

public sealed class RunHistoryTests : IDisposable
{
    private readonly RunFiles files = new();
    private readonly Log log = new() { Writer = null };

    public RunHistoryTests() => log.StartCapture();

    public void Dispose() => files.Dispose();

    internal static RunRecord Record(int level, RunEnd end = RunEnd.Defeat, RunMode mode = RunMode.Normal, string? enemy = "Slime",
        string[]? taken = null, int day = 24) =>
        new(new DateTime(2026, 12, day, 10, 0, 0, DateTimeKind.Utc),
            new RunStart(mode, new RunSeed(1000 + level), new DateOnly(2026, 12, day)), end, level, 1, 10 * level + 3, 61.5,
            taken ?? ["Cleave"], ["Strike", "Defend", "Cleave"],
            enemy is null ? null : new HeroBlow(0, enemy, "SlimeBite", 6, 2, 4), "0123456789abcdef", "TVRcode");

    [Fact]
    public void EndedRunsAreAppendedAndReadBackAsTheyWereWritten()
    {
        var history = new RunHistory(files.HistoryPath, log);
        history.Append(Record(3));
        history.Append(Record(0, RunEnd.Abandon, RunMode.Daily, enemy: null, taken: []));

        var read = new RunHistory(files.HistoryPath, log).Runs;

        Assert.Equal(2, read.Count);
        Assert.Equal(Record(3) with { Taken = read[0].Taken, Deck = read[0].Deck }, read[0]);
        Assert.Equal(["Cleave"], read[0].Taken);
        Assert.Equal(["Strike", "Defend", "Cleave"], read[0].Deck);
        Assert.Equal((RunEnd.Abandon, RunMode.Daily, (HeroBlow?)null, 1), (read[1].End, read[1].Start.Mode, read[1].DefeatedBy, read[1].Stage));
        Assert.Equal(2, File.ReadAllLines(files.HistoryPath).Length);
    }

    [Fact]
    public void ADamagedLineCostsOnlyItselfAndStaysInTheFileAsItWas()
    {
        var history = new RunHistory(files.HistoryPath, log);
        history.Append(Record(1));
        history.Append(Record(2));
        var lines = File.ReadAllLines(files.HistoryPath);
        const string garbage = "{\"v\":1,\"ended\":\"yesterday\"";
        // A line altered by hand between two good ones and the last one cut short by a crash,
        // written back by an editor that starts the file with a byte-order mark.
        File.WriteAllText(files.HistoryPath, lines[0] + "\n" + garbage + "\n\u0001\u0002 not json\n" + lines[1] + "\n" + lines[1][..40], Encoding.UTF8);

        var reread = new RunHistory(files.HistoryPath, log);
        Assert.Equal([1, 2], reread.Runs.Select(r => r.Level));
        Assert.Equal(3, reread.DamagedLines);
        Assert.Contains(log.Captured(), e => e.Level == LogLevel.Warning && e.Message.Contains("3 line(s) that cannot be read"));

        reread.Append(Record(5));
        Assert.Equal([1, 2, 5], new RunHistory(files.HistoryPath, log).Runs.Select(r => r.Level));
        var kept = File.ReadAllLines(files.HistoryPath);
        Assert.Equal(garbage, kept[1]);
        Assert.Equal(lines[1][..40], kept[4]);
    }
}
