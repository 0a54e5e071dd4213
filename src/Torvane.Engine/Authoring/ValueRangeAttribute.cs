namespace Torvane.Engine;

/// <summary>
/// On an authored number: the values content may give it, from <see cref="Minimum"/> to
/// <see cref="Maximum"/>, both included. The content build refuses any other value at its file
/// and line (a record with <c>MaxHP: 0</c>, an action with <c>Range: -1</c>); the game then
/// relies on the range and does not check again. The ranges are listed in content/README.md.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double minimum, double maximum) : Attribute
{
    public double Minimum { get; } = minimum;

    public double Maximum { get; } = maximum;
}
