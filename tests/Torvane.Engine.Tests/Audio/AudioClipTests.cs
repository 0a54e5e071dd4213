/*
 * Covers the two forms in which an AudioClip holds sound: packed 16-bit samples and floats. Clips
 * are made from a payload in memory, from raw bytes, or from an archive on disk through
 * ContentArchive and the registered decoders. The tests compare Pcm16, Samples, SampleCount and
 * Length across these routes, and check when samples are shared, cached, replaced or read late.
 */
using System.Runtime.InteropServices;
using Torvane.Authoring;
using Torvane.Engine.Content;

namespace Torvane.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// The values include silence and both ends of the range, 1 and -1.
    /// </summary>
    private static readonly float[] Wave = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];

    [Fact]
    public void A_packed_clip_keeps_the_payload_s_samples_and_reads_as_the_copied_floats()
    {
        var payload = ClipPayload.Write(Wave, 8000);

        var clip = ClipPayload.CreateClip("beep", payload.AsMemory());
        var copied = ClipPayload.Read(payload).Samples;

        Assert.Equal(Wave.Length, clip.SampleCount);
        Assert.Equal(Wave.Length / 8000f, clip.Length);
        // The 16-bit samples are the payload's own bytes, not a copy of them.
        Assert.True(MemoryMarshal.TryGetArray(clip.Pcm16, out var segment));
        Assert.Same(payload, segment.Array);
        Assert.Equal(copied, clip.Samples);
        // The floats are expanded once and kept: a second read returns the same array.
        Assert.Same(clip.Samples, clip.Samples);
    }

    [Fact]
    public void Setting_float_samples_replaces_the_16_bit_ones()
    {
        var clip = ClipPayload.CreateClip("beep", ClipPayload.Write(Wave, 8000).AsMemory());

        clip.Samples = [0.1f, 0.2f];

        // The packed samples must go, or the clip would hold two different sounds. The count of 2
        // now comes from the floats.
        Assert.True(clip.Pcm16.IsEmpty);
        Assert.Equal(2, clip.SampleCount);
    }

    [Theory]
    [InlineData(3, 8000)] // half a sample
    [InlineData(4, 0)]    // no sample rate
    public void Malformed_16_bit_samples_are_refused(int bytes, int rate) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromPcm16("x", new byte[bytes], rate));

    [Fact]
    public void A_clip_of_an_archive_file_keeps_its_header_and_reads_its_samples_from_the_file_when_asked()
    {
        var writer = new ArchiveWriter();
        writer.Add("beep", AssetKinds.Clip, typeof(AudioClip).FullName!, ClipPayload.Write(Wave, 8000));
        // GetTempFileName creates the file, and its folder serves as the platform's content
        // directory.
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, writer.ToArray());
            var platform = new ContentPlatform(Path.GetDirectoryName(path), decoders: new AssetDecoderRegistry());
            // The clip decoder must be registered before the asset is loaded below.
            ContentDecoders.Register(platform.Decoders);
            var clip = ContentArchive.LoadFromFile(path, platform).LoadAsset<AudioClip>("beep")!;

            Assert.Equal((Wave.Length, Wave.Length / 8000f), (clip.SampleCount, clip.Length));
            var expected = ClipPayload.Read(ClipPayload.Write(Wave, 8000)).Samples;
            Assert.Equal(expected, Expanded(clip.Pcm16));

            // The samples are not held: with the file damaged since, reading them fails.
            var bytes = File.ReadAllBytes(path);
            // Flipping bits in the last byte makes the stored data disagree with what was written.
            // The earlier successful read of Pcm16 does not help, since each read goes back to the
            // file.
            bytes[^1] ^= 0x7F;
            File.WriteAllBytes(path, bytes);
            Assert.Throws<ArchiveFormatException>(() => clip.Pcm16);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each sample takes two little-endian bytes and is divided by 32767, so 32767 becomes 1 and
    /// -32767 becomes -1.
    /// </summary>
    private static float[] Expanded(ReadOnlyMemory<byte> pcm16) =>
        Enumerable.Range(0, pcm16.Length / 2).Select(i => System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(pcm16.Span[(i * 2)..]) / (float)short.MaxValue).ToArray();
}
