namespace Torvane.Engine;

/// <summary>
/// How fast the game plays its pauses and animations (<see cref="GameTime.Speed"/>). 1×, 2× and
/// 3× scale game time; <see cref="Instant"/> skips every paced wait (<see cref="Wait.Paced(FrameTask)"/>,
/// <see cref="Wait.ForPacedSeconds"/>) and plays what is left, the feedback, at 3×.
/// </summary>
public enum GameSpeed
{
    Normal = 1,
    Double = 2,
    Triple = 3,
    Instant = 4,
}
