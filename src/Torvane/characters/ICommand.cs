using Torvane.Engine;

namespace Torvane;

/// <summary>One runnable step of a turn.</summary>
public interface ICommand
{
    /// <summary>Runs the step for <paramref name="character"/>; the task ends when the step is over.</summary>
    FrameTask RunCommand(CharacterScript character);
}
