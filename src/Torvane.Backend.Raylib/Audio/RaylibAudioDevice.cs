using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Torvane.Engine;
using Rl = Raylib_cs.Raylib;

namespace Torvane.Backend.Raylib;

/// <summary>
/// Sound through the window library's audio device. Each clip's samples are uploaded once, the
/// first time it plays; each voice is an alias of that sound, so one clip can sound several
/// times at once. A looping voice starts again as soon as it ends (checked once a frame in
/// <see cref="Update"/>); a voice that ended and does not loop is released there, after which
/// the device no longer knows its number.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextVoice = 1;
    private bool disposed;

    private readonly Log log;
    private readonly HashSet<AudioClip> unreadable = new(ReferenceEqualityComparer.Instance);

    private RaylibAudioDevice(Log log) => this.log = log;

    /// <summary>Opens the default output. Where none opens, the world is given a device that
    /// refuses every voice (so sources still follow their clips' lengths on the game clock) and
    /// the log gets one warning line; null is returned.</summary>
    public static RaylibAudioDevice? Open(AudioSystem audio, Log log)
    {
        QuietSoundLibraryErrors();
        Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady())
        {
            var device = new RaylibAudioDevice(log);
            audio.Device = device;
            return device;
        }
        audio.Device = SilentAudioDevice.Instance;
        log.Warning(AudioSystem.NoDeviceWarning);
        return null;
    }

    /// <summary>Voices sounding now (looping ones included).</summary>
    public int VoiceCount => voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed || clip.SampleCount == 0 || clip.SampleRate <= 0 || SoundOf(clip) is not { } sound)
            return -1;
        var alias = Rl.LoadSoundAlias(sound);
        Rl.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(alias);
        var id = nextVoice++;
        if (nextVoice == int.MaxValue)
            nextVoice = 1;
        voices[id] = new Voice(alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
            Release(v);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Loop || Rl.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
            Rl.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v))
            voices[voice] = v with { Loop = loop };
    }

    /// <summary>Restarts looping voices that reached their end and releases finished ones; the
    /// host calls it once a frame.</summary>
    public void Update()
    {
        foreach (var (id, voice) in voices)
        {
            if (Rl.IsSoundPlaying(voice.Alias))
                continue;
            if (voice.Loop)
                Rl.PlaySound(voice.Alias);
            else
                finished.Add(id);
        }
        foreach (var id in finished)
            Stop(id);
        finished.Clear();
    }

    // The clip's sound, uploaded the first time; null (with an error in the log) when its samples
    // cannot be read from the content any more.
    private Sound? SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
            return sound;
        if (unreadable.Contains(clip))
            return null;
        ReadOnlyMemory<byte> pcm16;
        try
        {
            pcm16 = clip.Pcm16;
        }
        catch (Exception exception) when (exception is ArchiveException or InvalidDataException)
        {
            log.Error($"The sound '{clip.Name}' could not be read: {exception.Message}");
            unreadable.Add(clip);
            return null;
        }
        // A clip over 16-bit samples is uploaded as they are (no float copy is ever made of it).
        if (pcm16.Length > 0 && BitConverter.IsLittleEndian)
        {
            using var pinned = pcm16.Pin();
            sound = Rl.LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = pinned.Pointer,
            });
        }
        else
        {
            fixed (float* samples = clip.Samples)
            {
                sound = Rl.LoadSoundFromWave(new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                });
            }
        }
        sounds[clip] = sound;
        return sound;
    }

    private static void Release(Voice voice)
    {
        Rl.StopSound(voice.Alias);
        Rl.UnloadSoundAlias(voice.Alias);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var voice in voices.Values)
            Release(voice);
        voices.Clear();
        foreach (var sound in sounds.Values)
            Rl.UnloadSound(sound);
        sounds.Clear();
        Rl.CloseAudioDevice();
    }

    // The sound library prints its own diagnostics when it probes for a device; the one warning
    // above says all the player needs to know.
    private static void QuietSoundLibraryErrors()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            snd_lib_error_set_handler(&IgnoreSoundLibraryError);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library: nothing will print.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreSoundLibraryError(nint file, int line, nint function, int error, nint format)
    {
    }

    private readonly record struct Voice(Sound Alias, bool Loop);
}

/// <summary>The device of a machine without sound: it refuses every voice.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static SilentAudioDevice Instance { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop) => -1;

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }
}
