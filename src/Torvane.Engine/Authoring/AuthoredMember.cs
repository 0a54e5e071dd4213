namespace Torvane.Engine;

/// <summary>
/// An authored field (or a plain type's settable property) as the generated code of its assembly
/// reaches it: by name and type, read and written on a boxed target (a boxed struct is changed in
/// place). Values must be of <see cref="MemberType"/>; no conversion is made.
/// </summary>
public sealed class AuthoredMember
{
    private readonly Func<object, object?>? get;
    private readonly Action<object, object?> set;

    public AuthoredMember(string name, Type memberType, Func<object, object?>? get, Action<object, object?> set)
    {
        Name = name;
        MemberType = memberType;
        this.get = get;
        this.set = set;
    }

    public string Name { get; }

    /// <summary>The declared type of the field or property.</summary>
    public Type MemberType { get; }

    /// <exception cref="InvalidOperationException">A property without a public getter.</exception>
    public object? GetValue(object target) =>
        get is null ? throw new InvalidOperationException($"'{Name}' cannot be read.") : get(target);

    /// <exception cref="InvalidCastException">The value is not a <see cref="MemberType"/>.</exception>
    public void SetValue(object target, object? value) => set(target, value);

    public override string ToString() => $"{MemberType.Name} {Name}";
}
