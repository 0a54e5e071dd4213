namespace Torvane;

/// <summary>The game's analytics logger, found through the service registry at each logging site.</summary>
public interface IGameAnalytics
{
    void Init();

    /// <summary>Logs <paramref name="eventType"/> with the parameters in order; an absent or
    /// empty list logs nothing at all.</summary>
    void LogEvent(string eventType, List<AnalyticsParameter> parameters);

    void LogEvent(string eventType, AnalyticsParameter parameter);

    void LogEvent(string eventType, string parameterName, string parameterValue);

    void LogEvent(string eventType);
}
