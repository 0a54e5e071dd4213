namespace Torvane.Engine;

/// <summary>
/// Input that reaches the world by the same road as the window's mouse, touches and keys: the
/// host polls every source right after the devices, once a frame, before the world runs it.
/// A source reports pointer and key events to the <see cref="InputState"/> like a device would,
/// so the game cannot tell the two apart.
/// </summary>
public interface IInputSource
{
    /// <summary>Reports the events due before frame <see cref="HostFrame.Index"/> runs. Not
    /// called for frame 0, which runs while the window opens and takes no input.</summary>
    void Poll(InputState input, in HostFrame frame);
}
