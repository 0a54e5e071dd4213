using System.Diagnostics;
using System.Globalization;

namespace Torvane.Benchmarks;

/// <summary>
/// What a frame of the shipped game costs the whole process, against a bare Raylib-cs program
/// (benchmarks/Torvane.BareFrame) drawing the same quads with its own best batching, measured
/// side by side in one run.
/// <para>First the game records a frame of each scene measured (<c>--frame-record</c>): the
/// menu and the Dungeon, started with <c>--scene Dungeon</c> as a player's run starts. Then
/// each round runs, alternating which side goes first: the game's Dungeon for
/// <see cref="Options.LongFrames"/> and for <see cref="Options.ShortFrames"/> counted frames
/// (no vsync, a fixed clock), the bare program for as many frames of the Dungeon's record, and
/// one frame of the menu and of the Dungeon on each side. Every run goes through
/// <c>/usr/bin/time</c>, which gives the CPU time of the whole process (every thread, the GL
/// driver's rasterisers included) and its peak resident memory; wall time is timed here.</para>
/// <para>A frame's cost is the difference of the long and the short run divided by the
/// difference in frames, so start-up and exit cancel out. Start-up is the time from launching
/// the process to its first presented frame, read off the line both programs print after it.
/// Each figure is reported as the median over the rounds of the game-to-bare ratio of that
/// round, with the spread of those ratios as a measure of the machine's noise.</para>
/// </summary>
internal static class FrameCost
{
    public sealed class Options
    {
        public int Rounds = 11;
        public int LongFrames = 600;
        public int ShortFrames = 60;
        /// <summary>Game executables to measure (one or more, each against the bare program).</summary>
        public List<string> Games = new();
        public string Bare = "";

        /// <summary>The game build that records the frames the bare program draws (the
        /// measured game by default; another when that one cannot record).</summary>
        public string? Recorder;
        public string Work = Path.Combine(Path.GetTempPath(), $"torvane-frame-cost-{Environment.ProcessId}");
    }

