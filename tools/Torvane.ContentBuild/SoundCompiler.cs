/*
 * Binds a sound document to a SoundFile, checks it, renders each voice to its own buffer and mixes
 * the buffers into one clip. Render does the work and Compile packs its result into a payload. For
 * each voice, ParseNotes turns the note text into frequencies and beats through Frequency, then
 * RenderVoice writes the samples, asking Envelope for the level at each one. The checks in Render
 * must come before RenderVoice, which divides by the tempo and sizes its buffer from the sample
 * rate. Voices share no state, so their order affects the noise seed and the order of summing.
 */
using System.Globalization;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>The keys of a .sound file.</summary>
[Authored]
internal sealed class SoundFile
{
    /// <summary>
    /// The default must stay inside the range Render checks: a bad rate is reported at the line of
    /// its key, which exists only if the author wrote it.
    /// </summary>
    public int sampleRate = 22050;
    public float volume = 1f;
    public List<SoundVoice> voices = new();
}

/// <summary>One voice of a sound: an oscillator through an envelope, playing notes in turn.</summary>
internal sealed class SoundVoice
{
    public string wave = "square";
    /// <summary>
    /// The part of a cycle the square wave spends at +1; the other waves don't use it, though its
    /// range is checked for them too.
    /// </summary>
    public float duty = 0.5f;
    /// <summary>
    /// Beats per minute: at 120 a beat lasts 60 / 120 = 0.5 seconds.
    /// </summary>
    public float tempo = 120f;
    public float attack = 0.01f;
    public float decay = 0.05f;
    public float sustain = 0.7f;
    public float release = 0.05f;
    /// <summary>
    /// Semitones per second, counted from the start of each note: 12 doubles the frequency after
    /// one second, and -12 halves it.
    /// </summary>
    public float slide;
    public float volume = 1f;
    public string notes = "";
}

/// <summary>
/// Renders sound recipes to samples: each voice plays its notes one after another, every note
/// an oscillator (sine, square, triangle, saw or noise) shaped by an attack-decay-sustain-release
/// envelope whose release rings past the note's end; the voices are mixed and clipped to −1..1.
/// Rendering is deterministic (noise comes from a fixed-seed generator), so a build is repeatable.
/// </summary>
internal static class SoundCompiler
{
    /// <summary>
    /// Applies to each voice, release included, and bounds the buffer RenderVoice allocates.
    /// </summary>
    public const float MaxSeconds = 30f;
    private static readonly string[] Waves = ["sine", "square", "triangle", "saw", "noise"];
    /// <summary>
    /// Semitones above C in the same octave. The keys are upper case, so a small 'b' can mean a
    /// flat and not a note.
    /// </summary>
    private static readonly Dictionary<char, int> Semitones = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>
    /// A Frequency of 0 marks a rest, which takes up its beats but makes no sound.
    /// </summary>
    public readonly record struct Note(float Frequency, float Beats);

    public static byte[] Compile(DocMap doc, DocumentBinder binder)
    {
        var (samples, rate) = Render(doc, binder);
        return ClipPayload.Write(samples, rate);
    }

