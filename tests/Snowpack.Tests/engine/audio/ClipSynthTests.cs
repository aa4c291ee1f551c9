/*
 * Checks ClipSynth, Envelope and AudioClip by measuring the samples they produce, with no stored
 * audio to compare against. A recipe is chained on a ClipSynth and closed with Build; reading
 * Samples then mixes it, and three helpers reduce the result to a crossing count, a peak or a
 * loudness. The last two tests rely on that delay: a clip knows its length before it is mixed, and
 * IsRendered tells whether mixing has happened. The tests share no state, since each one builds
 * its own clips.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Audio;

public sealed class ClipSynthTests
{
    private const int Rate = ClipSynth.DefaultSampleRate;

    /// <summary>
    /// A sine crosses zero twice per cycle, so the count over one second is about twice the pitch:
    /// 440 Hz gives about 880. Spans of zero or one sample give 0.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            // Exact zero counts as non-negative, so 0.2, 0, -0.1 is one crossing and a silent
            // stretch adds none.
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The maximum starts at 0, so an empty span gives 0, and an exact 0 from a filled one means
    /// that no sample was written there.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s)
        {
            p = MathF.Max(p, MathF.Abs(v));
        }
        return p;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var v in s)
        {
            sum += v * v;
        }
        // The divisor is at least 1, so an empty span gives 0 instead of the NaN of 0/0.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    // Three recipes of the kind the game's sound list is made of.
    private static AudioClip Click() => new ClipSynth()
        .Tone(0f, 0.05f, Waveform.Square, 1800f, 900f, 0.35f, Envelope.Pluck)
        .Build("click");

    /// <summary>
    /// Both layers start at 0, so the longer one, the 0.25 s tone, sets the length of the clip. The
    /// fixed seed keeps the noise repeatable.
    /// </summary>
    private static AudioClip Hit() => new ClipSynth()
        .Noise(0f, 0.18f, 0.6f, new Envelope(0.002f, 0.05f, 0.3f, 0.08f), brightness: 0.35f, seed: 7)
        .Tone(0f, 0.25f, Waveform.Sine, 160f, 55f, 0.7f, new Envelope(0.003f, 0.1f, 0.4f, 0.1f))
        .Build("hit");

    /// <summary>
    /// Both lines add up to 8 beats (1+1+1+1+1+1+2 and 4+2+2), which at 120 beats per minute is 4
    /// s. Change one line alone and the two no longer end together.
    /// </summary>
    private static AudioClip MusicLoop() => new ClipSynth()
        .Melody(0f, "C4:1 E4:1 G4:1 E4:1 F4:1 A4:1 G4:2", 120f, Waveform.Triangle, 0.3f, Envelope.Pad)
        .Melody(0f, "C3+G3:4 F3+C4:2 G3+D4:2", 120f, Waveform.Sine, 0.2f, Envelope.Pad)
        .Build("music");

    [Fact]
    public void Example_recipes_make_audible_clips_of_the_right_length_within_full_scale()
    {
        var click = Click();
        var hit = Hit();
        var music = MusicLoop();

        Assert.Equal(0.05f, click.length, 3);
        Assert.Equal(0.25f, hit.length, 3);
        Assert.Equal(4f, music.length, 3);
        Assert.Equal(ClipSynth.ScoreSeconds("C4:1 E4:1 G4:1 E4:1 F4:1 A4:1 G4:2", 120f), music.length, 3);
        foreach (var clip in new[] { click, hit, music })
        {
            Assert.Equal(Rate, clip.sampleRate);
            Assert.InRange(Peak(clip.Samples), 0.1f, 1f);
            Assert.True(Rms(clip.Samples) > 0.02f, $"{clip.name} is nearly silent");
            // Every note ends under its release, so the clip ends silent and a loop does not click.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.name} ends on {clip.Samples[^1]}");
        }
    }

    [Fact]
    public void The_same_recipe_gives_the_same_samples()
    {
        // Each call to Hit builds a new clip, so equality here comes from the recipe and not from
        // a shared buffer.
        Assert.True(Hit().Samples.SequenceEqual(Hit().Samples));
        var otherSeed = new ClipSynth().Noise(0f, 0.18f, 0.6f, Envelope.Flat, seed: 8).Build("n");
        Assert.False(otherSeed.Samples.SequenceEqual(new ClipSynth().Noise(0f, 0.18f, 0.6f, Envelope.Flat, seed: 7).Build("n").Samples));
    }

    [Fact]
    public void A_tone_has_its_pitch_and_a_sweep_moves_it()
    {
        var a4 = new ClipSynth().Tone(0f, 1f, Waveform.Sine, 440f, 0.5f, Envelope.Flat).Build("a4");
        Assert.InRange(ZeroCrossings(a4.Samples), 876, 884);

        var down = new ClipSynth().Tone(0f, 1f, Waveform.Square, 800f, 200f, 0.5f, Envelope.Flat).Build("down");
        // Were the sweep linear, the outer quarters would average 725 and 275 Hz, or about 362 and
        // 137 crossings. Asking only for a ratio above 2 leaves the curve of the sweep open.
        var quarter = down.sampleCount / 4;
        var early = ZeroCrossings(down.Samples[..quarter]);
        var late = ZeroCrossings(down.Samples[^quarter..]);
        Assert.True(early > 2 * late, $"early {early}, late {late}");
    }

    [Fact]
    public void A_rest_in_a_melody_is_silent_and_the_notes_around_it_sound()
    {
        var clip = new ClipSynth().Melody(0f, "A4 R A4:1", 60f, Waveform.Sine, 0.5f, Envelope.Flat).Build("rest");
        var second = Rate;

        Assert.Equal(3f, clip.length, 3);
        // At 60 beats per minute each beat is one second, so the rest fills the middle one. The
        // comparison with 0 is exact: a first note that ran one audible sample over would fail it.
        Assert.Equal(0f, Peak(clip.Samples[second..(2 * second)]));
        Assert.InRange(ZeroCrossings(clip.Samples[..second]), 870, 884);
        Assert.InRange(ZeroCrossings(clip.Samples[(2 * second)..]), 870, 884);
    }

    /// <summary>
    /// Pitches follow 440 × 2^(n/12), with n in semitones from A4: C4 is 9 below, giving 261.626.
    /// A#3 and Bb3 name one pitch, and C5 lies 3 above A4 because the octave number changes at C.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("A#3", 233.082f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("C5", 523.251f)]
    [InlineData("E2", 82.407f)]
    public void Note_names_give_equal_tempered_pitches(string note, float hz) =>
        Assert.Equal(hz, ClipSynth.NoteFrequency(note), 2);

    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("C#x")]
    public void A_bad_note_name_says_what_a_good_one_looks_like(string note)
    {
        var e = Assert.Throws<FormatException>(() => ClipSynth.NoteFrequency(note));
        Assert.Contains($"'{note}'", e.Message, StringComparison.Ordinal);
        Assert.Contains("like A4", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1f, 0f)]
    public void An_envelope_rises_decays_holds_and_releases(float t, float level)
    {
        // With a length of 1 s the release takes the last 0.2 s of the note, not time after it. At
        // 0.2 the decay is halfway from 1 to 0.5, giving 0.75; at 0.9 the release is halfway from
        // 0.5 to 0, giving 0.25.
        var env = new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.2f);
        Assert.Equal(level, env.At(t, 1f), 3);
    }

    [Fact]
    public void A_clip_writes_as_a_16_bit_mono_wav()
    {
        var clip = new AudioClip("ramp", new[] { 0f, 0.5f, -0.5f, 1f, -1f }, 8000);
        using var stream = new MemoryStream();

        clip.WriteWav(stream);

        var bytes = stream.ToArray();
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(8000, BitConverter.ToInt32(bytes, 24));
        // Samples follow the 44-byte header, two bytes each. The scale is 32767 with rounding: 0.5
        // gives 16383.5 and so 16384, while -1 gives -32767, not -32768.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767 }, Enumerable.Range(0, 5).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)));
    }

    [Fact]
    public void A_built_clip_knows_its_length_at_once_and_mixes_its_samples_on_first_read_only()
    {
        var clip = new ClipSynth(Rate)
            .Tone(0.5f, 0.25f, Waveform.Sine, 440f, 0.5f, Envelope.Flat)
            .Noise(0f, 0.1f, 0.3f, Envelope.Flat, seed: 3)
            .Build("late");

        // These checks must come before the first read of Samples, which is what sets IsRendered.
        // The length is the latest end of any layer, 0.5 + 0.25 s, although the noise was added
        // last.
        Assert.False(clip.IsRendered);
        Assert.InRange(clip.sampleCount, (int)(0.75f * Rate) - 1, (int)(0.75f * Rate) + 1);
        Assert.Equal(0.75f, clip.length, 3);

        var first = clip.Samples;
        Assert.True(clip.IsRendered);
        Assert.Equal(clip.sampleCount, first.Length);
        // This equality compares which memory is referred to, not the values in it, so a second
        // mix with identical samples would still fail.
        Assert.True(first == clip.Samples, "a second read gets the same samples, not a new mix");
        Assert.True(Peak(first[..(Rate / 10)]) > 0.05f, "the noise burst is at the start");
        // The gap runs from the end of the noise at 0.1 s to the start of the tone at 0.5 s, less
        // a sample at each edge for rounding.
        Assert.Equal(0f, Peak(first[(Rate / 10 + 1)..(Rate / 2 - 1)]));
        Assert.InRange(ZeroCrossings(first[(Rate / 2)..]), 215, 225);
    }

    [Fact]
    public void A_headless_game_plays_its_sounds_without_ever_mixing_them()
    {
        var engine = new Engine();
        var clip = new ClipSynth(Rate).Tone(0f, 0.2f, Waveform.Square, 600f, 0.3f, Envelope.Pluck).Build("beep");
        var source = engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        var host = new HeadlessHost(engine);

        source.Play();
        host.Frame();
        Assert.True(source.isPlaying);
        // One frame plus 0.3 s outlasts the 0.2 s clip, so the source has to stop by itself,
        // without its samples ever being needed.
        host.RunFor(0.3f);

        Assert.False(source.isPlaying);
        Assert.False(clip.IsRendered);
    }
}

