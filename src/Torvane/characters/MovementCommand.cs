using Torvane.Engine;

namespace Torvane;

/// <summary>One queued move of a character.</summary>
public sealed class MovementCommand : ICommand
{
    public Direction Direction;

    public MovementCommand(Direction dir) => Direction = dir;

    /// <summary>Runs <see cref="CharacterScript.Move"/> for <paramref name="character"/>.</summary>
    public FrameTask RunCommand(CharacterScript character) => character.Move(this);
}
