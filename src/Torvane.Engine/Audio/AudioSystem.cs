namespace Torvane.Engine;

/// <summary>
/// The world's sound output. With an <see cref="IAudioDevice"/> it plays clips there; without
/// one it is silent and says so once in the log, and <see cref="AudioSource"/>s still report
/// playing for as long as their clips last on the game clock.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The warning written once when a sound is played with no device.</summary>
    public const string NoDeviceWarning = "No audio device: sounds are silent.";

    private readonly Log log;
    private readonly float[] channels = [1f, 1f];
    private readonly List<AudioSource> sources = new(8);
    private bool warnedNoDevice;
    private float volume = 1f;

    public AudioSystem(Log log) => this.log = log;

    public Log Log => log;

    /// <summary>The output the backend provides; null plays nothing.</summary>
    public IAudioDevice? Device { get; set; }

    /// <summary>Master volume, 0..1, multiplied into every voice as it starts.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>The volume (0..1) of one channel, multiplied into its voices. A change reaches
    /// the voice each source is playing with <see cref="AudioSource.Play"/> at once (the music
    /// goes softer or louder as it plays); one-shots under way keep theirs.</summary>
    public float GetChannelVolume(AudioChannel channel) => channels[(int)channel];

    public void SetChannelVolume(AudioChannel channel, float channelVolume)
    {
        var clamped = Math.Clamp(float.IsNaN(channelVolume) ? 0f : channelVolume, 0f, 1f);
        if (channels[(int)channel] == clamped)
            return;
        channels[(int)channel] = clamped;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].Channel == channel)
                sources[i].RefreshVolume();
        }
    }

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source))
            sources.Add(source);
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    /// <summary>What a voice of <paramref name="sourceVolume"/> on <paramref name="channel"/> plays at.</summary>
    internal float Effective(float sourceVolume, AudioChannel channel) => sourceVolume * channels[(int)channel] * volume;

    /// <summary>Starts a voice on the device; -1 when there is none or it refused.</summary>
    internal int Start(AudioClip clip, float sourceVolume, bool loop, AudioChannel channel)
    {
        var device = Device;
        if (device is null)
        {
            WarnNoDevice();
            return -1;
        }
        try
        {
            return device.Play(clip, Effective(sourceVolume, channel), loop);
        }
        catch (Exception exception)
        {
            log.Exception(exception, $"Playing {clip} failed");
            return -1;
        }
    }

    internal void Stop(int voice)
    {
        if (voice < 0 || Device is not { } device)
            return;
        try
        {
            device.Stop(voice);
        }
        catch (Exception exception)
        {
            log.Exception(exception, "Stopping a voice failed");
        }
    }

    internal void SetVoiceVolume(int voice, float effective)
    {
        if (voice < 0 || Device is not { } device)
            return;
        try
        {
            device.SetVolume(voice, effective);
        }
        catch (Exception exception)
        {
            log.Exception(exception, "Changing a voice's volume failed");
        }
    }

    internal bool IsPlaying(int voice)
    {
        if (voice < 0 || Device is not { } device)
            return false;
        try
        {
            return device.IsPlaying(voice);
        }
        catch (Exception exception)
        {
            log.Exception(exception, "Reading a voice failed");
            return false;
        }
    }

    private void WarnNoDevice()
    {
        if (warnedNoDevice)
            return;
        warnedNoDevice = true;
        log.Warning(NoDeviceWarning);
    }
}
