/*
 * Registers ten counting listeners on one event bus, then measures dispatching a reused event
 * object and dispatching by type alone.
 */
using BenchmarkDotNet.Attributes;
using Qelvar.Events;

namespace Torvane.Benchmarks;

/// <summary>Dispatching to ten listeners should allocate nothing beyond the event the sender makes.</summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    private sealed class Ping : QelEvent
    {
        public int Value;
    }

    private sealed class Counter
    {
        public int Count;
        /// <summary>
        /// A null event adds 1, the same as ping's Value.
        /// </summary>
        public void OnPing(Ping e) => Count += e?.Value ?? 1;
    }

    private readonly QelEventManager bus = new();
    private readonly Ping ping = new() { Value = 1 };

    [GlobalSetup]
    public void Setup()
    {
        // Each delegate is bound to its own Counter, giving ten distinct listeners.
        for (var i = 0; i < 10; i++)
            bus.AddEventListener<Ping>(new Counter().OnPing);
    }

    [Benchmark]
    public void DispatchObjectToTenListeners() => bus.DispatchEvent(ping);

    [Benchmark]
    public void DispatchEmptyToTenListeners() => bus.DispatchEvent<Ping>();
}
