namespace Torvane;

/// <summary>
/// One named analytics value: a string, an integer or a float. Set <see cref="name"/> and one
/// of the three values; the smallest integer stands for "no integer" and NaN for "no float".
/// </summary>
public sealed class AnalyticsParameter
{
    public enum Kind
    {
        INT = 0,
        FLOAT = 1,
        STRING = 2,
    }

    public string name = null!;
    public string valueStr = "";
    public int valueInt = int.MinValue;
    public float valueFloat = float.NaN;

    /// <summary>FLOAT when a float is set (whatever else is), else STRING when no integer is set,
    /// else INT.</summary>
    public Kind GetKind()
    {
        if (!float.IsNaN(valueFloat))
            return Kind.FLOAT;
        if (valueInt == int.MinValue)
            return Kind.STRING;
        return Kind.INT;
    }

    public static AnalyticsParameter Int(string name, int value) => new() { name = name, valueInt = value };

    public static AnalyticsParameter Float(string name, float value) => new() { name = name, valueFloat = value };

    public static AnalyticsParameter String(string name, string value) => new() { name = name, valueStr = value };
}
