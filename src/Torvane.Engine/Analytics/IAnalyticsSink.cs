namespace Torvane.Engine;

/// <summary>Where analytics events go: the operations the game's analytics logger relies on.</summary>
public interface IAnalyticsSink
{
    void LogEvent(string name);

    void LogEvent(string name, string parameterName, string value);

    void LogEvent(string name, string parameterName, int value);

    void LogEvent(string name, string parameterName, double value);

    void LogEvent(string name, AnalyticsSdkParameter[] parameters);
}
