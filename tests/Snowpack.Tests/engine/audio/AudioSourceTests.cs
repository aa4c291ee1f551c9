/*
 * Plays clips on an AudioSource and compares what the source reports with what the recording
 * backend noted. Make gives an engine, a host with 0.25 s frames and a source; Clip makes samples
 * of a chosen length, so a one-second clip ends on the fourth frame after Play. The backend offers
 * two views: Plays is the history of started sounds, with the values they started with, and
 * Sounding lists a source's current voices with their live values.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Audio;

/// <summary>Sources driven through the frame loop, heard through the recording backend.</summary>
public sealed class AudioSourceTests
{
    private const float Frame = 0.25f;

    private static (Engine engine, HeadlessHost host, RecordingAudioBackend audio, AudioSource source) Make(string name = "music")
    {
        var engine = new Engine();
        var source = engine.CreateObject(name).AddComponent<AudioSource>();
        // The cast relies on a plain new Engine using the recording backend; any other backend
        // would make every test here throw at this point.
        return (engine, new HeadlessHost(engine, Frame), (RecordingAudioBackend)engine.Audio, source);
    }

    /// <summary>
    /// Length comes from sample count over rate: 1 s is 8000 samples at 8000 per second. The
    /// samples are all zero, as only timing and settings are checked.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);

    [Theory]
    [InlineData(35f, 1f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_within_zero_and_one(float set, float expected)
    {
        var (_, _, audio, source) = Make();
        source.volume = set;
        Assert.Equal(expected, source.volume);

        // The clamped value must also reach the backend, so the volume is checked on a sounding
        // voice as well as on the property. NaN ends up as 0 in both places.
        source.PlayOneShot(Clip("click", 0.1f));
        Assert.Equal(expected, audio.Sounding(source).Single().Volume);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_clip_plays_for_its_length_of_real_time_whatever_the_time_scale(float timeScale)
    {
        var (engine, host, audio, source) = Make("effects");
        engine.Time.timeScale = timeScale;
        source.clip = Clip("win", 1f);
        source.volume = 0.5f;
        // One frame runs before Play so that the start time is not zero: the record's last value
        // is then 0.25, even with the time scale at 0.
        host.Frame();

        source.Play();
        Assert.True(source.isPlaying);
        // Three frames reach 0.75 s of the one-second clip; the next one reaches its end.
        host.Frames(3);
        Assert.True(source.isPlaying);
        host.Frame();
        Assert.False(source.isPlaying);

        var played = Assert.Single(audio.Plays);
        Assert.Equal(new PlayedSound("win", "effects", 0.5f, 1f, false, false, false, 1, Frame), played);
    }

    [Fact]
    public void Looping_switched_on_after_play_keeps_the_clip_going_and_switched_off_lets_the_cycle_finish()
    {
        var (_, host, _, source) = Make();
        source.clip = Clip("home", 1f);
        // The sound manager's order: clip, play, volume, then looping on.
        source.Play();
        source.volume = 0.35f;
        source.loop = true;

        // Ten seconds, or ten full cycles. Had the later loop setting been ignored, the clip would
        // have stopped after four frames.
        host.Frames(40);
        Assert.True(source.isPlaying);

        host.Frames(1);
        // At 10.25 s, a quarter into the eleventh cycle, which still ends at 11 s.
        source.loop = false;
        // These two frames reach 10.75 s, still inside the cycle; the one after reaches 11 s and
        // ends it.
        host.Frames(2);
        Assert.True(source.isPlaying);
        host.Frame();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_restarts_the_main_clip_from_the_beginning()
    {
        var (_, host, audio, source) = Make();
        source.clip = Clip("home", 1f);
        source.Play();
        host.Frames(2);

        source.Play();
        // Now 1.25 s after the first Play but only 0.75 s after the second, so a clip that had not
        // restarted would already be silent.
        host.Frames(3);
        Assert.True(source.isPlaying);
        // The restart replaces the main voice and does not add a second one, though the history
        // keeps both plays.
        Assert.Single(audio.Sounding(source));
        host.Frame();
        Assert.False(source.isPlaying);
        Assert.Equal(2, audio.PlaysOf("home").Count);
    }

    [Fact]
    public void One_shots_overlap_and_follow_later_volume_changes_of_their_source()
    {
        var (_, host, audio, source) = Make("effects");
        source.volume = 0.5f;
        source.PlayOneShot(Clip("hit", 1f));
        source.PlayOneShot(Clip("coin", 1f), 0.5f);

        // Set after the plays, as the sound manager does: every one-shot still sounding follows it.
        source.volume = 1f;
        host.Frame();

        // The history holds the starting volumes, 0.5 and 0.5 × 0.5 = 0.25. The live voices follow
        // the source's new volume of 1, each still multiplied by its own scale.
        Assert.Equal(new[] { 0.5f, 0.25f }, audio.Plays.Select(p => p.Volume));
        Assert.Equal(new[] { ("hit", 1f), ("coin", 0.5f) }, audio.Sounding(source).Select(v => (v.Clip, v.Volume)));
        // One-shots are not the main voice.
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_muted_source_keeps_playing_silently()
    {
        var (_, host, audio, source) = Make();
        source.clip = Clip("ingame", 2f);
        source.loop = true;
        source.Play();
        host.Frame();

        source.mute = true;
        // Five frames, 1.25 s in all, stay within the first cycle of the two-second clip, so the
        // voice checked is the one that was muted.
        host.Frames(4);
        Assert.True(source.isPlaying);
        Assert.True(audio.Sounding(source).Single().Muted);

        // A sound started while the source is muted must begin muted too, not only those already
        // playing.
        source.Play();
        Assert.True(audio.Plays[^1].Muted);
        source.mute = false;
        Assert.False(audio.Sounding(source).Single().Muted);
    }

    [Fact]
    public void Stop_silences_the_main_clip_and_every_one_shot()
    {
        var (_, _, audio, source) = Make();
        source.clip = Clip("walk", 1f);
        source.loop = true;
        source.Play();
        source.PlayOneShot(Clip("hit", 1f));

        // No frame runs after Stop, so both the looping clip and the one-shot have to end at once.
        source.Stop();

        Assert.False(source.isPlaying);
        Assert.Empty(audio.Sounding(source));
    }

    [Fact]
    public void Activation_plays_a_play_on_awake_source_and_deactivation_stops_it()
    {
        var engine = new Engine();
        var audio = (RecordingAudioBackend)engine.Audio;
        var obj = engine.CreateObject("ambience");
        // Switched off before the source is added, so that play-on-awake has to wait for the
        // activation below.
        obj.SetActive(false);
        var source = obj.AddComponent(new AudioSource { clip = Clip("wind", 1f), loop = true, playOnAwake = true });
        Assert.Empty(audio.Plays);

        obj.SetActive(true);
        Assert.True(source.isPlaying);

        obj.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Empty(audio.Sounding(source));
        // Still one play in total: the activation started it and the deactivation added none.
        Assert.Single(audio.Plays);
    }

    [Fact]
    public void Playing_on_an_inactive_source_is_refused_with_a_log_line()
    {
        var (engine, _, audio, source) = Make("effects");
        source.gameObject.SetActive(false);

        // The call must neither throw nor reach the backend; the log line is the only trace it
        // leaves.
        source.PlayOneShot(Clip("click", 0.1f));

        Assert.Empty(audio.Plays);
        Assert.True(engine.Log.Contains("Audio source 'effects' is inactive or disabled; PlayOneShot ignored."));
    }

    [Fact]
    public void The_recorder_keeps_only_the_most_recent_plays()
    {
        var (_, _, audio, source) = Make("effects");
        audio.MaxRecords = 4;
        var clips = Enumerable.Range(0, 10).Select(i => Clip($"c{i}", 0.1f)).ToList();

        foreach (var clip in clips)
        {
            source.PlayOneShot(clip);
        }

        // The count may fall below the limit of 4 but never exceed it, and the newest play has to
        // survive any trimming.
        Assert.InRange(audio.Plays.Count, 1, 4);
        Assert.Equal("c9", audio.Plays[^1].Clip);
        // Trimming touches only the history: with no frame run, all ten clips are still sounding.
        Assert.Equal(10, audio.Sounding(source).Count);
    }
}
