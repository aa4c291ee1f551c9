/*
 * Drives the settings menu by taps in a game that stands on the home screen, then looks at three
 * things: what the menu shows, what the sound sources do and what was stored. A stored 1 means a
 * switch is off and 0 means it is on, and the btnSound and btnMusic marks show while their switch
 * is off. The switches can be tapped only while the menu is unfolded, so the tests tap the gear
 * first.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Audio;

public sealed class SettingsMenuTests
{
    private static SettingsMenu Menu(TestGame game) => game.Engine.Find("SettingsMenu")!.GetComponent<SettingsMenu>()!;

    /// <summary>
    /// The cast holds because the test game's engine plays into a recording backend, whose Plays
    /// list lets a test prove that a request made no sound.
    /// </summary>
    private static RecordingAudioBackend Audio(TestGame game) => (RecordingAudioBackend)game.Engine.Audio;

    [Fact]
    public void The_gear_folds_the_two_switches_out_and_back_in()
    {
        using var game = TestGame.AtHome();
        var menu = Menu(game);
        Assert.False(menu.btnSoundOn.activeSelf);
        Assert.False(menu.btnMusicOn.activeSelf);
        // The gear is expected to be the menu's last child, so adding a child after it breaks
        // this.
        Assert.Same(menu.transform.GetChild(menu.transform.childCount - 1).GetComponent<Button>(), menu.mainButton);

        game.Tap(menu.mainButton.gameObject);
        Assert.True(menu.isExpanded);
        Assert.True(menu.btnSoundOn.activeInHierarchy);
        Assert.True(menu.btnMusicOn.activeInHierarchy);
        Assert.True(menu.GetComponent<Image>()!.enabled);
        // Gives the gear's half turn time to end before its angle is read.
        game.RunFor(1f);
        Assert.Equal(180f, menu.mainButton.transform.localEulerAngles.Z, 1);

        game.Tap(menu.mainButton.gameObject);
        Assert.False(menu.isExpanded);
        Assert.False(menu.btnSoundOn.activeSelf);
        Assert.False(menu.GetComponent<Image>()!.enabled);
        // Taps on the menu must not reach the game behind it and start a race.
        Assert.False(GameManager.ins!.activeGame);
    }

    [Fact]
    public void Music_off_silences_the_home_music_at_once_and_music_on_restarts_it_and_both_are_stored()
    {
        using var game = TestGame.AtHome();
        var menu = Menu(game);
        var home = SoundManager.instance!.audioMusicHome;
        Assert.True(home.isPlaying);
        game.Tap(menu.mainButton.gameObject);

        game.Tap(menu.btnMusicOn);
        Assert.True(home.mute);
        Assert.True(menu.btnMusic.activeSelf);
        Assert.Equal(1, game.StoreOnDisk().GetInt(PreConsts.SAVE_MUCSIC));
        // A refused play adds nothing to the list, so an equal count before and after the call
        // proves the refusal.
        var plays = Audio(game).Plays.Count;
        SoundManager.instance.PlayMusicInHome(SoundManager.instance.homeMusic, 0.35f);
        Assert.Equal(plays, Audio(game).Plays.Count);

        game.Tap(menu.btnMusicOn);
        Assert.False(home.mute);
        Assert.True(home.isPlaying);
        Assert.Equal(0.35f, home.volume, 3);
        Assert.False(menu.btnMusic.activeSelf);
        Assert.Equal(0, game.StoreOnDisk().GetInt(PreConsts.SAVE_MUCSIC));
    }

    [Fact]
    public void Sound_off_refuses_every_effect_from_then_on_and_is_stored()
    {
        using var game = TestGame.AtHome();
        var menu = Menu(game);
        var sound = SoundManager.instance!;
        game.Tap(menu.mainButton.gameObject);

        game.Tap(menu.btnSoundOn);
        Assert.True(menu.btnSound.activeSelf);
        // Counted before the gear is tapped, so a sound made by folding the menu would fail the
        // comparison just as the coin sound would.
        var plays = Audio(game).Plays.Count;
        game.Tap(menu.mainButton.gameObject);
        sound.PlaySound(sound.coinSound, 1f);
        Assert.Equal(plays, Audio(game).Plays.Count);
        Assert.Equal(1, game.StoreOnDisk().GetInt(PreConsts.SAVE_SOUND));

        // The menu was folded above, so it has to be opened again before the switch can be tapped.
        game.Tap(menu.mainButton.gameObject);
        game.Tap(menu.btnSoundOn);
        Assert.False(menu.btnSound.activeSelf);
        sound.PlaySound(sound.coinSound, 1f);
        Assert.True(Audio(game).Plays.Count > plays);
        Assert.Equal(0, game.StoreOnDisk().GetInt(PreConsts.SAVE_SOUND));
    }

    [Fact]
    public void Leaving_the_home_screen_with_the_menu_unfolded_folds_it_at_once()
    {
        using var game = TestGame.AtHome();
        var menu = Menu(game);
        game.Tap(menu.mainButton.gameObject);
        Assert.True(menu.isExpanded);

        game.Controller.PlayGame();
        // A single frame is allowed, so a fold that takes longer than that fails.
        game.Frame();

        Assert.False(menu.isExpanded);
        Assert.False(menu.btnSoundOn.activeSelf);
        Assert.False(menu.GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void With_music_off_at_launch_the_home_screen_is_silent_and_shows_the_mark()
    {
        // The switch is stored before the game starts, so this covers reading it at launch and not
        // the tap.
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.SAVE_MUCSIC, 1));
        var menu = Menu(game);
        Assert.False(SoundManager.instance!.audioMusicHome.isPlaying);
        Assert.True(menu.btnMusic.activeSelf);
        Assert.False(menu.btnSound.activeSelf);
    }
}
