namespace Torvane.Engine;

/// <summary>Placeholder: the world's audio device, silent when there is none.</summary>
public sealed class AudioSystem
{
    private readonly Log log;

    public AudioSystem(Log log) => this.log = log;

    public Log Log => log;
}
