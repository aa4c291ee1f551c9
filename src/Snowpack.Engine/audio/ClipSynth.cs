using System.Globalization;
using System.Runtime.CompilerServices;

namespace Snowpack.Platform;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level, 0..1). A note of length d
/// rises to 1 over the attack, falls to the sustain level over the decay, holds, and fades to
/// 0 over its last <see cref="Release"/> seconds, so every note ends silent (no clicks).
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level with tiny ramps at both ends.</summary>
    public static Envelope Flat => new(0.003f, 0f, 1f, 0.003f);

    /// <summary>A struck sound: quick attack, falling to a low level.</summary>
    public static Envelope Pluck => new(0.004f, 0.08f, 0.25f, 0.04f);

    /// <summary>Soft notes for music beds.</summary>
    public static Envelope Pad => new(0.04f, 0.1f, 0.7f, 0.06f);

    /// <summary>Level at <paramref name="t"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    // Inlined into the per-sample loops, which start-up runs over half a million samples.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration)
        {
            return 0f;
        }
        float level;
        if (Attack > 0f && t < Attack)
        {
            level = t / Attack;
        }
        else if (Decay > 0f && t < Attack + Decay)
        {
            level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        }
        else
        {
            level = Decay > 0f || Attack > 0f ? Sustain : 1f;
        }
        var release = MathF.Min(Release, duration);
        var left = duration - t;
        if (release > 0f && left < release)
        {
            level *= left / release;
        }
        return level;
    }
}

/// <summary>
/// Builds clips from short recipes: layers of tones (with a pitch sweep), noise bursts and
/// melodies, each under an envelope, mixed into one buffer. The clip is as long as its
/// furthest layer (or <see cref="PadTo"/>), so a melody makes a clip that loops seamlessly.
/// Recipes are deterministic: the same calls give the same samples.
/// </summary>
/// <example>
/// <code>
/// var click = new ClipSynth().Tone(0f, 0.05f, Waveform.Square, 1800f, 900f, 0.4f, Envelope.Pluck).Build("click");
/// var music = new ClipSynth().Melody(0f, "C4:1 E4:1 G4:2 R:1 G3:1", 120f, Waveform.Triangle, 0.3f, Envelope.Pad).Build("music");
/// </code>
/// </example>
public sealed class ClipSynth
{
    public const int DefaultSampleRate = 22050;

    private readonly List<Action<float[]>> _layers = new();
    private int _length;

