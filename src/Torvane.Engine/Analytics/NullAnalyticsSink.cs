/*
 * Gives AnalyticsSdk a sink to call when none is set or recording is off, so its LogEvent methods
 * need no null check.
 */
namespace Torvane.Engine;

/// <summary>Drops every event.</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public static NullAnalyticsSink Instance { get; } = new();

    public void LogEvent(string name)
    {
    }

    public void LogEvent(string name, string parameterName, string value)
    {
    }

    public void LogEvent(string name, string parameterName, int value)
    {
    }

    public void LogEvent(string name, string parameterName, double value)
    {
    }

    public void LogEvent(string name, AnalyticsSdkParameter[] parameters)
    {
    }
}
