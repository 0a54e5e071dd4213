using System.Buffers.Binary;

namespace Torvane.Engine;

/// <summary>
/// A sound: mono samples from -1 to 1 at <see cref="SampleRate"/> samples per second.
/// <para>A clip made from packed content keeps the content's 16-bit samples where they lie (in
/// the content file) instead of a float copy twice their size in memory: most of the game's sound
/// is music, several megabytes that only the sound device reads, once, into its own copy. The
/// device uploads <see cref="Pcm16"/> directly; <see cref="Samples"/> makes the float samples the
/// first time it is read.</para>
/// </summary>
public sealed class AudioClip : DataAsset
{
    private float[]? samples = [];
    private ReadOnlyMemory<byte> pcm16;
    private Func<ReadOnlyMemory<byte>>? pcm16Source;
    private int sourceSampleCount;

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
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip over 16-bit signed little-endian samples, kept as given (not copied).</summary>
    public static AudioClip FromPcm16(string name, ReadOnlyMemory<byte> littleEndianSamples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (littleEndianSamples.Length % 2 != 0)
            throw new ArgumentException("16-bit samples take an even number of bytes.", nameof(littleEndianSamples));
        return new AudioClip { Name = name, SampleRate = sampleRate, samples = null, pcm16 = littleEndianSamples };
    }

    /// <summary>A clip of <paramref name="sampleCount"/> 16-bit samples that it does not hold:
    /// <paramref name="read"/> gives them (little-endian) each time they are asked for, so that
    /// they stay in the content file until the sound device takes its own copy.</summary>
    public static AudioClip FromPcm16Source(string name, int sampleRate, int sampleCount, Func<ReadOnlyMemory<byte>> read)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentNullException.ThrowIfNull(read);
        return new AudioClip { Name = name, SampleRate = sampleRate, samples = null, pcm16Source = read, sourceSampleCount = sampleCount };
    }

    /// <summary>The samples, from -1 to 1. For a clip over 16-bit samples they are made on the
    /// first read and kept; setting them replaces the 16-bit ones.</summary>
    public float[] Samples
    {
        get => samples ??= Expand(Pcm16.Span);
        set
        {
            samples = value ?? throw new ArgumentNullException(nameof(value));
            pcm16 = default;
            pcm16Source = null;
        }
    }

    /// <summary>The 16-bit signed little-endian samples the clip was made over; empty when it
    /// holds float samples only. A clip over a source reads them anew at each call (which may
    /// throw what the source throws).</summary>
    public ReadOnlyMemory<byte> Pcm16 => pcm16Source is { } read ? Checked(read()) : pcm16;

    public int SampleCount => pcm16Source is not null ? sourceSampleCount : samples?.Length ?? pcm16.Length / 2;

    private ReadOnlyMemory<byte> Checked(ReadOnlyMemory<byte> read) =>
        read.Length == sourceSampleCount * 2
            ? read
            : throw new InvalidDataException($"The clip '{Name}' was {sourceSampleCount} samples and reads as {read.Length / 2}.");

    /// <summary>Length in seconds; 0 for a clip without samples or with no valid sample rate.</summary>
    public float Length => SampleRate > 0 && SampleCount > 0 ? SampleCount / (float)SampleRate : 0f;

    /// <summary>A clip of silence lasting <paramref name="seconds"/>.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 8000) =>
        new(name, new float[Math.Max(0, (int)MathF.Round(seconds * sampleRate))], sampleRate);

    private static float[] Expand(ReadOnlySpan<byte> bytes)
    {
        var result = new float[bytes.Length / 2];
        for (var i = 0; i < result.Length; i++)
            result[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(i * 2)..]) / (float)short.MaxValue;
        return result;
    }
}
