namespace Torvane.Engine;

/// <summary>
/// The authored fields of a type: public instance fields (unless [NotAuthored]) and non-public
/// ones marked [Authored], base classes first. Read-only fields, delegate fields (callback lists)
/// and compiler-made fields never count. Read from the type's description in
/// <see cref="AuthoredTypes"/>.
/// </summary>
public static class AuthoredFields
{
    /// <exception cref="InvalidOperationException">No assembly describes <paramref name="type"/>.</exception>
    public static IReadOnlyList<AuthoredMember> Of(Type type) => AuthoredTypes.Of(type).Fields;

    /// <summary>The authored field called <paramref name="name"/>, or null (also when the type is not described).</summary>
    public static AuthoredMember? Find(Type type, string name) => AuthoredTypes.Find(type)?.FindField(name);
}