    public ClipSynth(int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public float Seconds => (float)_length / SampleRate;

    /// <summary>A steady tone.</summary>
    public ClipSynth Tone(float start, float duration, Waveform wave, float hz, float gain, Envelope envelope) =>
        Tone(start, duration, wave, hz, hz, gain, envelope);

    /// <summary>A tone whose pitch slides from <paramref name="fromHz"/> to <paramref name="toHz"/> (evenly in pitch, not in Hz).</summary>
    public ClipSynth Tone(float start, float duration, Waveform wave, float fromHz, float toHz, float gain, Envelope envelope)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(fromHz, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(toHz, 0f);
        var (first, count) = Reserve(start, duration);
        var rate = SampleRate;
        _layers.Add(buffer => WriteTone(buffer, first, count, rate, duration, wave, fromHz, toHz, gain, envelope));
        return this;
    }

    private static void WriteTone(float[] buffer, int first, int count, int sampleRate, float duration, Waveform wave, float fromHz, float toHz, float gain, Envelope envelope)
    {
        var phase = 0.0;
        var ratio = Math.Log(toHz / fromHz);
        // Most tones hold their pitch: exp(0) is exactly 1, so skipping it changes no sample
        // and spares a call per sample (the music beds are most of start-up's synthesis).
        var sweeps = ratio != 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / sampleRate;
            var u = duration > 0f ? t / duration : 0f;
            var hz = sweeps ? fromHz * Math.Exp(ratio * u) : fromHz;
            buffer[first + i] += gain * envelope.At(t, duration) * Shape(wave, phase);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>
    /// A noise burst. <paramref name="brightness"/> 1 is white noise; lower values smooth it
    /// towards a rumble (a one-pole low-pass).
    /// </summary>
    public ClipSynth Noise(float start, float duration, float gain, Envelope envelope, float brightness = 1f, uint seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        var (first, count) = Reserve(start, duration);
        var rate = SampleRate;
        _layers.Add(buffer => WriteNoise(buffer, first, count, rate, duration, gain, envelope, brightness, seed));
        return this;
    }

    private static void WriteNoise(float[] buffer, int first, int count, int sampleRate, float duration, float gain, Envelope envelope, float brightness, uint seed)
    {
        var state = seed == 0 ? 0x9E3779B9u : seed;
        var a = Math.Clamp(brightness, 0.001f, 1f);
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            // xorshift32: cheap, and the same burst every build.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var x = state / (float)uint.MaxValue * 2f - 1f;
            y += a * (x - y);
            var t = (float)i / sampleRate;
            buffer[first + i] += gain * envelope.At(t, duration) * y;
        }
    }

    /// <summary>
    /// A tune: whitespace-separated notes "NAME[:beats]", where NAME is a pitch such as C4,
    /// F#3 or Bb5, several pitches joined by '+' (a chord, "C4+E4+G4:2"), or R for a rest;
    /// beats default to 1. Each note gets its own envelope.
    /// </summary>
    public ClipSynth Melody(float start, string score, float beatsPerMinute, Waveform wave, float gain, Envelope envelope, int transposeSemitones = 0)
    {
        ArgumentNullException.ThrowIfNull(score);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(beatsPerMinute, 0f);
        var beat = 60f / beatsPerMinute;
        var at = start;
        foreach (var (pitches, beats) in ParseScore(score))
        {
            var seconds = beats * beat;
            foreach (var pitch in pitches)
            {
                var hz = NoteFrequency(pitch) * MathF.Pow(2f, transposeSemitones / 12f);
                Tone(at, seconds, wave, hz, gain, envelope);
            }
            if (pitches.Length == 0)
            {
                Reserve(at, seconds);
            }
            at += seconds;
        }
        return this;
    }

    /// <summary>Makes the clip at least this long (silence after the last layer).</summary>
    public ClipSynth PadTo(float seconds)
    {
        Reserve(0f, seconds);
        return this;
    }

    /// <summary>
    /// The mixed clip, clamped to [−1, 1]. Its length is known at once; its samples are mixed the
    /// first time something reads them, layer by layer in the order they were added.
    /// </summary>
    public AudioClip Build(string name)
    {
        var layers = _layers.ToArray();
        var length = _length;
        return new AudioClip(name, length, SampleRate, () =>
        {
            var samples = new float[length];
            foreach (var layer in layers)
            {
                layer(samples);
            }
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = Math.Clamp(samples[i], -1f, 1f);
            }
            return samples;
        });
    }

    /// <summary>Seconds a score lasts at a tempo.</summary>
    public static float ScoreSeconds(string score, float beatsPerMinute)
    {
        var beats = 0f;
        foreach (var (_, b) in ParseScore(score))
        {
            beats += b;
        }
        return beats * 60f / beatsPerMinute;
    }

    /// <summary>Equal temperament, A4 = 440 Hz: "C4" is middle C, '#' sharpens, 'b' flattens.</summary>
    public static float NoteFrequency(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (note.Length < 2)
        {
            throw new FormatException($"Note '{note}' needs a letter and an octave, like A4 or C#3.");
        }
        var semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Note '{note}' must start with a letter A to G, like A4."),
        };
        var i = 1;
        if (note[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (note[i] == 'b')
        {
            semitone--;
            i++;
        }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"Note '{note}' must end with an octave number, like A4.");
        }
        var midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    private static List<(string[] Pitches, float Beats)> ParseScore(string score)
    {
        var notes = new List<(string[], float)>();
        foreach (var token in score.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':', StringComparison.Ordinal);
            var name = colon < 0 ? token : token[..colon];
            var beats = 1f;
            if (colon >= 0 && !float.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out beats))
            {
                throw new FormatException($"Note '{token}': the beats after ':' must be a number, like C4:0.5.");
            }
            if (!(beats > 0f))
            {
                throw new FormatException($"Note '{token}': beats must be above 0.");
            }
            var pitches = name is "R" or "r" or "-" ? [] : name.Split('+');
            notes.Add((pitches, beats));
        }
        return notes;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Shape(Waveform wave, double phase)
    {
        var p = (float)phase;
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            Waveform.Saw => 2f * p - 1f,
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    private (int First, int Count) Reserve(float start, float duration)
    {
        var first = (int)MathF.Round(start * SampleRate);
        var count = Math.Max(0, (int)MathF.Round(duration * SampleRate));
        _length = Math.Max(_length, first + count);
        return (first, count);
    }
}
