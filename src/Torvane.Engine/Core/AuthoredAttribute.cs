namespace Torvane.Engine;

/// <summary>
/// Marks a non-public field of a component or record as authored content: content sets it and
/// template cloning copies it, like the public fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
