namespace Torvane.Engine;

/// <summary>
/// A wait object: a task that yields it is resumed on the first frame at which the scheduler
/// reads <see cref="keepWaiting"/> as false. The scheduler reads it once a frame, starting
/// the frame after the yield.
/// </summary>
public abstract class FrameWait
{
    // NOTE: the lower-case name is the one the game's design gives this property.
#pragma warning disable IDE1006
    public abstract bool keepWaiting { get; }
#pragma warning restore IDE1006
}
