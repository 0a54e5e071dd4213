namespace Torvane.Engine;

/// <summary>
/// The sound output a backend provides. Voices are numbered by the device; a number the device
/// no longer knows (the voice ended) is ignored by every call. All calls come from the main thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1) and returns the
    /// number of its voice, or -1 if it cannot play.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    /// <summary>True while the voice sounds; a looping voice sounds until stopped.</summary>
    bool IsPlaying(int voice);

    /// <summary>Changes the volume (0..1) of a voice that sounds; a device that cannot leaves it.</summary>
    void SetVolume(int voice, float volume)
    {
    }
}
