/*
 * Passes the game's analytics events on to the static AnalyticsSdk. Where a parameter record is
 * given, its GetKind decides which value field is read and which SDK type carries it; plain
 * strings and bare event names go through unchanged.
 */
using Torvane.Engine;

namespace Torvane;

/// <summary>Turns the game's parameter records into the analytics SDK's typed parameters.
/// Holds no state of its own.</summary>
public sealed class GameAnalytics : IGameAnalytics
{
    /// <summary>Logs the SDK's login event, once at start-up.</summary>
    public void Init() => AnalyticsSdk.LogEvent(AnalyticsSdk.LoginEventName);

    public void LogEvent(string eventType, List<AnalyticsParameter> parameters)
    {
        // The whole event is dropped here, not just its parameters; an event without any must use
        // the overload that takes only the name.
        if (parameters is null || parameters.Count == 0)
            return;
        var converted = new AnalyticsSdkParameter[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            // Any kind but FLOAT and STRING lands in the last arm and is sent as valueInt widened
            // to long, so a new kind needs its own arm here.
            converted[i] = parameter.GetKind() switch
            {
                AnalyticsParameter.Kind.FLOAT => new AnalyticsSdkParameter(parameter.name, (double)parameter.valueFloat),
                AnalyticsParameter.Kind.STRING => new AnalyticsSdkParameter(parameter.name, parameter.valueStr),
                _ => new AnalyticsSdkParameter(parameter.name, (long)parameter.valueInt),
            };
        }
        AnalyticsSdk.LogEvent(eventType, converted);
    }

    public void LogEvent(string eventType, AnalyticsParameter parameter)
    {
        // Repeats the list overload's mapping for one parameter without building an array; change
        // both together, or a kind will be logged differently by each.
        switch (parameter.GetKind())
        {
            case AnalyticsParameter.Kind.FLOAT:
                AnalyticsSdk.LogEvent(eventType, parameter.name, (double)parameter.valueFloat);
                break;
            case AnalyticsParameter.Kind.STRING:
                AnalyticsSdk.LogEvent(eventType, parameter.name, parameter.valueStr);
                break;
            default:
                AnalyticsSdk.LogEvent(eventType, parameter.name, parameter.valueInt);
                break;
        }
    }

    public void LogEvent(string eventType, string parameterName, string parameterValue) =>
        AnalyticsSdk.LogEvent(eventType, parameterName, parameterValue);

    public void LogEvent(string eventType) => AnalyticsSdk.LogEvent(eventType);
}
