using System.Text;
using BenchmarkDotNet.Attributes;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// A long history: 9 999 ended runs (about 11 MB), shaped as the game writes them (up to 40
/// stages, the cards taken and the deck at the end, a replay's share code of a move a turn).
/// <see cref="AppendTheTenThousandthRun"/> is what ending a run costs (the line written and
/// flushed to disk), the file cut back to its 9 999 runs before each;
/// <see cref="ReadTheHistory"/> is what the menu pays the first time it looks at the history
/// (the whole file streamed through); <see cref="OpenRecords"/> opens the shipped RECORDS screen
/// over the shipped menu with that history and runs its first frame. Neither cost, nor the memory
/// the history holds (<see cref="RetainedBytes"/>, printed by the set-up), grows with the file.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RunHistoryBenchmarks
{
    public const int Runs = 9_999;

    private string folder = null!;
    private string path = null!;
    private long length;
    private RunRecord next = null!;
    private RunHistory appending = null!;
    private HeadlessHost menu = null!;
    private readonly List<string> problems = new();

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("torvane-history-benchmark-").FullName;
        path = Path.Combine(folder, RunHistory.FileName);
        var random = new Random(17);
        using (var file = new FileStream(path, FileMode.Create))
        {
            for (var i = 0; i < Runs; i++)
                file.Write(Encoding.UTF8.GetBytes(Record(random, i).ToJsonLine() + "\n"));
        }
        length = new FileInfo(path).Length;
        next = Record(random, Runs);
        appending = new RunHistory(path, new Log { Writer = null });
        Console.WriteLine($"// history: {Runs} runs, {length} bytes; retained by the read history: {RetainedBytes(path)} bytes");

        var log = ShippedMenu.ProblemLog(problems);
        menu = ShippedMenu.Open(log, world => RunArchive.Attach(world, new RunArchive(folder, log, saves: false, background: false)));
        menu.StepFrames(2);
        var records = Open();
        if (records.RunRows.Count != RunsSummary.LastRunsShown)
            throw new InvalidOperationException("RECORDS did not show the last runs.");
        if (!records.Summary!.Text.Contains($"<b>Runs played:</b> {Runs}", StringComparison.Ordinal))
            throw new InvalidOperationException("RECORDS did not count the runs: " + records.Summary.Text);
        Close(records);
        if (problems.Count > 0)
            throw new InvalidOperationException("The menu logged: " + string.Join(" | ", problems));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [IterationSetup(Target = nameof(AppendTheTenThousandthRun))]
    public void CutBack()
    {
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(length);
    }

    [Benchmark]
    [InvocationCount(1)]
    public void AppendTheTenThousandthRun() => appending.Append(next);

    [Benchmark]
    public int ReadTheHistory() => new RunHistory(path, new Log { Writer = null }).Tally.Count;

    /// <summary>RECORDS opened and its first frame run (it is closed again after, unmeasured
    /// frames apart).</summary>
    [Benchmark]
    public void OpenRecords() => Close(Open());

    private RecordsScreen Open()
    {
        var world = menu.World;
        RecordsScreen.Open(world);
        if (!menu.RunUntil(() => world.Scenes.FindFirstActive<RecordsScreen>() is not null, 10))
            throw new InvalidOperationException("RECORDS did not open.");
        menu.Step();
        return world.Scenes.FindFirstActive<RecordsScreen>()!;
    }

    private void Close(RecordsScreen records)
    {
        records.Close();
        menu.StepFrames(2);
    }

    /// <summary>Managed memory a read history holds on to.</summary>
    public static long RetainedBytes(string path)
    {
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var history = new RunHistory(path, new Log { Writer = null });
        _ = history.Tally.Count;
        var after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(history);
        return after - before;
    }

    private static readonly string[] Cards =
        ["IronSkin", "TwinStrike", "Whirlwind", "Vigil", "Reaper", "SpikedGuard", "KnifeThrow", "Bomb", "Aegis", "Toughen",
         "WarCry", "SpearThrust", "Volley", "QuickSlash", "GiantsBlood", "CrossCut", "Execute", "Whetstone", "Parry", "Lunge"];

    private static readonly string[] Enemies = ["Slime", "Bat", "Skeleton", "Golem", "Cultist"];

    private static RunRecord Record(Random random, int i)
    {
        var level = random.Next(0, 40);
        var turns = 8 + level * 28 + random.Next(0, 20);
        var taken = Enumerable.Range(0, level).Select(_ => Cards[random.Next(Cards.Length)]).ToArray();
        string[] deck = ["Strike", "Strike", "Strike", "Strike", "Defend", "Defend", "Defend", "Jab", "Strike", .. taken];
        var inputs = new StringBuilder(turns + level);
        for (var t = 0; t < turns; t++)
            inputs.Append("ULDR"[random.Next(4)]);
        for (var l = 0; l < level; l++)
            inputs.Append("123"[random.Next(3)]);
        var date = new DateOnly(2026, 1, 1).AddDays(i / 20);
        var start = i % 15 == 0 ? RunStart.DailyOf(date) : new RunStart(RunMode.Normal, new RunSeed(random.Next(1 << 30)), date);
        var hash = random.NextInt64().ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        var replay = new Replay(start, inputs.ToString(), [], level, turns, hash);
        var defeat = random.Next(4) != 0;
        return new RunRecord(date.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc), start, defeat ? RunEnd.Defeat : RunEnd.Abandon, level,
            random.Next(0, 3), turns, turns * 0.2, taken, deck,
            defeat ? new HeroBlow(turns, Enemies[random.Next(Enemies.Length)], "Bite", 6, 2, 4) : null, hash, replay.ShareCode);
    }
}
