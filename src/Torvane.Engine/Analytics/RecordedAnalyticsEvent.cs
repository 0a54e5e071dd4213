namespace Torvane.Engine;

/// <summary>One event as a recorder saw it.</summary>
public sealed record RecordedAnalyticsEvent(string Name, IReadOnlyList<AnalyticsSdkParameter> Parameters, DateTime TimeUtc);