    public static int Run(string[] args)
    {
        var options = Parse(args);
        Directory.CreateDirectory(options.Work);
        var data = Path.Combine(options.Work, "data");
        var dungeonRecord = Path.Combine(options.Work, "dungeon.tvfr");
        var menuRecord = Path.Combine(options.Work, "menu.tvfr");
        // Each side keeps a data directory of its own over the rounds, as a returning player does.
        var games = options.Games.Select((path, i) => new Side(path, Path.Combine(data, $"game{i + 1}"), ["--window", "540x960"])).ToArray();
        var bare = new Side(options.Bare, Path.Combine(data, "bare"), []);
        for (var g = 0; g < games.Length; g++)
            Console.WriteLine($"game {g + 1}: {options.Games[g]}");
        Console.WriteLine($"bare:   {options.Bare}");

        var recorder = options.Recorder is { } other ? new Side(other, Path.Combine(data, "recorder"), ["--window", "540x960"]) : games[0];
        recorder.Run(["--scene", "Dungeon", "--frames", Text(options.LongFrames), "--frame-record", dungeonRecord]);
        recorder.Run(["--frames", Text(options.LongFrames), "--frame-record", menuRecord]);
        Console.WriteLine($"Dungeon frame: {bare.Run([dungeonRecord, "--stats"]).Output.Trim()}");
        Console.WriteLine($"menu frame:    {bare.Run([menuRecord, "--stats"]).Output.Trim()}");

        // rows[figure][side][round]; side 0 is the bare program, then the games.
        var figures = new[]
        {
            "CPU per Dungeon frame (ms)",
            "Wall per Dungeon frame (ms)",
            "Start to first frame, menu (ms)",
            "Start to first frame, Dungeon (ms)",
            $"Peak resident memory, {options.LongFrames} Dungeon frames (MB)",
        };
        var sides = games.Length + 1;
        var rows = figures.Select(_ => Enumerable.Range(0, sides).Select(_ => new List<double>()).ToArray()).ToArray();
        var frames = options.LongFrames - options.ShortFrames;
        for (var round = 0; round < options.Rounds; round++)
        {
            // Each round starts with another side, so no side is always first after a pause.
            for (var k = 0; k < sides; k++)
            {
                var side = (round + k) % sides;
                string[] Frames(int n, string record) => side == 0
                    ? [record, "--frames", Text(n)]
                    : ["--scene", "Dungeon", "--frames", Text(n)];
                var program = side == 0 ? bare : games[side - 1];
                var longRun = program.Run(Frames(options.LongFrames, dungeonRecord));
                var shortRun = program.Run(Frames(options.ShortFrames, dungeonRecord));
                var menu = program.Run(side == 0 ? [menuRecord, "--frames", "1"] : ["--frames", "1"]);
                var dungeon = program.Run(Frames(1, dungeonRecord));
                rows[0][side].Add((longRun.CpuMs - shortRun.CpuMs) / frames);
                rows[1][side].Add((longRun.WallMs - shortRun.WallMs) / frames);
                rows[2][side].Add(menu.FirstFrameMs);
                rows[3][side].Add(dungeon.FirstFrameMs);
                rows[4][side].Add(longRun.PeakMb);
            }
            Console.WriteLine($"round {round + 1}/{options.Rounds}: " + string.Join(", ", figures.Select((f, i) =>
                $"{f.Split(" (")[0]} " + string.Join("/", Enumerable.Range(1, games.Length).Select(g => $"{rows[i][g][^1] / rows[i][0][^1]:0.00}")))));
        }

        Console.WriteLine();
        Console.WriteLine($"{options.Rounds} rounds, sides alternated; medians; ratio = game / bare: the median of the rounds' ratios [lowest – highest]");
        Console.Write($"{"Figure",-48} {"bare",9}");
        for (var g = 1; g <= games.Length; g++)
            Console.Write($" {"game " + g,9} {"ratio",6}  {"spread",-13}");
        Console.WriteLine();
        for (var i = 0; i < figures.Length; i++)
        {
            Console.Write($"{figures[i],-48} {Median(rows[i][0]),9:0.000}");
            for (var g = 1; g <= games.Length; g++)
            {
                var ratios = rows[i][g].Zip(rows[i][0], (game, reference) => game / reference).ToArray();
                Console.Write($" {Median(rows[i][g]),9:0.000} {Median(ratios),6:0.00}  {$"[{ratios.Min():0.00} – {ratios.Max():0.00}]",-13}");
            }
            Console.WriteLine();
        }
        return 0;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Options Parse(string[] args)
    {
        var options = new Options();
        var root = RepositoryRoot();
        options.Bare = Path.Combine(root, "benchmarks", "Torvane.BareFrame", "bin", "Release", "net10.0", "Torvane.BareFrame");
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--rounds": options.Rounds = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--frames": options.LongFrames = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--short-frames": options.ShortFrames = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--game": options.Games.Add(Path.GetFullPath(value)); break;
                case "--bare": options.Bare = Path.GetFullPath(value); break;
                case "--recorder": options.Recorder = Path.GetFullPath(value); break;
                case "--work": options.Work = Path.GetFullPath(value); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
            i++;
        }
        if (options.Games.Count == 0)
            options.Games.Add(Path.Combine(root, "src", "Torvane.Desktop", "bin", "Release", "net10.0", "Torvane.Desktop"));
        if (options.LongFrames <= options.ShortFrames)
            throw new ArgumentException("--frames must be more than --short-frames");
        return options;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Torvane.slnx")))
                return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private readonly record struct RunResult(double CpuMs, double WallMs, double PeakMb, double FirstFrameMs, string Output);

    /// <summary>One of the two programs, run under /usr/bin/time.</summary>
    private sealed class Side(string executable, string dataDirectory, string[] fixedArgs)
    {
        private const string Stamp = "First frame presented ";

        public RunResult Run(string[] args)
        {
            var times = Path.GetTempFileName();
            try
            {
                var info = new ProcessStartInfo("/usr/bin/time")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                };
                foreach (var arg in (string[])["-f", "%U %S %M", "-o", times, executable, .. fixedArgs, .. args])
                    info.ArgumentList.Add(arg);
                info.Environment["TORVANE_DATA_DIR"] = dataDirectory;
                var clock = Stopwatch.StartNew();
                var launched = DateTime.UtcNow;
                using var process = Process.Start(info)!;
                var stdout = process.StandardOutput.ReadToEndAsync();
                var stderr = process.StandardError.ReadToEnd();
                process.WaitForExit();
                var wall = clock.Elapsed.TotalMilliseconds;
                var output = stdout.Result + stderr;
                if (process.ExitCode != 0)
                    throw new InvalidOperationException($"{executable} {string.Join(' ', args)} exited with {process.ExitCode}:\n{output}");
                var fields = File.ReadAllText(times).Trim().Split('\n')[^1].Split(' ');
                var cpu = (double.Parse(fields[0], CultureInfo.InvariantCulture) + double.Parse(fields[1], CultureInfo.InvariantCulture)) * 1000;
                var peak = double.Parse(fields[2], CultureInfo.InvariantCulture) / 1024;
                return new RunResult(cpu, wall, peak, FirstFrame(output, launched), output);
            }
            finally
            {
                File.Delete(times);
            }
        }

        private static double FirstFrame(string output, DateTime launched)
        {
            var at = output.IndexOf(Stamp, StringComparison.Ordinal);
            if (at < 0)
                return double.NaN;
            var open = output.IndexOf('(', at);
            var close = output.IndexOf(')', open + 1);
            var stamp = DateTime.Parse(output[(open + 1)..close], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            return (stamp.ToUniversalTime() - launched).TotalMilliseconds;
        }
    }
}
