namespace Snowpack;

/// <summary>
/// The game's sounds, synthesised from short recipes at 22050 Hz. Clips never change once
/// made, so one set is built per process, on first use, and shared by every sound manager.
/// The music beds and the walking loop are exact multiples of their beat, so they loop
/// without a seam; every note fades to silence, so nothing clicks.
/// </summary>
public sealed class GameClips
{
    public const int SampleRate = ClipSynth.DefaultSampleRate;

    private const float HomeTempo = 112f;
    private const float GameTempo = 140f;

    private static readonly Lazy<GameClips> LazyShared = new(() => new GameClips());

    private GameClips()
    {
        Click = new ClipSynth(SampleRate)
            .Tone(0f, 0.045f, Waveform.Square, 1600f, 900f, 0.22f, Envelope.Pluck)
            .Tone(0f, 0.03f, Waveform.Sine, 3200f, 0.15f, Envelope.Pluck)
            .Build("click");

        // A rising arpeggio over a held chord, with a sparkle on top.
        Win = new ClipSynth(SampleRate)
            .Melody(0f, "C5:0.5 E5:0.5 G5:0.5 C6:2.5", 220f, Waveform.Square, 0.16f, Envelope.Pluck)
            .Melody(0f, "R:1.5 C4+G4+C5:2.5", 220f, Waveform.Triangle, 0.16f, Envelope.Pad)
            .Tone(0.41f, 0.6f, Waveform.Sine, 2093f, 0.08f, new Envelope(0.01f, 0.3f, 0.2f, 0.25f))
            .Build("win");

        // A slow falling line, the classic "wah wah".
        Lose = new ClipSynth(SampleRate)
            .Melody(0f, "G4:1 F#4:1 F4:1", 150f, Waveform.Saw, 0.14f, Envelope.Pad)
            .Tone(1.2f, 0.8f, Waveform.Saw, 330f, 300f, 0.14f, new Envelope(0.02f, 0.2f, 0.7f, 0.35f))
            .Tone(0f, 2f, Waveform.Sine, 98f, 0.12f, new Envelope(0.05f, 0.3f, 0.6f, 0.5f))
            .Build("lose");

        Coin = new ClipSynth(SampleRate)
            .Melody(0f, "B5:0.25 E6:1.5", 300f, Waveform.Square, 0.25f, Envelope.Pluck)
            .Build("coin");

        // A dull low blow: a falling sine and a muffled burst.
        Hit = new ClipSynth(SampleRate)
            .Tone(0f, 0.28f, Waveform.Sine, 150f, 45f, 0.7f, new Envelope(0.002f, 0.08f, 0.4f, 0.12f))
            .Noise(0f, 0.12f, 0.35f, new Envelope(0.001f, 0.05f, 0.2f, 0.05f), brightness: 0.08f, seed: 11)
            .Build("hit");

        Walk = BuildWalk();

        Ding = new ClipSynth(SampleRate)
            .Tone(0f, 0.35f, Waveform.Sine, 1318.5f, 0.3f, new Envelope(0.002f, 0.1f, 0.3f, 0.2f))
            .Tone(0f, 0.2f, Waveform.Sine, 2637f, 0.12f, Envelope.Pluck)
            .Build("collect_coin");

        // Two overlapping bands of noise: a brighter scrape over a soft hiss.
        Skate = new ClipSynth(SampleRate)
            .Noise(0f, 0.45f, 0.35f, new Envelope(0.12f, 0.1f, 0.6f, 0.2f), brightness: 0.5f, seed: 21)
            .Noise(0.05f, 0.35f, 0.4f, new Envelope(0.15f, 0.05f, 0.5f, 0.15f), brightness: 0.15f, seed: 22)
            .Build("skate");

        Spin = Ticks("spin_tick", 1, 0.1f);
        SpinShop = Ticks("spin_shop", 6, 0.09f);
        SpinWheel = BuildWheel();

        // A crowd-like swell of noise with a brighter edge as it peaks.
        Cheer = new ClipSynth(SampleRate)
            .Noise(0f, 1.6f, 0.35f, new Envelope(0.5f, 0.3f, 0.6f, 0.7f), brightness: 0.35f, seed: 31)
            .Noise(0.3f, 1.1f, 0.15f, new Envelope(0.3f, 0.2f, 0.5f, 0.5f), brightness: 0.9f, seed: 32)
            .Build("cheer");

        RollSnow = new ClipSynth(SampleRate)
            .Noise(0f, 0.35f, 1f, new Envelope(0.04f, 0.1f, 0.6f, 0.15f), brightness: 0.06f, seed: 41)
            .Build("roll_snow");

        HomeMusic = BuildHomeMusic();
        GameMusic = BuildGameMusic();
    }

    /// <summary>The process-wide set, built on first use.</summary>
    public static GameClips Shared => LazyShared.Value;

    public AudioClip Click { get; }

    public AudioClip Win { get; }

    public AudioClip Lose { get; }

    public AudioClip Coin { get; }

    public AudioClip Hit { get; }

    public AudioClip Walk { get; }

    public AudioClip Ding { get; }

    public AudioClip Skate { get; }

    public AudioClip Spin { get; }

    public AudioClip SpinShop { get; }

    public AudioClip SpinWheel { get; }

    public AudioClip Cheer { get; }

    public AudioClip RollSnow { get; }

    public AudioClip HomeMusic { get; }

    public AudioClip GameMusic { get; }

    public IEnumerable<AudioClip> All =>
    [
        Click, Win, Lose, Coin, Hit, Walk, Ding, Skate, Spin, SpinShop, SpinWheel, Cheer, RollSnow, HomeMusic, GameMusic,
    ];

