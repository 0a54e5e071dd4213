namespace Torvane.Engine;

/// <summary>
/// A player of clips on a node. <see cref="Play"/> plays <see cref="Clip"/> (restarting it if it
/// was playing); <see cref="PlayOneShot"/> plays another clip over it without touching
/// <see cref="Clip"/> or <see cref="IsPlaying"/>. <see cref="Stop"/> silences both. Hiding or
/// destroying the node stops the source.
/// <para><see cref="IsPlaying"/> follows the clip played by <see cref="Play"/>: on a device, for as
/// long as the device sounds it; without a device, for the clip's length in game time (always,
/// while looping), so game logic behaves the same with and without sound.</para>
/// </summary>
public sealed class AudioSource : SceneComponent
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip;

    /// <summary>Whether the clip started by <see cref="Play"/> repeats until stopped; read by
    /// <see cref="Play"/>, so a change takes effect at the next play.</summary>
    public bool Loop;

    /// <summary>Volume from 0 to 1 (clamped), read as a clip starts.</summary>
    [ValueRange(0, 1)]
    public float Volume = 1f;

    /// <summary>The volume group it plays in; its volume is the player's for that group.</summary>
    public AudioChannel Channel;

    private AudioClip? playingClip;
    private int voice = -1;
    private double startTime;
    private bool playing;
    private bool playingLoop;
    private List<int>? oneShots;

    /// <summary>True while the clip started by <see cref="Play"/> sounds (see the class summary).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing)
                return false;
            if (World is not { } world)
                return false;
            if (voice >= 0)
                return world.Audio.IsPlaying(voice);
            return playingLoop || world.Time.Time < startTime + playingClip!.Length;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start. Without a clip, or outside a loaded
    /// scene, nothing plays.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || World is not { } world || !IsActiveAndEnabled)
            return;
        playingClip = Clip;
        playing = true;
        playingLoop = Loop;
        startTime = world.Time.Time;
        voice = world.Audio.Start(Clip, ClampedVolume, Loop, Channel);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at this source's volume
    /// times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (World is not { } world || !IsActiveAndEnabled)
            return;
        var audio = world.Audio;
        var list = oneShots ??= new List<int>(2);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!audio.IsPlaying(list[i]))
                list.RemoveAt(i);
        }
        var shot = audio.Start(clip, ClampedVolume * Math.Clamp(volumeScale, 0f, 1f), false, Channel);
        if (shot >= 0)
            list.Add(shot);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        if (oneShots is null || World is not { } world)
            return;
        foreach (var shot in oneShots)
            world.Audio.Stop(shot);
        oneShots.Clear();
    }

    protected override void OnEnabled() => World?.Audio.Register(this);

    protected override void OnDisabled()
    {
        World?.Audio.Unregister(this);
        Stop();
    }

    /// <summary>Puts the channel's volume as it is now into the voice playing, if any.</summary>
    internal void RefreshVolume()
    {
        if (playing && World is { } world)
            world.Audio.SetVoiceVolume(voice, world.Audio.Effective(ClampedVolume, Channel));
    }

    private void StopMain()
    {
        if (!playing)
            return;
        playing = false;
        World?.Audio.Stop(voice);
        voice = -1;
        playingClip = null;
    }

    private float ClampedVolume => float.IsNaN(Volume) ? 0f : Math.Clamp(Volume, 0f, 1f);
}
