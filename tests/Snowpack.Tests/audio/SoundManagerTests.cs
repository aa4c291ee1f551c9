/*
 * Tests the four ways SoundManager plays a clip (effects, the movement loop, home music and
 * in-game music), each on an audio source of its own. The constructor builds a new engine,
 * preferences, host and manager, and xUnit runs it for every test case, so no switch or voice
 * carries over. A test makes its calls, lets the host run frames or seconds, then compares the
 * source's state with what the recording backend noted: Plays and PlaysOf list the plays made, and
 * Sounding lists the voices still going on a source.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Audio;

public sealed class SoundManagerTests
{
    private readonly Log _log = new();
    private readonly Engine _engine;
    private readonly HeadlessHost _host;
    private readonly RecordingAudioBackend _audio;
    private readonly SoundManager _sound;

    public SoundManagerTests()
    {
        _engine = new Engine(log: _log);
        // Bound before a manager exists, because its play methods consult the switches kept in
        // these preferences.
        Prefs.Bind(_engine, new KeyValueStore(null, _log));
        _audio = (RecordingAudioBackend)_engine.Audio;
        _host = new HeadlessHost(_engine);
        _sound = SoundManager.CreateObject(_engine);
        _host.Frame();
    }

    /// <summary>
    /// Lets a theory row choose a play method, since a method itself cannot be an attribute
    /// argument. SourceOf and Call must pair each value with the source and the method that belong
    /// together.
    /// </summary>
    public enum Play
    {
        Effect,
        Move,
        Home,
        InGame,
    }

    /// <summary>
    /// InGame falls to the last arm here and in Call, so a value added to Play counts as in-game
    /// music until both have a case for it.
    /// </summary>
    private AudioSource SourceOf(Play op) => op switch
    {
        Play.Effect => _sound.audioSource,
        Play.Move => _sound.audioMove,
        Play.Home => _sound.audioMusicHome,
        _ => _sound.audioMusicInGame,
    };

    private void Call(Play op, AudioClip clip, float volume)
    {
        switch (op)
        {
            case Play.Effect:
                _sound.PlaySound(clip, volume);
                break;
            case Play.Move:
                _sound.PlayMovePlayer(clip, volume);
                break;
            case Play.Home:
                _sound.PlayMusicInHome(clip, volume);
                break;
            default:
                _sound.PlayMusicInGame(clip, volume);
                break;
        }
    }

    /// <summary>
    /// Each row gives the play, the stored key, its value and whether sound is expected; a null key
    /// stores nothing. The movement loop with "savesound" at -1 still plays, because the value 1
    /// alone means off, and an effect with "savemusic" at 1 plays, because that is the other
    /// switch.
    /// </summary>
    [Theory]
    [InlineData(Play.Effect, null, 0, true)]
    [InlineData(Play.Effect, "savesound", 0, true)]
    [InlineData(Play.Effect, "savesound", 2, true)]
    [InlineData(Play.Effect, "savesound", 1, false)]
    [InlineData(Play.Effect, "savemusic", 1, true)]
    [InlineData(Play.Move, "savesound", 1, false)]
    [InlineData(Play.Move, "savesound", -1, true)]
    [InlineData(Play.Move, "savemusic", 1, true)]
    [InlineData(Play.Home, null, 0, true)]
    [InlineData(Play.Home, "savemusic", 1, false)]
    [InlineData(Play.Home, "savemusic", 2, true)]
    [InlineData(Play.Home, "savesound", 1, true)]
    [InlineData(Play.InGame, "savemusic", 1, false)]
    [InlineData(Play.InGame, "savemusic", 7, true)]
    [InlineData(Play.InGame, "savesound", 1, true)]
    public void Only_a_stored_1_on_the_matching_switch_silences_a_play(Play op, string? key, int value, bool plays)
    {
        if (key is not null)
        {
            // Goes straight to the store by key, so the row's key and value are what the manager
            // meets, including values such as 2, 7 and -1.
            Prefs.Of(_engine).Store.SetInt(key, value);
        }

        Call(op, _sound.hitSound, 1f);
        _host.Frame();

        // The same clip is used for all four plays, so counting by its name works whichever source
        // was chosen.
        Assert.Equal(plays ? 1 : 0, _audio.PlaysOf(_sound.hitSound.name).Count);
        Assert.Equal(plays, _audio.Sounding(SourceOf(op)).Any(v => v.Clip == _sound.hitSound.name));
    }

    /// <summary>
    /// A volume of 35 is heard as 1, 0.35 passes unchanged, and 0 stays a running loop that is
    /// merely silent.
    /// </summary>
    [Theory]
    [InlineData(Play.Home, 35f, 1f)]
    [InlineData(Play.Home, 0.35f, 0.35f)]
    [InlineData(Play.Home, 0f, 0f)]
    [InlineData(Play.InGame, 0.35f, 0.35f)]
    [InlineData(Play.InGame, 0f, 0f)]
    [InlineData(Play.Move, 1f, 1f)]
    public void Looped_plays_keep_sounding_at_the_clamped_volume(Play op, float asked, float heard)
    {
        Call(op, _sound.walkSound, asked);
        // Far longer than the clip: only looping keeps it going, even at volume 0.
        _host.RunFor(_sound.walkSound.length * 5f);

        var source = SourceOf(op);
        Assert.True(source.isPlaying);
        Assert.True(source.loop);
        Assert.Same(_sound.walkSound, source.clip);
        // A loop is one voice however many times the clip comes round; a second voice would mean
        // the play had been started again.
        var voice = Assert.Single(_audio.Sounding(source));
        Assert.Equal(heard, voice.Volume, 4);
    }

    [Fact]
    public void Effects_overlap_and_all_sound_at_the_volume_of_the_last_call()
    {
        _sound.PlaySound(_sound.cheerSound, 1f);
        _host.Frame();
        _sound.PlaySound(_sound.clickSound, 35f);
        // The 35 asked for just above has been cut to 1.
        Assert.Equal(1f, _sound.audioSource.volume);
        _sound.PlaySound(_sound.hitSound, 0.5f);

        var sounding = _audio.Sounding(_sound.audioSource);
        Assert.Equal(["cheer", "click", "hit"], sounding.Select(v => v.Clip).Order().ToArray());
        // The volume belongs to the source and not to the single effect, so the last call's 0.5
        // also lowers the cheer and the click that are already sounding.
        Assert.All(sounding, v => Assert.Equal(0.5f, v.Volume, 4));
        Assert.Same(_sound.hitSound, _sound.audioSource.clip);
    }

    [Fact]
    public void Home_music_restarts_when_asked_again_and_a_silent_call_then_an_audible_one_restarts_it_audibly()
    {
        _sound.PlayMusicInHome(_sound.homeMusic, 0f);
        _host.RunFor(2f);
        _sound.PlayMusicInHome(_sound.homeMusic, 0.35f);

        var plays = _audio.PlaysOf(_sound.homeMusic.name);
        // The silent call counts as a play too. The second call replaces its voice instead of
        // adding one, which is why a single voice is left at 0.35.
        Assert.Equal(2, plays.Count);
        Assert.True(plays[1].Time > plays[0].Time);
        var voice = Assert.Single(_audio.Sounding(_sound.audioMusicHome));
        Assert.Equal(0.35f, voice.Volume, 4);
    }

    [Fact]
    public void With_music_switched_off_a_playing_bed_is_left_exactly_as_it_was()
    {
        _sound.PlayMusicInGame(_sound.ingameMusic, 0.35f);
        _host.Frame();
        Prefs.Of(_engine).SAVEMUCSIC = 1;

        // Asks for another clip and another volume than those playing, so a refused call that
        // still changed either would show in the checks below.
        _sound.PlayMusicInGame(_sound.homeMusic, 0f);
        _sound.PlayMusicInHome(_sound.homeMusic, 1f);
        _host.RunFor(1f);

        Assert.Same(_sound.ingameMusic, _sound.audioMusicInGame.clip);
        Assert.Equal(0.35f, _sound.audioMusicInGame.volume);
        Assert.True(_sound.audioMusicInGame.isPlaying);
        Assert.False(_sound.audioMusicHome.isPlaying);
        // Only the first call, made while music was on, was recorded.
        Assert.Single(_audio.Plays);
    }

    [Fact]
    public void The_movement_loop_outlives_the_sound_switch_until_StopMoveMucsic_which_ignores_it()
    {
        _sound.PlayMovePlayer(_sound.walkSound, 1f);
        _host.Frame();
        // The switch is read when a play is asked for, so turning it off does not reach a loop
        // that is already running. Whoever wants silence has to call StopMoveMucsic, which works
        // with the switch off as well.
        Prefs.Of(_engine).SAVESOUND = 1;
        _host.RunFor(3f);
        Assert.True(_sound.audioMove.isPlaying);

        _sound.StopMoveMucsic();

        Assert.False(_sound.audioMove.isPlaying);
    }

    [Fact]
    public void A_muted_source_plays_on_silently_and_is_heard_again_when_unmuted()
    {
        _sound.PlayMusicInHome(_sound.homeMusic, 0.35f);
        _sound.audioMusicHome.mute = true;
        // Playing again must not clear the mute: the new play starts, and is recorded as muted.
        _sound.PlayMusicInHome(_sound.homeMusic, 0.35f);
        _host.RunFor(1f);

        Assert.True(_sound.audioMusicHome.isPlaying);
        Assert.True(_audio.PlaysOf(_sound.homeMusic.name)[^1].Muted);
        _sound.audioMusicHome.mute = false;
        // Unmuting acts on the voice that is already sounding, with no new play.
        Assert.False(Assert.Single(_audio.Sounding(_sound.audioMusicHome)).Muted);
    }

    [Fact]
    public void The_manager_and_its_music_survive_a_scene_load_and_the_newest_manager_is_the_instance()
    {
        // The scene builds nothing, so what is left after the load is what survived it.
        _engine.RegisterScene(0, _ => { });
        _sound.PlayMusicInHome(_sound.homeMusic, 0.35f);

        _engine.LoadSceneImmediate(0);
        _host.Frame();

        Assert.False(_sound.gameObject.IsDestroyed);
        Assert.True(_sound.audioMusicHome.isPlaying);
        Assert.Same(_sound, SoundManager.instance);
        // Creating a manager moves the static instance to it, even while the earlier one still
        // exists.
        var newer = SoundManager.CreateObject(_engine);
        Assert.Same(newer, SoundManager.instance);
    }
}
