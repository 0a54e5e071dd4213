/*
 * Checks SoundCompiler in three steps: note names to frequencies, the envelope of a single note,
 * and a whole recipe rendered to samples. The first two call the compiler directly, while the last
 * parses a recipe and hands it to Render with a binder, as a recipe's fields need one to be read.
 */
using Torvane.Authoring;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild.Tests;

public class SoundTests
{
    /// <summary>
    /// Names follow equal temperament from A4 = 440: C4 is nine semitones lower, 440 * 2^(-9/12) =
    /// 261.626. A rest is 0, which is a value and not a refusal.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#5", 739.989f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("A0", 27.5f)]
    [InlineData("330hz", 330f)]
    [InlineData("-", 0f)]
    public void Notes_are_read_as_frequencies(string note, float hertz) =>
        Assert.Equal(hertz, SoundCompiler.Frequency(note)!.Value, 2);

    /// <summary>
    /// Null means "not a note", which keeps it apart from the 0 of a rest. A frequency of 0hz is
    /// refused, so only "-" gives silence.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    [InlineData("C10")]
    [InlineData("0hz")]
    public void Non_notes_are_refused(string note) => Assert.Null(SoundCompiler.Frequency(note));

    [Fact]
    public void The_envelope_rises_decays_holds_and_releases_after_the_note()
    {
        // With the note held for 1 s, the level reaches 1 at 0.1 s and falls to 0.5 by 0.2 s.
        // Release starts at 1 s from that 0.5, so it is halfway, at 0.25, after 0.1 s.
        var voice = new SoundVoice { attack = 0.1f, decay = 0.1f, sustain = 0.5f, release = 0.2f };
        Assert.Equal([0f, 0.5f, 1f, 0.75f, 0.5f, 0.5f, 0.25f, 0f],
            new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.9f, 1.1f, 1.2f }.Select(t => MathF.Round(SoundCompiler.Envelope(voice, t, gate: 1f), 3)));
    }

    [Fact]
    public void A_recipe_renders_to_the_length_of_its_notes_plus_release_the_same_every_time()
    {
        var doc = DocumentParser.Parse("""
            sampleRate: 8000
            volume: 0.5
            voices:
              - wave: square
                tempo: 120
                release: 0.25
                notes: C4 - E4:2
              - wave: noise
                tempo: 240
                notes: C6
            """, "s.sound");
        // The recipe names no types and no assets, so an empty catalog and NoAssets are enough.
        var binder = new DocumentBinder("s.sound", new TypeCatalog([]), NoAssets.Instance);

        var (samples, rate) = SoundCompiler.Render(doc, binder);
        var (again, _) = SoundCompiler.Render(doc, binder);

        Assert.Equal(8000, rate);
        // At tempo 120 a beat is 0.5 s. C4, the rest and E4:2 make four beats, so 2 s and 0.25 s
        // of release give 18000 samples. The longest voice sets the length.
        Assert.Equal((int)MathF.Ceiling((4 * 0.5f + 0.25f) * 8000), samples.Length);
        // The noise voice is what could differ between two renders.
        Assert.Equal(samples, again);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // The rest (0.5 s to 1 s) is silent once the first note's release has rung out.
        Assert.All(samples[(int)(0.8f * rate)..(int)(0.99f * rate)], s => Assert.Equal(0f, s));
        // E4 starts at 1 s, so by 1.2 s it must be heard. This keeps an all-silent result from
        // passing.
        Assert.Contains(samples[(int)(1.2f * rate)..], s => Math.Abs(s) > 0.2f);
    }
}