    public static (float[] Samples, int SampleRate) Render(DocMap doc, DocumentBinder binder)
    {
        var recipe = new SoundFile();
        binder.BindMembers(recipe, doc, "");
        ContentException Fail(int line, string field, string message) => new(binder.File, line, field, message);
        // The bound voices hold no source lines, so the document's list is kept beside them and
        // matched by index.
        var voiceDocs = doc["voices"] as DocList;
        if (recipe.sampleRate is < 8000 or > 48000)
            throw Fail(doc.Find("sampleRate")!.Line, "sampleRate", "must be from 8000 to 48000");
        if (recipe.voices.Count == 0)
            throw Fail(doc.Line, "voices", "a sound needs at least one voice");

        var rendered = new List<float[]>();
        for (var v = 0; v < recipe.voices.Count; v++)
        {
            var voice = recipe.voices[v];
            var voiceDoc = (DocMap)voiceDocs!.Items[v];
            var field = $"voices[{v}]";
            // Falls back to the voice's own line when the key was left out and its default is in
            // use.
            int LineOf(string key) => voiceDoc.Find(key)?.Line ?? voiceDoc.Line;
            if (Array.IndexOf(Waves, voice.wave) < 0)
                throw Fail(LineOf("wave"), field + ".wave", $"'{voice.wave}' is not a wave: expected one of {string.Join(", ", Waves)}");
            if (voice.tempo <= 0)
                throw Fail(LineOf("tempo"), field + ".tempo", "must be greater than 0");
            if (voice.attack < 0 || voice.decay < 0 || voice.release < 0)
                throw Fail(LineOf("attack"), field, "envelope times cannot be negative");
            if (voice.sustain is < 0 or > 1 || voice.duty is <= 0 or >= 1)
                throw Fail(LineOf("sustain"), field, "sustain is a level from 0 to 1 and duty lies between 0 and 1");
            var notes = ParseNotes(voice.notes, binder.File, LineOf("notes"), field + ".notes");
            // The seed follows the voice's position, so two noise voices get different sequences
            // and a rebuild gives the same ones.
            rendered.Add(RenderVoice(voice, notes, recipe.sampleRate, seed: v + 1, binder.File, voiceDoc.Line, field));
        }

        var length = 0;
        foreach (var voice in rendered)
            length = Math.Max(length, voice.Length);
        // As long as the longest voice; a shorter one adds nothing past its end.
        var mix = new float[length];
        foreach (var voice in rendered)
            for (var i = 0; i < voice.Length; i++)
                mix[i] += voice[i];
        // Clipping comes after the sum and the volume, so loud voices can be brought back into
        // range by a lower recipe volume.
        for (var i = 0; i < mix.Length; i++)
            mix[i] = Math.Clamp(mix[i] * recipe.volume, -1f, 1f);
        return (mix, recipe.sampleRate);
    }

