namespace Torvane.Engine;

/// <summary>
/// What content, template cloning and the lifecycle may do with one type, written by the
/// generated code of the type's assembly (see <see cref="AuthoredTypes"/>): create it, read and
/// write its authored fields (a plain type's settable properties too), call a component's
/// public methods, and tell whether a component updates every frame. A described base type's
/// members come first.
/// </summary>
public sealed class AuthoredType
{
    private static readonly AuthoredMember[] NoMembers = [];
    private static readonly AuthoredMethod[] NoMethods = [];

    private readonly Func<object>? create;

    /// <param name="type">The type described.</param>
    /// <param name="baseType">The nearest described base type, whose members come before these; null for none.</param>
    /// <param name="create">Makes a new instance with the constructor without parameters (public or
    /// not); null for an abstract type, an interface or a class without such a constructor.</param>
    /// <param name="fields">The authored fields the type itself declares (and its generic bases).</param>
    /// <param name="properties">A plain type's own public settable properties.</param>
    /// <param name="methods">A component's own public methods with no parameter or one.</param>
    /// <param name="updatesEachFrame">A component that overrides OnUpdate itself (or in a generic base).</param>
    public AuthoredType(Type type, Type? baseType, Func<object>? create, AuthoredMember[]? fields,
        AuthoredMember[]? properties, AuthoredMethod[]? methods, bool updatesEachFrame)
    {
        Type = type;
        this.create = create;
        var parent = baseType is null ? null : AuthoredTypes.Of(baseType);
        Base = parent;
        Fields = Join(parent?.Fields, fields);
        Properties = Join(parent?.Properties, properties);
        // Own methods first, so an overload declared here is found before the base's.
        Methods = methods is null ? parent?.Methods ?? NoMethods : [.. methods, .. parent?.Methods ?? NoMethods];
        UpdatesEachFrame = updatesEachFrame || parent is { UpdatesEachFrame: true };
    }

    public Type Type { get; }

    /// <summary>The nearest described base type, or null.</summary>
    public AuthoredType? Base { get; }

    public bool CanCreate => create is not null;

    /// <summary>Authored fields, base classes first.</summary>
    public IReadOnlyList<AuthoredMember> Fields { get; }

    /// <summary>Public settable properties (plain types only), base classes first.</summary>
    public IReadOnlyList<AuthoredMember> Properties { get; }

    /// <summary>Public methods with no parameter or one (components only), this type's first.</summary>
    public IReadOnlyList<AuthoredMethod> Methods { get; }

    /// <summary>True for a component whose class or a base class overrides OnUpdate.</summary>
    public bool UpdatesEachFrame { get; }

    /// <summary>A new instance made by the constructor without parameters; its exceptions pass through.</summary>
    /// <exception cref="InvalidOperationException">The type cannot be created that way.</exception>
    public object Create() => create is null
        ? throw new InvalidOperationException($"{Type.Name} has no constructor without parameters, so it cannot be created from content or templates.")
        : create();

    /// <summary>The authored field called <paramref name="name"/>, or null.</summary>
    public AuthoredMember? FindField(string name)
    {
        foreach (var field in Fields)
        {
            if (field.Name == name)
                return field;
        }
        return null;
    }

    /// <summary>The settable property called <paramref name="name"/>, or null.</summary>
    public AuthoredMember? FindProperty(string name)
    {
        foreach (var property in Properties)
        {
            if (property.Name == name)
                return property;
        }
        return null;
    }

    public override string ToString() => Type.FullName ?? Type.Name;

    private static IReadOnlyList<AuthoredMember> Join(IReadOnlyList<AuthoredMember>? inherited, AuthoredMember[]? own)
    {
        if (own is null || own.Length == 0)
            return inherited ?? NoMembers;
        if (inherited is null || inherited.Count == 0)
            return own;
        return [.. inherited, .. own];
    }
}