    /// <summary>
    /// Works out every clip's samples (music beds first, as the home screen starts one at once).
    /// Clips are mixed on first read otherwise; a host with a sound device calls this on a
    /// worker while the window opens, and a host without one never does.
    /// </summary>
    public void RenderAll()
    {
        foreach (var clip in new[] { HomeMusic, GameMusic, Click, Win, Lose, Coin, Hit, Walk, Ding, Skate, SpinShop, SpinWheel, Cheer, RollSnow, Spin })
        {
            _ = clip.Samples;
        }
    }

    public void FillInto(SoundManager m)
    {
        m.clickSound = Click;
        m.loseSound = Lose;
        m.winSound = Win;
        m.spin = Spin;
        m.homeMusic = HomeMusic;
        m.ingameMusic = GameMusic;
        m.coinSound = Coin;
        m.hitSound = Hit;
        m.walkSound = Walk;
        m.collectCoinSound = Ding;
        m.skateSound = Skate;
        m.spinShopSound = SpinShop;
        m.spinSound = SpinWheel;
        m.cheerSound = Cheer;
        m.rollSnowSound = RollSnow;
    }

    /// <summary>Footsteps in snow: four crunches, alternating feet, in 1.2 s.</summary>
    private static AudioClip BuildWalk()
    {
        const float step = 0.3f;
        var synth = new ClipSynth(SampleRate);
        for (var i = 0; i < 4; i++)
        {
            var gain = i % 2 == 0 ? 0.4f : 0.32f;
            synth.Noise(i * step + 0.01f, 0.13f, gain, new Envelope(0.005f, 0.04f, 0.35f, 0.05f), brightness: 0.25f, seed: (uint)(51 + i));
            synth.Noise(i * step + 0.015f, 0.06f, 0.12f, Envelope.Pluck, brightness: 0.9f, seed: (uint)(61 + i));
        }
        return synth.PadTo(4 * step).Build("walk");
    }

    /// <summary>A wheel: ticks that start fast and slow down.</summary>
    private static AudioClip BuildWheel()
    {
        var synth = new ClipSynth(SampleRate);
        var at = 0f;
        var gap = 0.05f;
        while (at < 2.2f)
        {
            synth.Tone(at, 0.025f, Waveform.Square, 2400f, 1800f, 0.25f, Envelope.Pluck);
            at += gap;
            gap *= 1.09f;
        }
        return synth.Build("spin");
    }

    private static AudioClip Ticks(string name, int count, float gap)
    {
        var synth = new ClipSynth(SampleRate);
        for (var i = 0; i < count; i++)
        {
            synth.Tone(i * gap, 0.03f, Waveform.Square, 2200f, 1600f, 0.25f, Envelope.Pluck);
        }
        return synth.Build(name);
    }

    /// <summary>A gentle 16-beat tune in C over a walking bass (about 8.6 s).</summary>
    private static AudioClip BuildHomeMusic()
    {
        const string tune = "E5:1 G5:1 A5:1 G5:1 E5:1 D5:1 C5:2 D5:1 E5:1 G5:1 E5:1 D5:2 C5:2";
        const string chords = "C4+E4+G4:4 A3+C4+E4:4 F3+A3+C4:4 G3+B3+D4:4";
        const string bass = "C3:2 G2:2 A2:2 E2:2 F2:2 C3:2 G2:2 B2:2";
        return new ClipSynth(SampleRate)
            .Melody(0f, tune, HomeTempo, Waveform.Triangle, 0.22f, Envelope.Pad)
            .Melody(0f, chords, HomeTempo, Waveform.Sine, 0.06f, new Envelope(0.2f, 0.3f, 0.6f, 0.3f))
            .Melody(0f, bass, HomeTempo, Waveform.Triangle, 0.2f, Envelope.Pluck)
            .PadTo(ClipSynth.ScoreSeconds(tune, HomeTempo))
            .Build("home_music");
    }

    /// <summary>A brisk 16-beat tune in G with a bass line and a hi-hat on every half beat (about 6.9 s).</summary>
    private static AudioClip BuildGameMusic()
    {
        const string tune =
            "G4:0.5 B4:0.5 D5:0.5 B4:0.5 G4:0.5 B4:0.5 D5:1 " +
            "E5:0.5 D5:0.5 B4:0.5 G4:0.5 A4:2 " +
            "C5:0.5 B4:0.5 A4:0.5 B4:0.5 C5:0.5 D5:0.5 E5:1 " +
            "D5:0.5 B4:0.5 A4:0.5 F#4:0.5 G4:2";
        const string bass = "G2:1 D3:1 G2:1 D3:1 C3:1 G3:1 D3:1 A2:1 A2:1 E3:1 C3:1 E3:1 D3:1 A2:1 G2:2";
        var synth = new ClipSynth(SampleRate)
            .Melody(0f, tune, GameTempo, Waveform.Square, 0.1f, Envelope.Pluck)
            .Melody(0f, tune, GameTempo, Waveform.Triangle, 0.12f, Envelope.Pad, transposeSemitones: -12)
            .Melody(0f, bass, GameTempo, Waveform.Triangle, 0.22f, Envelope.Pluck);
        var halfBeat = 30f / GameTempo;
        for (var i = 0; i < 32; i++)
        {
            synth.Noise(i * halfBeat, 0.04f, i % 2 == 0 ? 0.07f : 0.04f, Envelope.Pluck, brightness: 1f, seed: (uint)(71 + i));
        }
        return synth.PadTo(ClipSynth.ScoreSeconds(tune, GameTempo)).Build("ingame_music");
    }
}
