/*
 * Collects events in a list so that a test can read back what was logged. The LogEvent overloads
 * build a parameter array and hand it to Add, which stamps the time.
 */
namespace Torvane.Engine;

/// <summary>Keeps every event in memory, in order; for tests.</summary>
public sealed class MemoryAnalyticsRecorder : IAnalyticsSink
{
    private readonly List<RecordedAnalyticsEvent> events = new();
    private readonly Func<DateTime> clock;

    public MemoryAnalyticsRecorder(Func<DateTime>? clock = null) => this.clock = clock ?? (() => DateTime.UtcNow);

    /// <summary>
    /// A view of the live list, not a snapshot: later events appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<RecordedAnalyticsEvent> Events => events;

    public void Clear() => events.Clear();

    public void LogEvent(string name) => Add(name, []);

    public void LogEvent(string name, string parameterName, string value) => Add(name, [new AnalyticsSdkParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, int value) => Add(name, [new AnalyticsSdkParameter(parameterName, (long)value)]);

    public void LogEvent(string name, string parameterName, double value) => Add(name, [new AnalyticsSdkParameter(parameterName, value)]);

    /// <summary>
    /// Cloned so that a caller reusing its array cannot alter an event already recorded.
    /// </summary>
    public void LogEvent(string name, AnalyticsSdkParameter[] parameters) => Add(name, (AnalyticsSdkParameter[])parameters.Clone());

    private void Add(string name, AnalyticsSdkParameter[] parameters) => events.Add(new RecordedAnalyticsEvent(name, parameters, clock()));
}
