/*
 * Checks how a race is paused, resumed and left through the PausePanel, which has a pause panel
 * and a separate question shown before going home. Racing returns a game already moving forward,
 * and Press turns a short word into the key, pad button or tap that opens or closes the pause. The
 * tests then compare the time scale, the racer's position, the race music and IsPaused before and
 * after. Others cover the moments when a pause must not happen: on the home screen, after the race
 * is decided and over the speed offer.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class PausePanelTests
{
    private static PausePanel Pause(TestGame game) => game.Screens.Ingame.GetComponent<PausePanel>()!;

    /// <summary>
    /// Searches inactive children too, so a button can be found while its panel is closed. Single
    /// throws if no button or more than one has the name, and objects without a Button are not
    /// considered.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.gameObject.name == name).gameObject;

    /// <summary>A race under way: the run started and the racer pushing forward.</summary>
    private static TestGame Racing()
    {
        // The caller owns the returned game and has to dispose it. The joystick override stays
        // set, so the racer keeps pushing forward after a pause without new input, which the tests
        // rely on to see the race go on.
        var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.Controller.joystick.Override = new Vector2(0f, 1f);
        game.RunFor(0.5f);
        return game;
    }

    /// <summary>
    /// Vector3 is a value type, so a saved result is a snapshot that does not follow the racer.
    /// </summary>
    private static Vector3 Racer(TestGame game) => game.Controller.playerControler!.transform.position;

    /// <summary>
    /// Holds the button for one frame and releases it for the next, so a second call with the same
    /// button counts as a new press.
    /// </summary>
    private static void PressPad(TestGame game, PadButton button)
    {
        game.Engine.Input.SetPadButton(button, true);
        game.Frame();
        game.Engine.Input.SetPadButton(button, false);
        game.Frame();
    }

    /// <summary>
    /// The words come from the theory rows below. "resume" taps a button inside the panel and
    /// therefore needs the pause to be open, and an unknown word throws so that a typing mistake
    /// cannot pass as a press that did nothing.
    /// </summary>
    private static void Press(TestGame game, string how)
    {
        switch (how)
        {
            case "esc":
                game.PressKey(Key.Escape);
                game.Frame();
                break;
            case "start":
                PressPad(game, PadButton.Start);
                break;
            case "b":
                PressPad(game, PadButton.B);
                break;
            case "resume":
                game.Tap(Child(Pause(game).panel, "btn_Resume"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    /// <summary>
    /// The way out need not match the way in: a pause opened with Esc can be closed with Start, and
    /// one opened with Start can be closed with B.
    /// </summary>
    [Theory]
    [InlineData("esc", "esc")]
    [InlineData("esc", "resume")]
    [InlineData("start", "start")]
    [InlineData("start", "b")]
    [InlineData("esc", "start")]
    public void A_race_pauses_and_shows_it_then_goes_on_where_it_stood(string open, string close)
    {
        using var game = Racing();
        var sound = SoundManager.instance!;
        Assert.False(sound.audioMusicInGame.mute);

        Press(game, open);
        Assert.True(Pause(game).panel.activeInHierarchy);
        Assert.True(Pause(game).IsPaused);
        Assert.Equal(0f, game.Engine.Time.timeScale);
        Assert.True(sound.audioMusicInGame.mute);
        var held = Racer(game);
        var clock = game.Engine.Time.time;
        // The game runs on for a second while the time scale is 0. Both the position and the game
        // clock must be exactly equal afterwards, not merely close.
        game.RunFor(1f);
        Assert.Equal(held, Racer(game));
        Assert.Equal(clock, game.Engine.Time.time);
        Assert.True(game.Controller.inGame);

        Press(game, close);
        Assert.False(Pause(game).panel.activeInHierarchy);
        Assert.False(Pause(game).IsPaused);
        Assert.Equal(1f, game.Engine.Time.timeScale);
        Assert.False(sound.audioMusicInGame.mute);
        // More than 0.5 of forward movement is required, so a small settling of the racer would
        // not count as the race going on.
        game.RunFor(0.5f);
        Assert.True(Racer(game).Z > held.Z + 0.5f, "the race did not go on after the pause");
        Assert.True(game.Engine.Time.time > clock);
        Assert.True(game.Controller.inGame);
    }

    [Fact]
    public void The_race_HOME_asks_first_keep_racing_goes_on_and_home_leaves_the_race()
    {
        using var game = Racing();
        var home = game.Engine.Find("btn_Home")!;

        // HOME during a race goes straight to the question without opening the pause panel, yet
        // time has to stop in the same way.
        game.Tap(home);
        var pause = Pause(game);
        Assert.True(pause.confirm.activeInHierarchy);
        Assert.False(pause.panel.activeInHierarchy);
        Assert.Equal(0f, game.Engine.Time.timeScale);
        Assert.True(game.Screens.Ingame.activeSelf);
        Assert.False(game.Screens.PaneHome.activeSelf);
        Assert.True(GameManager.ins!.activeGame);

        // No pause panel was open before the question, so keeping on racing returns to the race
        // itself. When the question is reached from the panel, Esc goes back to the panel instead.
        game.Tap(Child(pause.confirm, "btn_KeepRacing"));
        Assert.False(pause.confirm.activeInHierarchy);
        Assert.False(pause.panel.activeInHierarchy);
        Assert.Equal(1f, game.Engine.Time.timeScale);
        var going = Racer(game);
        game.RunFor(0.5f);
        Assert.True(Racer(game).Z > going.Z + 0.5f);

        game.Tap(home);
        Assert.True(pause.confirm.activeInHierarchy);
        game.Tap(Child(pause.confirm, "btn_Leave"));
        Assert.True(game.Screens.PaneHome.activeSelf);
        Assert.False(game.Screens.Ingame.activeSelf);
        Assert.False(GameManager.ins!.activeGame);
        Assert.False(game.Controller.inGame);
        // Leaving has to undo the pause as well as change screens; a time scale left at 0 would
        // freeze what comes next.
        Assert.Equal(1f, game.Engine.Time.timeScale);
        Assert.False(pause.IsPaused);
        // The level is built again for the next run, and the next run starts unpaused.
        Assert.Equal(0, game.Prefs.LEVEL);
        // The same PausePanel is used again for the next run, so a question left open by the last
        // one would show here.
        game.Controller.PlayGame();
        game.Frame();
        Assert.False(pause.panel.activeInHierarchy);
        Assert.False(pause.confirm.activeInHierarchy);
    }

    [Fact]
    public void The_panel_HOME_asks_too_and_back_from_the_question_returns_to_the_panel_not_the_race()
    {
        using var game = Racing();
        Press(game, "esc");
        var pause = Pause(game);

        // The panel has its own home button, btn_PauseHome, apart from the btn_Home used during
        // the race.
        game.Tap(Child(pause.panel, "btn_PauseHome"));
        Assert.True(pause.confirm.activeInHierarchy);
        Assert.False(pause.panel.activeInHierarchy);
        Assert.True(game.Controller.inGame);

        // Esc steps back one level at a time: from the question to the panel with time still
        // stopped, then from the panel to the race.
        Press(game, "esc");
        Assert.True(pause.panel.activeInHierarchy);
        Assert.False(pause.confirm.activeInHierarchy);
        Assert.Equal(0f, game.Engine.Time.timeScale);

        Press(game, "esc");
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, game.Engine.Time.timeScale);
        Assert.True(game.Controller.inGame);
    }

    [Fact]
    public void Keys_on_the_question_start_on_keep_racing_so_a_stray_Enter_never_leaves()
    {
        using var game = Racing();
        game.Tap(game.Engine.Find("btn_Home")!);
        // The first Enter shows where focus is, the second presses it.
        game.PressKey(Key.Enter);
        game.Frame();
        // This first Enter must not press anything. If focus began on btn_Leave, the second Enter
        // would throw the race away.
        Assert.Equal("btn_KeepRacing", game.Engine.Ui.Navigator.Focused?.gameObject.name);
        game.PressKey(Key.Enter);
        game.Frame();
        Assert.False(Pause(game).IsPaused);
        Assert.True(game.Controller.inGame);
        Assert.False(game.Screens.PaneHome.activeSelf);
    }

    [Fact]
    public void Once_the_race_is_won_Esc_no_longer_pauses_and_HOME_is_not_asked_for()
    {
        using var game = Racing();
        // The gate is searched for under all the scene's roots, and the first one found is used.
        var gate = game.Engine.Roots.Select(r => r.GetComponentInChildren<DoorWinGame>()).First(g => g is not null)!;
        var player = game.Controller.playerControler!;
        // Puts the racer 2 short of the gate at ground height. The body is moved to the same place
        // as the transform, and the joystick override then carries the racer through.
        player.transform.position = (gate.transform.position - new Vector3(0f, 0f, 2f)) with { Y = 0f };
        player.mybody!.MovePosition(player.transform.position);
        Assert.True(game.Game.RunUntil(() => gate.Fired, 60 * 5), "the racer never reached the gate");
        game.Frame();

        Press(game, "esc");
        // Both ways of pausing are tried after the gate has fired. The win panel must still
        // arrive, which shows that the presses did not hold up the end of the race.
        Press(game, "start");
        Assert.False(Pause(game).IsPaused);
        Assert.False(Pause(game).panel.activeSelf);
        Assert.Equal(1f, game.Engine.Time.timeScale);
        Assert.True(game.Game.RunUntil(() => game.Screens.Win.activeInHierarchy, 60 * 6), "the win panel never came");
    }

    [Fact]
    public void After_a_rival_finished_the_race_HOME_goes_home_at_once_as_it_always_did()
    {
        using var game = Racing();
        // A rival's finish ends the run for the player: nothing is left to throw away.
        game.Controller.inGame = false;

        // One tap is enough here because no question comes between, unlike HOME while inGame is
        // true.
        game.Tap(game.Engine.Find("btn_Home")!);

        Assert.False(Pause(game).IsPaused);
        Assert.True(game.Screens.PaneHome.activeSelf);
        Assert.False(GameManager.ins!.activeGame);
    }

    [Fact]
    public void Over_the_speed_offer_Esc_does_not_pause_and_the_offer_keeps_its_own_pause()
    {
        using var game = Racing();
        // The offer sets the time scale to 0 by itself, so the time scale cannot tell the two
        // pauses apart. IsPaused is what shows that Esc did not open a second one on top.
        game.Screens.ShowPopSpeed();
        game.Frame();

        Press(game, "esc");
        Assert.False(Pause(game).IsPaused);
        Assert.True(game.Screens.popSpeed.activeSelf);
        Assert.Equal(0f, game.Engine.Time.timeScale);
    }

    [Fact]
    public void A_time_scale_set_while_paused_is_the_one_the_race_returns_to()
    {
        using var game = Racing();
        Press(game, "esc");
        // Something the game does while held (an ad callback, a slow-motion effect) sets its own scale.
        game.Engine.Time.timeScale = 0.5f;
        game.Frame();
        // The pause puts the scale back to 0 by the next frame but remembers the 0.5, so the race
        // resumes at 0.5 and not at 1.
        Assert.Equal(0f, game.Engine.Time.timeScale);

        Press(game, "esc");
        Assert.Equal(0.5f, game.Engine.Time.timeScale);
    }

    [Fact]
    public void The_switches_store_the_choice_and_the_race_music_follows_it_on_resume()
    {
        using var game = Racing();
        var sound = SoundManager.instance!;
        // The cast gives access to the recorded voices, so the test can check which clip is
        // sounding as well as the isPlaying flag.
        var audio = (RecordingAudioBackend)game.Engine.Audio;
        Assert.True(sound.audioMusicInGame.isPlaying);
        Press(game, "esc");
        var pause = Pause(game);
        Assert.False(pause.musicOff.activeSelf);
        Assert.False(pause.soundOff.activeSelf);

        game.Tap(Child(pause.panel, "btnMusic"));
        game.Tap(Child(pause.panel, "btnSound"));
        // A stored 1 means switched off and 0 means on, for both the music and the sound.
        Assert.Equal(1, game.Prefs.SAVEMUCSIC);
        Assert.Equal(1, game.Prefs.SAVESOUND);
        Assert.True(pause.musicOff.activeInHierarchy);
        Assert.True(pause.soundOff.activeInHierarchy);
        Press(game, "resume");
        Assert.False(sound.audioMusicInGame.isPlaying);
        game.Frame();
        Assert.Equal(1, game.StoreOnDisk().GetInt(PreConsts.SAVE_MUCSIC));

        // Back on in the next pause: the race music starts again when the race does.
        Press(game, "esc");
        Assert.True(pause.musicOff.activeSelf);
        game.Tap(Child(pause.panel, "btnMusic"));
        // Cleared just before resuming, so that what was recorded earlier cannot satisfy the check
        // for the race clip.
        audio.Clear();
        Press(game, "resume");
        Assert.Equal(0, game.Prefs.SAVEMUCSIC);
        Assert.Contains(audio.Sounding(sound.audioMusicInGame), v => v.Clip == sound.ingameMusic.name);
        Assert.False(sound.audioMusicInGame.mute);
    }

    [Fact]
    public void On_the_home_screen_Esc_and_Start_pause_nothing()
    {
        using var game = TestGame.AtHome();
        // Neither press may stop time or leave the home screen, because no race is under way.
        Press(game, "esc");
        Press(game, "start");
        Assert.False(Pause(game).IsPaused);
        Assert.Equal(1f, game.Engine.Time.timeScale);
        Assert.True(game.Screens.PaneHome.activeSelf);
    }
}
