namespace Torvane.Engine;

/// <summary>Keeps a public field out of content and out of template cloning: a clone gets the
/// value its constructor gives.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;
