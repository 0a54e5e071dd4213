using BenchmarkDotNet.Running;
using Torvane.Benchmarks;

// --frame-cost [options]: the shipped game's frame and start-up against a bare Raylib-cs
// program, whole processes side by side (see FrameCost/FrameCost.cs; run under xvfb-run).
// --collect-loop: the render queue's collection for eight seconds, to
// run under a sampling profiler (perf, with DOTNET_PerfMapEnabled=1 and
// DOTNET_EnableWriteXorExecute=0). Anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--frame-cost")
    return FrameCost.Run(args);
if (args.Length > 0 && args[0] == "--collect-loop")
{
    var queue = new RenderQueueBenchmarks();
    queue.Setup();
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var collections = 0;
    while (clock.Elapsed.TotalSeconds < 8)
    {
        queue.Collect();
        collections++;
    }
    Console.WriteLine($"{clock.Elapsed.TotalMicroseconds / collections:0.0} us per collection");
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