    /// <summary>Reads "C4 F#5:2 Bb3:0.5 - 440hz" (a rest is '-'; ':beats' defaults to 1).</summary>
    public static List<Note> ParseNotes(string text, string file, int line, string field)
    {
        var notes = new List<Note>();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = word.IndexOf(':');
            var pitch = colon < 0 ? word : word[..colon];
            var beats = 1f;
            // Written as !(beats > 0) so that NaN fails too. 'C4:' fails as well, since the text
            // after the colon is empty.
            if (colon >= 0 && (!float.TryParse(word[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || !(beats > 0) || !float.IsFinite(beats)))
                throw new ContentException(file, line, field, $"'{word}': the length after ':' must be a number of beats greater than 0");
            notes.Add(new Note(Frequency(pitch) ?? throw new ContentException(file, line, field,
                $"'{pitch}' is not a note: write a name and octave (C4, F#5, Bb3), a frequency (440hz) or '-' for a rest"), beats));
        }
        if (notes.Count == 0)
            throw new ContentException(file, line, field, "a voice needs at least one note");
        return notes;
    }

    /// <summary>The note's frequency in hertz, 0 for a rest, null when it is not a note.</summary>
    public static float? Frequency(string pitch)
    {
        if (pitch == "-")
            return 0f;
        // Tested before the note names. Zero is refused here, so a frequency of 0 can come only
        // from '-'.
        if (pitch.EndsWith("hz", StringComparison.OrdinalIgnoreCase))
        {
            return float.TryParse(pitch[..^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var hz) && hz is > 0 and < 20000
                ? hz : null;
        }
        if (pitch.Length < 2 || !Semitones.TryGetValue(pitch[0], out var semitone))
            return null;
        // Reading position after the letter; a sharp or flat moves it on, and what remains must be
        // the octave alone.
        var i = 1;
        if (pitch[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (pitch[i] == 'b')
        {
            semitone--;
            i++;
        }
        if (!int.TryParse(pitch[i..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 9)
            return null;
        // MIDI numbering, where C4 is 60 and A4 is 69. Bb3 gives (3 + 1) * 12 + 10 = 58, and Cb4
        // gives 59, the same as B3, so a step across the octave needs no special case.
        var midi = (octave + 1) * 12 + semitone;
        // Equal temperament from A4 = 440 Hz: 12 semitones double the frequency, so 58 gives 440 *
        // 2^(-11/12), about 233 Hz.
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    private static float[] RenderVoice(SoundVoice voice, List<Note> notes, int rate, int seed, string file, int line, string field)
    {
        var beat = 60f / voice.tempo;
        // Starts at the release time because the last note rings on after its beats. Four beats at
        // tempo 120 with a release of 0.05 make 2.05 seconds.
        var seconds = voice.release;
        foreach (var note in notes)
            seconds += note.Beats * beat;
        if (seconds > MaxSeconds)
            throw new ContentException(file, line, field, $"the voice lasts {seconds:0.##} s; a sound lasts at most {MaxSeconds} s");
        var output = new float[(int)MathF.Ceiling(seconds * rate)];
        var noise = (uint)seed * 2654435761u;
        var start = 0f;
        foreach (var note in notes)
        {
            var gate = note.Beats * beat;
            if (note.Frequency > 0)
            {
                var first = (int)(start * rate);
                var count = (int)((gate + voice.release) * rate);
                // Phase is added up sample by sample and not computed from t, so a sliding pitch
                // bends without jumps in the wave. It starts again with each note.
                var phase = 0.0;
                var held = 0f;
                // The second test keeps rounding of the start and length from writing past the
                // buffer.
                for (var n = 0; n < count && first + n < output.Length; n++)
                {
                    var t = n / (float)rate;
                    var frequency = note.Frequency * MathF.Pow(2f, voice.slide * t / 12f);
                    phase += frequency / rate;
                    // Position within the current cycle, from 0 up to 1.
                    var cycle = (float)(phase - Math.Floor(phase));
                    float sample;
                    switch (voice.wave)
                    {
                        case "sine":
                            sample = MathF.Sin(cycle * MathF.Tau);
                            break;
                        case "square":
                            sample = cycle < voice.duty ? 1f : -1f;
                            break;
                        case "triangle":
                            // Runs from -1 at the start of the cycle to 1 in the middle and back.
                            sample = 1f - 4f * MathF.Abs(cycle - 0.5f);
                            break;
                        case "saw":
                            sample = 2f * cycle - 1f;
                            break;
                        default:
                            // New noise value once per cycle, so the pitch colours the noise.
                            if (phase - frequency / rate < Math.Floor(phase) || n == 0)
                            {
                                noise = noise * 1664525u + 1013904223u;
                                // The upper 24 bits, divided by 2^23 and less 1, give a value from
                                // -1 up to just under 1.
                                held = (noise >> 8) / (float)(1 << 23) - 1f;
                            }
                            sample = held;
                            break;
                    }
                    // Added, not assigned, because the release of the note before may still be
                    // sounding here.
                    output[first + n] += sample * Envelope(voice, t, gate) * voice.volume;
                }
            }
            // Moves on by the gate without the release, so the next note starts on the beat. Rests
            // advance it as well.
            start += gate;
        }
        return output;
    }

    /// <summary>The envelope level <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public static float Envelope(SoundVoice voice, float t, float gate)
    {
        // The level while the note is held. With attack 0.01, decay 0.05 and sustain 0.7 it is 0.5
        // at 0.005 s, 1 at 0.01 s, 0.85 at 0.035 s and 0.7 from 0.06 s on. An attack or decay of 0
        // skips its branch, so nothing is divided by zero.
        float Held(float time)
        {
            if (time < voice.attack)
                return time / voice.attack;
            time -= voice.attack;
            if (time < voice.decay)
                return 1f - (1f - voice.sustain) * (time / voice.decay);
            return voice.sustain;
        }
        if (t < gate)
            return Held(t);
        if (voice.release <= 0)
            return 0f;
        var after = t - gate;
        // The fade starts from the level reached at the gate, not from sustain, so a note that
        // ends during its attack doesn't jump. From 0.7 with a release of 0.05, the level 0.025 s
        // after the gate is 0.35.
        return after >= voice.release ? 0f : Held(gate) * (1f - after / voice.release);
    }
}
