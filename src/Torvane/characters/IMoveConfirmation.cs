namespace Torvane;

/// <summary>Stands between a pressed direction and the move it makes: the move preview shows a
/// move first when the player asks for that, and lets the second press through.</summary>
public interface IMoveConfirmation
{
    /// <summary>True when the press of <paramref name="direction"/> only previews the move;
    /// false when the hero should make it.</summary>
    bool TakesPress(Direction direction);
}
