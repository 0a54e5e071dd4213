using System.Buffers.Binary;

namespace Torvane.Engine.Content;

/// <summary>
/// The payload of a "clip" entry: version byte, sample rate (u32), sample count (u32), then
/// mono 16-bit signed samples.
/// </summary>
public static class ClipPayload
{
    public const byte Version = 1;
    public const int MaxSampleRate = 192_000;
    /// <summary>Bytes before the samples.</summary>
    public const int HeaderLength = 1 + 4 + 4;

    public static byte[] Write(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate is < 1 or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var bytes = new byte[HeaderLength + samples.Length * 2];
        bytes[0] = Version;
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(1), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(5), (uint)samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            var value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(HeaderLength + i * 2), value);
        }
        return bytes;
    }

    /// <summary>The samples (−1..1) and sample rate in <paramref name="payload"/>;
    /// <see cref="FormatException"/> when the bytes are not a clip.</summary>
    public static (float[] Samples, int SampleRate) Read(ReadOnlySpan<byte> payload)
    {
        var (sampleRate, count) = ReadHeader(payload);
        var samples = new float[count];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(payload[(HeaderLength + i * 2)..]) / (float)short.MaxValue;
        return (samples, sampleRate);
    }

    private static (int SampleRate, int Count) ReadHeader(ReadOnlySpan<byte> payload) => ReadHeader(payload, payload.Length);

    // The header at the start of <start>, for a payload of <length> bytes in all.
    private static (int SampleRate, int Count) ReadHeader(ReadOnlySpan<byte> start, int length)
    {
        var payload = start;
        if (payload.Length < HeaderLength || length < HeaderLength)
            throw new FormatException("the clip payload is shorter than its header");
        if (payload[0] != Version)
            throw new FormatException($"clip payload version {payload[0]} is not supported (expected {Version})");
        var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(payload[1..]);
        var count = BinaryPrimitives.ReadUInt32LittleEndian(payload[5..]);
        if (sampleRate is < 1 or > MaxSampleRate)
            throw new FormatException($"a sample rate of {sampleRate} is out of bounds");
        if ((length - HeaderLength) / 2 != count || (length - HeaderLength) % 2 != 0)
            throw new FormatException($"the clip says {count} samples but holds {(length - HeaderLength) / 2}");
        return ((int)sampleRate, (int)count);
    }

    /// <summary>The clip held by <paramref name="payload"/>, over the payload's own 16-bit
    /// samples (which it keeps, so the bytes must not change afterwards).</summary>
    public static AudioClip CreateClip(string name, ReadOnlyMemory<byte> payload)
    {
        var (rate, _) = ReadHeader(payload.Span);
        return AudioClip.FromPcm16(name, payload[HeaderLength..], rate);
    }

    /// <summary>The clip of a payload of <paramref name="length"/> bytes that starts with
    /// <paramref name="start"/> (its header at least), holding no samples: <paramref name="read"/>
    /// reads the whole payload when the samples are needed.</summary>
    public static AudioClip CreateDeferredClip(string name, ReadOnlySpan<byte> start, int length, Func<ReadOnlyMemory<byte>> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var (rate, count) = ReadHeader(start, length);
        return AudioClip.FromPcm16Source(name, rate, count, () => read()[HeaderLength..]);
    }

    /// <summary>The clip held by <paramref name="payload"/>, with its samples copied as floats.</summary>
    public static AudioClip CreateClip(string name, ReadOnlySpan<byte> payload)
    {
        var (samples, rate) = Read(payload);
        return new AudioClip(name, samples, rate);
    }
}
