/*
 * Plays whole games through TestGame, with taps, key presses and frames, then reads the outcome
 * from the controller, the screens, the stored values, the recorded events and the log. The level,
 * player, game and sound managers are reached through static fields, so each test disposes its
 * game when it ends. A test that needs a certain stored level writes it through the callback given
 * to AtHome.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Race;

public sealed class GameControllerTests
{
    /// <summary>
    /// A tap here on the home screen starts a run.
    /// </summary>
    private static Vector2 OpenScreen => new(540f, 1000f);

    [Fact]
    public void Building_twice_in_a_row_leaves_one_level_and_one_player()
    {
        using var game = TestGame.AtHome();
        game.Controller.CreateMap();
        // No frame passes between the two builds, so the second must replace a level that has only
        // just been made. The roots are counted after a frame, and the references must then all
        // point at the survivors.
        game.Controller.CreateMap();
        game.Frame();

        Assert.Equal(1, game.RootsWith<LevelManager>());
        Assert.Equal(1, game.RootsWith<PlayerControler>());
        Assert.Same(LevelManager.instance, game.Controller.levelManager);
        Assert.Same(PlayerControler.ins, game.Controller.playerControler);
        Assert.Same(game.Controller.joystick, game.Controller.playerControler!._joystick);
        Assert.Same(game.Controller.playerControler.transform, game.Controller.cam1.Follow);
    }

    /// <summary>
    /// With five templates, numbered 0 to 4, a stored level of 4 is the last with its own. For 5
    /// and 12 the expected -1 means that any template may come.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, -1)]
    [InlineData(12, -1)]
    public void The_stored_level_picks_its_template_and_past_the_last_one_a_random_one_at_every_build(int storedLevel, int expectedTemplate)
    {
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.LEVEL_L, storedLevel), TestGame.FixtureContent(5));
        var built = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            game.Controller.CreateMap();
            built.Add(game.Controller.levelManager!.sourceFile);
            game.Frame();
        }

        if (expectedTemplate >= 0)
        {
            Assert.All(built, b => Assert.Equal($"fixture-{expectedTemplate}.json", b));
        }
        else
        {
            Assert.All(built, b => Assert.Matches("^fixture-[0-4]\\.json$", b));
            // If the five templates are equally likely, 30 draws showing fewer than three of them
            // has a chance of about 1 in 10^11, so a failure here points to the choice and not to
            // bad luck.
            Assert.True(built.Distinct().Count() >= 3, "30 builds past the last template drew fewer than 3 different templates: " + string.Join(", ", built));
        }
        // The label counts from one and follows the stored level, not the template: 12 shows
        // "Level 13" whichever template was drawn.
        var shown = "Level " + (storedLevel + 1);
        Assert.Equal(shown, game.Screens.level.text);
        game.Tap(OpenScreen);
        Assert.Equal(shown, game.Screens.levelInGame.text);
    }

    [Fact]
    public void A_level_counts_as_started_once_and_as_played_on_every_later_run()
    {
        using var game = TestGame.AtHome();

        game.Tap(OpenScreen);
        Assert.Equal(["START_LEVEL_001"], game.Events);
        Assert.Equal(1, game.Prefs.STARTLEVEL);
        Assert.True(GameManager.ins!.activeGame);
        Assert.True(game.Controller.inGame);

        // Leaving a run takes two taps, Home and then Leave.
        game.Tap(game.Engine.Find("btn_Home")!);
        game.Tap(game.Engine.Find("btn_Leave")!);
        Assert.False(GameManager.ins!.activeGame);
        game.Tap(OpenScreen);
        Assert.Equal(["START_LEVEL_001", "PLAY_LEVEL_001"], game.Events);
        // The stored level is still 0 and its start was already counted, so the second run is
        // reported as played and the count stays at 1.
        Assert.Equal(1, game.Prefs.STARTLEVEL);

        game.Tap(game.Engine.Find("btn_Home")!);
        game.Tap(game.Engine.Find("btn_Leave")!);
        // This key raises the stored level from 0 to 1 while the label still reads "Level 1". The
        // next run must go by the stored value, so it is reported as a start of level 002.
        game.PressKey(Key.I);
        Assert.Equal(1, game.Prefs.LEVEL);
        Assert.Equal("Level 1", game.Screens.level.text);
        game.Tap(OpenScreen);
        Assert.Equal(["START_LEVEL_001", "PLAY_LEVEL_001", "START_LEVEL_002"], game.Events);
        Assert.Equal(2, game.Prefs.STARTLEVEL);

        game.Frame();
        var disk = game.StoreOnDisk();
        Assert.Equal(2, disk.GetInt(PreConsts.START_LEVEL_));
        Assert.Equal(1, disk.GetInt(PreConsts.LEVEL_L));
    }

    [Fact]
    public void The_run_start_switches_the_screens_and_the_music()
    {
        using var game = TestGame.AtHome();
        var audio = (RecordingAudioBackend)game.Engine.Audio;
        audio.Clear();
        // Set to the other mode first, so that finding the overlay mode later proves the run start
        // switched it. Clearing the audio record does the same for the click.
        game.Screens.SetRenderMode(RenderMode.ScreenSpaceCamera);

        game.Tap(OpenScreen);

        Assert.False(game.Screens.PaneHome.activeSelf);
        Assert.False(game.Screens.Panel_ShowLevel.activeSelf);
        Assert.False(game.Screens.txt_TapToPlay.activeSelf);
        // Checked through the hierarchy because a panel shows only when its parents are active
        // too; for hiding, its own flag is enough.
        Assert.True(game.Screens.Ingame.activeInHierarchy);
        Assert.True(game.Screens.joystick.gameObject.activeInHierarchy);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, game.Screens.GetComponent<Canvas>()!.renderMode);
        var sound = SoundManager.instance!;
        Assert.Contains(audio.Sounding(sound.audioMusicInGame), v => v.Clip == sound.ingameMusic.name && Math.Abs(v.Volume - 0.35f) < 1e-6f);
        Assert.Contains(audio.Plays, p => p.Clip == sound.clickSound.name);
    }

    [Fact]
    public void Debug_key_O_logs_the_stored_level()
    {
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.LEVEL_L, 2), TestGame.FixtureContent(3));
        game.PressKey(Key.O);
        // The log gets the stored number itself, counted from zero, not the "Level 3" a player
        // would see.
        Assert.Contains(game.Engine.Log.Lines, l => l.Text == "2");
    }
}
