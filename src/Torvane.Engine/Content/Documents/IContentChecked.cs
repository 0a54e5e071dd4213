namespace Torvane.Engine.Content;

/// <summary>
/// Authored content that checks its own values once they are bound, for what the types alone
/// cannot say (a name that must be one of a known set, say). The binder asks after binding a
/// document's fields onto it, so the content build reports a fault at the line of the field it
/// names, and loading a damaged archive fails the same way.
/// </summary>
public interface IContentChecked
{
    /// <summary>The first authored value that cannot work, as the name of its field and what is
    /// wrong with it; null when every value is usable.</summary>
    ContentFault? CheckContent();
}

/// <summary>A value <see cref="IContentChecked"/> refuses: the field's name and the reason, in words.</summary>
public readonly record struct ContentFault(string Field, string Problem);
