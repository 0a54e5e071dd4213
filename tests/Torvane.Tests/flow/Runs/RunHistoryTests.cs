/*
 * Writes run histories to a real file and, for the round trips, reads them back through a second
 * RunHistory on the same path, so that the file is tested and not the first object's memory.
 * Record makes the sample runs, here and for the records screen's tests. Other cases put damaged
 * lines, a very long file, or a directory or pipe in the history's place and check the tally and
 * the count of damaged lines or the warnings. The log has no writer and captures from the
 * constructor on, which is where the warnings are read from.
 */
using System.Text;
using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

public sealed class RunHistoryTests : IDisposable
{
    private readonly RunFiles files = new();
    private readonly Log log = new() { Writer = null };

    public RunHistoryTests() => log.StartCapture();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The level also sets the seed (level 3 gives 1003), so runs of different levels differ in
    /// more than one field. The day must exist in December, and a null enemy gives a record with no
    /// defeating blow.
    /// </summary>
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

        var read = new RunHistory(files.HistoryPath, log).Tally.Recent;

        Assert.Equal(2, read.Count);
        // Record equality does not look inside the two lists, so they are taken over from the
        // record read and compared by content in the next lines.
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
        // The first record survives the byte-order mark in front of it. The three damaged lines
        // are the garbage, the control characters and the 40-character stump.
        Assert.Equal([1, 2], reread.Tally.Recent.Select(r => r.Level));
        Assert.Equal(3, reread.DamagedLines);
        Assert.Contains(log.Captured(), e => e.Level == LogLevel.Warning && e.Message.Contains("3 line(s) that cannot be read"));

        reread.Append(Record(5));
        Assert.Equal([1, 2, 5], new RunHistory(files.HistoryPath, log).Tally.Recent.Select(r => r.Level));
        var kept = File.ReadAllLines(files.HistoryPath);
        Assert.Equal(garbage, kept[1]);
        // The stump had no line break after it, so the append had to start a new line; otherwise
        // the new run would be glued to it and lost.
        Assert.Equal(lines[1][..40], kept[4]);
    }

    // Regression: the history was read whole into memory (several times its size as text), and
    // one past 64 MB was taken for damaged and moved aside, so a long history vanished.
    [Fact]
    public void AHistoryOfAnyLengthReadsWholeAndStaysWhereItIs()
    {
        var line = Encoding.UTF8.GetBytes(Record(1).ToJsonLine());
        // Unknown fields are read past, so a padded record is still a record.
        var padded = Encoding.UTF8.GetBytes(Record(2).ToJsonLine()[..^1] + ",\"note\":\"" + new string('x', 1_040_000) + "\"}");
        using (var file = File.Create(files.HistoryPath))
        {
            // 65 lines of over 1,040,000 bytes come to more than 67.6 million, past the 67,108,864
            // of 64 MB.
            for (var i = 0; i < 65; i++)
                file.Write([.. padded, (byte)'\n']);
            // One byte over the longest line allowed: it costs one damaged line, and the 30
            // records after it still count, 65 + 30 = 95.
            file.Write(new byte[RunHistory.MaxLineBytes + 1]);
            file.WriteByte((byte)'\n');
            for (var i = 0; i < 30; i++)
                file.Write([.. line, (byte)'\n']);
        }
        var length = new FileInfo(files.HistoryPath).Length;
        Assert.True(length > 64L * 1024 * 1024);

        var history = new RunHistory(files.HistoryPath, log);

        Assert.Equal(95, history.Tally.Count);
        Assert.Equal(1, history.DamagedLines);
        Assert.Equal(RunTally.RecentCount, history.Tally.Recent.Count);
        Assert.Equal(2, history.Tally.BestNormalLevel);
        Assert.Equal(length, new FileInfo(files.HistoryPath).Length);
        Assert.Single(Directory.GetFiles(files.Root));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task SomethingElseInTheHistorysPlaceIsLeftAloneAndTheSessionsRunsStillCount(bool pipe)
    {
        // The pipe is made with mkfifo, so on Windows this case ends here with nothing checked.
        if (pipe && OperatingSystem.IsWindows())
            return;
        if (pipe)
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [files.HistoryPath]);
            mkfifo.WaitForExit();
        }
        else
            Directory.CreateDirectory(files.HistoryPath);
        var history = new RunHistory(files.HistoryPath, log);

        // A read or write that blocks on the pipe shows as a time-out here.
        await Task.Run(() =>
        {
            history.Append(Record(3));
            history.Append(Record(4));
        }).WaitAsync(TimeSpan.FromSeconds(10));

        // Neither run could be written, yet both are in the tally.
        Assert.Equal([3, 4], history.Tally.Recent.Select(r => r.Level));
        // Two appends fail, but the warning is given once.
        Assert.Single(log.Captured(), e => e.Level == LogLevel.Warning && e.Message.Contains("could not be added"));
        Assert.Single(log.Captured(), e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be read"));
        // Neither reading nor appending may replace what was there.
        Assert.Equal(pipe ? FileKind.Special : FileKind.Directory, FileProbe.KindOf(files.HistoryPath));
    }
}
