namespace Torvane.Engine;

/// <summary>A public instance method of a component with no parameter or one, which content may
/// call (a button binding); its result is dropped.</summary>
public sealed class AuthoredMethod
{
    private readonly Action<object, object?> invoke;

    public AuthoredMethod(string name, Type? parameterType, string? parameterName, Action<object, object?> invoke)
    {
        Name = name;
        ParameterType = parameterType;
        ParameterName = parameterName;
        this.invoke = invoke;
    }

    public string Name { get; }

    /// <summary>The type of the one parameter; null for a method without parameters.</summary>
    public Type? ParameterType { get; }

    public string? ParameterName { get; }

    public int ParameterCount => ParameterType is null ? 0 : 1;

    /// <summary>Calls the method on <paramref name="target"/>; its own exceptions pass through unchanged.</summary>
    public void Invoke(object target, object? argument) => invoke(target, argument);
}
