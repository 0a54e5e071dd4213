namespace Torvane.Engine;

/// <summary>One typed parameter of an analytics event: a string, a 64-bit integer or a 64-bit float.</summary>
public readonly struct AnalyticsSdkParameter
{
    public AnalyticsSdkParameter(string name, string value)
    {
        Name = name;
        Kind = AnalyticsValueKind.String;
        StringValue = value ?? "";
    }

    public AnalyticsSdkParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Integer;
        IntegerValue = value;
        StringValue = "";
    }

    public AnalyticsSdkParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Float;
        FloatValue = value;
        StringValue = "";
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public string StringValue { get; }
    public long IntegerValue { get; }
    public double FloatValue { get; }

    /// <summary>The value as an object, for tests and diagnostics.</summary>
    public object Value => Kind switch
    {
        AnalyticsValueKind.Integer => IntegerValue,
        AnalyticsValueKind.Float => FloatValue,
        _ => StringValue,
    };

    public override string ToString() => $"{Name}={Value}";
}
