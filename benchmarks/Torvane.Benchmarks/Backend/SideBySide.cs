using System.Runtime.InteropServices;

namespace Torvane.Benchmarks;

/// <summary>
/// The backend's submit cost measured side by side in one run: rounds alternate a batch of bare
/// frames and a batch of engine frames (the same scene as <see cref="BackendSubmitBenchmarks"/>),
/// timing each batch in CPU time of the calling thread, which leaves out the software
/// rasteriser's worker threads and anything else the machine runs meanwhile. Prints the median
/// per-frame time of each side and their ratio. Linux only (thread CPU clock).
/// </summary>
internal static class SideBySide
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public static int Run(int rounds, int framesPerBatch)
    {
        foreach (var clip in new[] { false, true })
        {
            var bench = new BackendSubmitBenchmarks { Clip = clip };
            bench.Setup();
            try
            {
                var bare = new double[rounds];
                var engine = new double[rounds];
                for (var warm = 0; warm < 200; warm++)
                {
                    bench.BareRaylib();
                    bench.EngineScene();
                }
                for (var round = 0; round < rounds; round++)
                {
                    bare[round] = Time(bench.BareRaylib, framesPerBatch);
                    engine[round] = Time(bench.EngineScene, framesPerBatch);
                }
                var bareMedian = Median(bare);
                var engineMedian = Median(engine);
                Console.WriteLine($"{(clip ? "clipped (submission)" : "full fill")}: bare {bareMedian:0.0} us, engine {engineMedian:0.0} us, ratio {engineMedian / bareMedian:0.00} ({rounds} rounds of {framesPerBatch} frames, thread CPU time)");
            }
            finally
            {
                bench.Cleanup();
            }
        }
        return 0;
    }

    private static double Time(Action frame, int frames)
    {
        var start = Now();
        for (var i = 0; i < frames; i++)
            frame();
        return (Now() - start) / frames;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>CPU time of this thread in microseconds.</summary>
    private static double Now()
    {
        if (clock_gettime(ThreadCpuClock, out var time) != 0)
            throw new InvalidOperationException("No thread CPU clock.");
        return time.Seconds * 1e6 + time.Nanoseconds / 1e3;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
