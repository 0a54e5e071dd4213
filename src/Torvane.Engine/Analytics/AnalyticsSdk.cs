namespace Torvane.Engine;

/// <summary>
/// The analytics SDK's entry point. The host sets <see cref="Current"/> at start-up (a file
/// recorder in the game, a memory recorder in tests); until then events go nowhere.
/// When <see cref="Enabled"/> is false every event is dropped.
/// </summary>
public static class AnalyticsSdk
{
    /// <summary>The SDK's predefined name of the event logged when a player's session begins.</summary>
    public const string LoginEventName = "login";

    private static IAnalyticsSink current = NullAnalyticsSink.Instance;

    public static IAnalyticsSink Current
    {
        get => Enabled ? current : NullAnalyticsSink.Instance;
        set => current = value ?? NullAnalyticsSink.Instance;
    }

    /// <summary>The setting that turns recording on and off.</summary>
    public static bool Enabled { get; set; } = true;

    public static void LogEvent(string name) => Current.LogEvent(name);

    public static void LogEvent(string name, string parameterName, string value) => Current.LogEvent(name, parameterName, value);

    public static void LogEvent(string name, string parameterName, int value) => Current.LogEvent(name, parameterName, value);

    public static void LogEvent(string name, string parameterName, double value) => Current.LogEvent(name, parameterName, value);

    public static void LogEvent(string name, AnalyticsSdkParameter[] parameters) => Current.LogEvent(name, parameters);
}
