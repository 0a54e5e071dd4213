namespace Torvane.Engine;

/// <summary>A sound: mono samples from -1 to 1 at <see cref="SampleRate"/> samples per second.</summary>
public sealed class AudioClip : DataAsset
{
    public float[] Samples = [];

    /// <summary>Samples per second.</summary>
    public int SampleRate = 44100;

    public AudioClip()
    {
    }

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Length in seconds; 0 for a clip without samples or with no valid sample rate.</summary>
    public float Length => SampleRate > 0 && Samples is { Length: > 0 } ? Samples.Length / (float)SampleRate : 0f;

    /// <summary>A clip of silence lasting <paramref name="seconds"/>.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 8000) =>
        new(name, new float[Math.Max(0, (int)MathF.Round(seconds * sampleRate))], sampleRate);
}
