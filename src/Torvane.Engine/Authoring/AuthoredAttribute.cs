namespace Torvane.Engine;

/// <summary>
/// On a non-public field of a component or record: the field is authored content, which content
/// sets and template cloning copies, like the public fields.
/// <para>On a class or struct: content may create and fill the type although no component or
/// record holds it (a type bound directly, or a base class that other assemblies derive from).
/// Components, records and the types their fields hold need no mark.</para>
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class AuthoredAttribute : Attribute;
