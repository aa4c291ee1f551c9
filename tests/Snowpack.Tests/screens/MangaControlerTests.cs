/*
 * Drives the home screen, the name editor, the result panels and the offers through a running
 * TestGame, then checks the visible panels, the stored values and the events sent. Each test
 * starts its own game with AtHome, optionally with a stored level or fixture maps, and acts by
 * tapping objects, typing, or calling a screen method directly. Stored values are checked in Prefs
 * straight after an action, but StoreOnDisk is read after one more frame. Panels with a delay are
 * checked just before and just after it ends.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class MangaControlerTests
{
    /// <summary>
    /// A fixed screen point that tests tap on the home screen before they open a result panel or
    /// the speed offer, so no button has to be looked up.
    /// </summary>
    private static Vector2 OpenScreen => new(540f, 1000f);

    [Fact]
    public void The_first_launch_shows_level_1_and_stores_and_shows_the_name_Player()
    {
        using var game = TestGame.AtHome();

        Assert.Equal("Level 1", game.Screens.level.text);
        Assert.Equal("Level 1", game.Screens.levelInGame.text);
        Assert.Equal("Player", game.Prefs.SAVENAME);
        Assert.Equal("Player", game.Screens.txtName.text);
        Assert.Equal("0", game.Screens.valueCoin.text);
        Assert.True(game.Screens.txtName.gameObject.activeInHierarchy);
        Assert.False(game.Screens.inputName.gameObject.activeSelf);
        Assert.True(game.Screens.PaneHome.activeInHierarchy);
        Assert.True(game.Screens.txt_TapToPlay.activeInHierarchy);
        // The loop passes the panel's name as the failure message, since a bare false would not
        // tell which of the six was showing.
        foreach (var hidden in new[] { game.Screens.Ingame, game.Screens.Win, game.Screens.Lose, game.Screens.popSpeed, game.Screens.Panel_Spin, game.Screens.menuSkin })
        {
            Assert.False(hidden.activeSelf, hidden.name + " should start hidden");
        }
        // The asserts above read values held in memory. The frame runs before the saved file is
        // read back.
        game.Frame();
        Assert.Equal("Player", game.StoreOnDisk().GetString(PreConsts.SAVE_NAME));
    }

    /// <summary>
    /// White space is cut from both ends but kept inside, so " Ann " gives "Ann" and "Ann Lee"
    /// stays whole. If nothing is left, the edit is dropped and the first-launch name "Player"
    /// remains.
    /// </summary>
    [Theory]
    [InlineData("   ", "Player")]
    [InlineData("", "Player")]
    [InlineData(" Ann ", "Ann")]
    [InlineData("Ann Lee", "Ann Lee")]
    [InlineData("Zoe   ", "Zoe")]
    public void A_name_typed_into_the_editor_is_stored_unless_it_is_empty_or_white_space(string typed, string expected)
    {
        using var game = TestGame.AtHome();
        game.Tap(game.Engine.Find("NameButton")!);
        Assert.True(game.Screens.inputName.isFocused);
        Assert.False(game.Screens.txtName.gameObject.activeSelf);
        // The stored name is shown as the placeholder, not as text in the field, so typing
        // replaces it instead of adding to it.
        Assert.Equal("Player", game.Screens.inputName.placeholder!.text);

        game.Engine.Input.Type(typed);
        game.PressKey(Key.Enter);

        Assert.Equal(expected, game.Prefs.SAVENAME);
        Assert.Equal(expected, game.Screens.txtName.text);
        Assert.True(game.Screens.txtName.gameObject.activeSelf);
        Assert.False(game.Screens.inputName.gameObject.activeSelf);
        // The label on the racer is a separate text from the one on the home screen and has to
        // follow the edit as well.
        Assert.Equal(expected, game.Controller.playerControler!.txtName.text);
    }

    /// <summary>
    /// The second edit must not build on the first: "Ann" then "Bo" gives "Bo", where a field that
    /// kept its text would give "AnnBo". A blank second edit leaves "Ann" stored.
    /// </summary>
    [Theory]
    [InlineData("   ", "Ann", "Ann")]
    [InlineData("Ann", "   ", "Ann")]
    [InlineData("Ann", "", "Ann")]
    [InlineData("Ann", "Bo", "Bo")]
    [InlineData(" Ann", " Bo ", "Bo")]
    public void Each_edit_opens_on_an_empty_field_over_the_stored_name_so_nothing_of_the_last_one_is_kept(string first, string second, string expected)
    {
        using var game = TestGame.AtHome();
        var field = game.Screens.inputName;
        foreach (var typed in new[] { first, second })
        {
            // Read on each pass because the placeholder changes: "Player" for the first edit, then
            // whatever the first edit left behind.
            var stored = game.Prefs.SAVENAME;
            game.Tap(game.Engine.Find("NameButton")!);
            Assert.True(field.isFocused);
            Assert.Equal("", field.text);
            Assert.Equal(stored, field.placeholder!.text);
            game.Engine.Input.Type(typed);
            game.PressKey(Key.Enter);
        }

        Assert.Equal(expected, game.Prefs.SAVENAME);
        Assert.Equal(expected, game.Screens.txtName.text);
        Assert.Equal(expected, game.Controller.playerControler!.txtName.text);
        game.Frame();
        Assert.Equal(expected, game.StoreOnDisk().GetString(PreConsts.SAVE_NAME));
    }

    /// <summary>
    /// The stored level counts from 0 and the event from 1. These rows pin a prefix of "00" for a
    /// one-digit number and "0" for a longer one, so stored level 99 gives "0100", not the "100" of
    /// a three-digit format.
    /// </summary>
    [Theory]
    [InlineData(0, "WIN_LEVEL_001", "LOSE_LEVEL_001")]
    [InlineData(8, "WIN_LEVEL_009", "LOSE_LEVEL_009")]
    [InlineData(9, "WIN_LEVEL_010", "LOSE_LEVEL_010")]
    [InlineData(99, "WIN_LEVEL_0100", "LOSE_LEVEL_0100")]
    public void The_result_panels_open_after_their_waits_and_send_the_level_event(int storedLevel, string winEvent, string loseEvent)
    {
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.LEVEL_L, storedLevel), TestGame.FixtureContent(2));
        game.Tap(OpenScreen);
        var caller = game.Controller;

        // The win panel is still closed after 2.4 seconds and open after 2.6, which pins the wait
        // from both sides.
        caller.StartRoutine(game.Screens.showWin());
        game.RunFor(2.4f);
        Assert.False(game.Screens.Win.activeSelf);
        game.RunFor(0.2f);
        Assert.True(game.Screens.Win.activeInHierarchy);
        Assert.True(game.Screens.Coin.activeInHierarchy);
        Assert.Equal(winEvent, game.Events.Last());
        // Opening the win panel sets LevelPlayers to 2 whatever the stored level is, and does not
        // itself advance LEVEL.
        Assert.Equal(2, game.Prefs.Store.GetInt(InfoPlayer.LevelPlayers));
        Assert.Equal(storedLevel, game.Prefs.LEVEL);

        // The win panel is closed by hand so that the lose panel can be checked in the same game.
        // Its wait is shorter, ending between 1.9 and 2.1 seconds.
        game.Screens.Win.SetActive(false);
        caller.StartRoutine(game.Screens.showLose());
        game.RunFor(1.9f);
        Assert.False(game.Screens.Lose.activeSelf);
        game.RunFor(0.2f);
        Assert.True(game.Screens.Lose.activeInHierarchy);
        Assert.Equal(RenderMode.ScreenSpaceCamera, game.Screens.GetComponent<Canvas>()!.renderMode);
        Assert.Equal(loseEvent, game.Events.Last());
    }

    [Fact]
    public void Home_after_a_loss_rebuilds_the_same_level_and_leaves_the_stored_level_alone()
    {
        // Levels are stored from 0, so 1 means the second level: the file "02-thin-ice.json" and
        // the label "Level 2".
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.LEVEL_L, 1));
        game.Tap(OpenScreen);
        var before = game.Controller.levelManager!;
        game.Controller.StartRoutine(game.Screens.showLose());
        game.RunFor(2.1f);
        Assert.True(game.Screens.Lose.activeInHierarchy);

        // The button is picked by its place in the hierarchy, the first one under Lose, so
        // reordering the panel's buttons would make this tap press another.
        game.Tap(game.Engine.Find("Lose")!.GetComponentsInChildren<Button>()[0].gameObject);

        var after = game.Controller.levelManager!;
        // A rebuild makes a new LevelManager from the same source file. The old object must be
        // destroyed too, and the root count at the end checks that no second level is left in the
        // scene.
        Assert.NotSame(before, after);
        Assert.True(before.gameObject.IsDestroyed);
        Assert.Equal(before.sourceFile, after.sourceFile);
        Assert.Equal("02-thin-ice.json", after.sourceFile);
        Assert.Equal(1, game.Prefs.LEVEL);
        Assert.False(GameManager.ins!.activeGame);
        Assert.False(game.Controller.inGame);
        Assert.True(game.Screens.PaneHome.activeInHierarchy);
        Assert.True(game.Screens.txt_TapToPlay.activeInHierarchy);
        Assert.False(game.Screens.Lose.activeSelf);
        Assert.False(game.Screens.Ingame.activeSelf);
        // The lose panel switches the canvas to camera space, as the result panel test shows, so
        // going home has to switch it back.
        Assert.Equal(RenderMode.ScreenSpaceOverlay, game.Screens.GetComponent<Canvas>()!.renderMode);
        Assert.Equal("Level 2", game.Screens.level.text);
        Assert.Equal(1, game.RootsWith<LevelManager>());
    }

    [Fact]
    public void The_speed_offer_stops_game_time_and_mutes_the_race_music_and_its_button_resumes_both()
    {
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1));
        game.Tap(OpenScreen);
        var music = SoundManager.instance!.audioMusicInGame;

        game.Screens.ShowPopSpeed();
        game.Frame();
        Assert.Equal(0f, game.Engine.Time.timeScale);
        Assert.True(music.mute);
        Assert.True(game.Screens.popSpeed.activeInHierarchy);

        game.Tap(game.Screens.popSpeed.GetComponentsInChildren<Button>()[0].gameObject);

        Assert.Equal(1f, game.Engine.Time.timeScale);
        Assert.False(music.mute);
        Assert.False(game.Screens.popSpeed.activeSelf);
    }

    [Fact]
    public void Every_overlay_has_a_button_out_and_the_wheel_and_shop_close_to_the_home_screen()
    {
        using var game = TestGame.AtHome();
        foreach (var panel in new[] { game.Screens.Win, game.Screens.Lose, game.Screens.popSpeed, game.Screens.Panel_Spin, game.Screens.menuSkin })
        {
            // The panels are hidden at this point, so inactive children have to be included or the
            // search would come back empty.
            Assert.NotEmpty(panel.GetComponentsInChildren<Button>(includeInactive: true));
        }
        var home = SoundManager.instance!.audioMusicHome;

        foreach (var (open, panel) in new[] { ("btn_Spin", game.Screens.Panel_Spin), ("btn_Skin", game.Screens.menuSkin) })
        {
            game.Tap(game.Engine.Find(open)!);
            Assert.True(panel.activeInHierarchy);
            Assert.Equal(0f, home.volume);
            // Closes the panel with the last button in its hierarchy order, which has to remain
            // the way out for this test to work.
            game.Tap(panel.GetComponentsInChildren<Button>()[^1].gameObject);
            Assert.False(panel.activeSelf);
            // The home music is silenced through its volume, not its mute flag, so closing the
            // panel has to put 0.35 back.
            Assert.Equal(0.35f, home.volume, 3);
            Assert.True(game.Screens.PaneHome.activeInHierarchy);
        }
    }

    [Fact]
    public void The_bigger_ball_offer_without_a_rewarded_video_leaves_the_home_screen_as_it_was()
    {
        // AtHome is called without an ads setting here, and the ten frames give a late reward or a
        // started run time to show.
        using var game = TestGame.AtHome();
        var size = SnowBall.instance!.Size;
        game.Tap(game.Engine.Find("btn_10Size")!);
        game.Frames(10);
        Assert.Equal(size, SnowBall.instance.Size);
        Assert.True(game.Screens.PaneHome.activeInHierarchy);
        Assert.False(GameManager.ins!.activeGame);
    }

    /// <summary>
    /// Growing by half means adding 0.5, not 50 percent: 2.9 becomes 3.4, and the ball's scale
    /// gains 0.5 on each axis. The limit is exclusive, so at exactly 3.0 nothing grows and no run
    /// starts.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 3.4f, true)]
    [InlineData(3.0f, 3.0f, false)]
    public void A_rewarded_bigger_ball_grows_by_half_and_starts_the_run_only_below_size_3(float size, float after, bool starts)
    {
        using var game = TestGame.AtHome();
        var ball = SnowBall.instance!;
        ball.Size = size;
        var scale = ball.transform.localScale;

        // Called directly with true, the rewarded outcome, so no video has to play.
        game.Screens.btn_10Size(true);

        Assert.Equal(after, ball.Size, 4);
        Assert.Equal(starts, GameManager.ins!.activeGame);
        Assert.Equal(starts ? scale + new Vector3(0.5f) : scale, ball.transform.localScale);
    }
}
