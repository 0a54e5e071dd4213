namespace Torvane.ArtPreview;

/// <summary>What can be measured of a sound without listening: its length, loudness and seams.</summary>
public readonly record struct ClipStats(float Seconds, float Peak, float Rms, int ClippedSamples, float SeamJump)
{
    /// <summary>A sample at or past this magnitude was cut off by the mix.</summary>
    public const float ClipLevel = 0.999f;

    public static ClipStats Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        float peak = 0f;
        double energy = 0;
        var clipped = 0;
        foreach (var sample in samples)
        {
            var magnitude = MathF.Abs(sample);
            peak = MathF.Max(peak, magnitude);
            energy += sample * (double)sample;
            if (magnitude >= ClipLevel)
                clipped++;
        }
        var rms = samples.Length == 0 ? 0f : (float)Math.Sqrt(energy / samples.Length);
        // Played as a loop, the last sample is followed by the first.
        var seam = samples.Length == 0 ? 0f : MathF.Abs(samples[^1] - samples[0]);
        return new ClipStats(samples.Length / (float)sampleRate, peak, rms, clipped, seam);
    }
}
