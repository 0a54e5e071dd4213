namespace Torvane.Engine;

/// <summary>
/// Binds a <see cref="Button"/> to a public method of a component, so content wires its
/// controls without code: on creation it subscribes to the button's press, and each press calls
/// <see cref="Method"/> on <see cref="Target"/>. The method takes no argument, or one: the
/// authored <see cref="Argument"/> node, or (when the parameter is a component type) that
/// node's component of that type.
/// <para>The method is looked up once, on creation, in the target type's description
/// (<see cref="AuthoredTypes"/>); a missing target, an unknown method or an
/// argument that does not fit is reported there with the binding's node, and the binding then
/// stays unsubscribed. The subscription is removed when the binding is destroyed.</para>
/// </summary>
public sealed class ButtonBinding : SceneComponent
{
    /// <summary>The button to listen to; the button on this node when null.</summary>
    public Button? Button;

    /// <summary>The component whose method a press calls.</summary>
    public SceneComponent? Target;

    /// <summary>Name of a public instance method of <see cref="Target"/>.</summary>
    public string Method = "";

    /// <summary>The method's argument, for a method that takes one (e.g. a template node).</summary>
    public SceneNode? Argument;

    private Button? bound;
    private Action? handler;

    /// <summary>The button this binding listens to once created; null when it failed to bind.</summary>
    public Button? BoundButton => bound;

    protected override void OnCreate()
    {
        var button = Button ?? Node.GetComponent<Button>()
            ?? throw new InvalidOperationException($"{Describe()}: no button is set and '{Node.Name}' has none.");
        handler = CreateHandler();
        button.AddPressHandler(handler);
        bound = button;
    }

    protected override void OnDestroyed()
    {
        if (bound is not null && handler is not null)
            bound.RemovePressHandler(handler);
        bound = null;
    }

    /// <summary>The call a press makes. Throws <see cref="InvalidOperationException"/> naming
    /// the binding when the target, the method or the argument does not fit.</summary>
    public Action CreateHandler() => CreateCall(Target, Method, Argument, Describe());

    /// <summary>
    /// A call of the public instance method <paramref name="method"/> of
    /// <paramref name="target"/>: without arguments when <paramref name="argument"/> is null,
    /// else with the argument node, or its component of the parameter's type. Throws
    /// <see cref="InvalidOperationException"/>, starting with <paramref name="owner"/>, when
    /// the target, the method or the argument does not fit.
    /// </summary>
    public static Action CreateCall(SceneComponent? target, string? method, SceneNode? argument, string owner)
    {
        if (target is null)
            throw new InvalidOperationException($"{owner}: no target is set.");
        if (string.IsNullOrEmpty(method))
            throw new InvalidOperationException($"{owner}: no method is named.");
        var type = target.GetType();
        var found = FindMethod(type, method, argument is not null)
            ?? throw new InvalidOperationException(argument is null
                ? $"{owner}: {type.Name} has no public method '{method}' without parameters."
                : $"{owner}: {type.Name} has no public method '{method}' with one parameter.");

        if (found.ParameterType is not { } parameterType)
            return () => found.Invoke(target, null);

        var value = ArgumentFor(argument!, parameterType)
            ?? throw new InvalidOperationException(
                $"{owner}: the argument '{argument!.Name}' does not fit parameter '{found.ParameterName}' ({parameterType.Name}) of {type.Name}.{method}.");
        return () => found.Invoke(target, value);
    }

    private static object? ArgumentFor(SceneNode argument, Type parameterType)
    {
        if (parameterType.IsInstanceOfType(argument))
            return argument;
        if (typeof(SceneComponent).IsAssignableFrom(parameterType))
            return argument.GetComponent(parameterType);
        return null;
    }

    private static AuthoredMethod? FindMethod(Type type, string name, bool withArgument)
    {
        if (AuthoredTypes.Find(type) is not { } description)
            return null;
        foreach (var method in description.Methods)
        {
            if (method.Name == name && method.ParameterCount == (withArgument ? 1 : 0))
                return method;
        }
        return null;
    }

    private string Describe() => $"Button binding on '{Node?.Name}'";
}
