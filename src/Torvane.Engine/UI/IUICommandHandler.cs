namespace Torvane.Engine;

/// <summary>
/// A component beside a focusable <see cref="Button"/> that takes navigation commands itself
/// while its button has the focus (a setting's row takes Left and Right to change its value).
/// <see cref="FocusScope"/> asks it first; what it does not take the scope does as usual.
/// </summary>
public interface IUICommandHandler
{
    /// <summary>True when the command was taken.</summary>
    bool HandleCommand(UICommand command);
}
