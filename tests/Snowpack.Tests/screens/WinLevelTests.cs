/*
 * Drives the win panel of a whole simulated game and checks what its two rewards pay, what a claim
 * locks and when the level moves on. Every test starts from AtWinPanel, which plays a fresh game
 * up to the open panel, then claims a reward or moves the bar, lets game time pass and reads
 * coins, level, sounds and screens. Timing carries much of the meaning: after a base claim the
 * coins land just past two seconds and the level advances about two seconds later. The bar tests
 * check that MultiplierBar and spinUI agree on the amount offered.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class WinLevelTests
{
    /// <summary>The shipped game at its win panel, as after a finish (no interstitial in "nofill").</summary>
    private static TestGame AtWinPanel(string ads = "nofill")
    {
        var game = TestGame.AtHome(ads: ads);
        game.Controller.PlayGame();
        // The panel comes up only as the routine is stepped by frames, so the helper waits for it
        // and fails the test at once if the limit of 300 runs out first.
        game.Controller.StartRoutine(game.Screens.showWin());
        Assert.True(game.Game.RunUntil(() => game.Screens.Win.activeInHierarchy, 60 * 5));
        return game;
    }

    private static WinLevel Panel(TestGame game) => game.Screens.Win.GetComponent<WinLevel>()!;

    /// <summary>
    /// Calls Click on the component with no pointer position or hit test here, so a test can press
    /// a button even while something covers it.
    /// </summary>
    private static void Press(SceneObject button) => button.GetComponent<Button>()!.Click();

    private static int Plays(TestGame game, AudioClip clip) => ((RecordingAudioBackend)game.Engine.Audio).PlaysOf(clip.name).Count;

    [Fact]
    public void The_win_panel_shows_both_rewards_and_runs_its_bar()
    {
        using var game = AtWinPanel();
        var win = Panel(game);

        Assert.True(win.BtnGet100.activeInHierarchy);
        Assert.True(win.BtnWatchCoin.activeInHierarchy);
        game.RunFor(0.5f);
        Assert.True(win.spinUI!.animator.enabled);
        Assert.True(win.spinUI.coin > 0);
        Assert.StartsWith("GET ", win.spinUI.txtXCoin!.text);
    }

    [Fact]
    public void The_base_reward_flies_coins_pays_200_once_at_2_1_s_and_advances_the_level_once()
    {
        using var game = AtWinPanel();
        var win = Panel(game);
        var coinFly = EventAniMoney.instance!;
        var sound = SoundManager.instance!;
        // Taken before the press, so the later subtraction counts only plays caused by this claim.
        var collects = Plays(game, sound.collectCoinSound);

        Press(win.BtnGet100);
        Assert.True(coinFly.lockMoney.activeSelf);
        var getCentre = win.BtnGet100.GetComponent<RectTransform>()!.GetRect().Center;
        // IsType accepts only the exact type, so this fails if the button is still the topmost
        // thing at its own centre. During the flight a plain image must take the pointer instead.
        Assert.IsType<Image>(game.Engine.Ui.HitTest(getCentre));
        // Stops just short of the payout: nothing is paid at 2.05 s, and the further 0.1 s below
        // crosses the 2.1 s mark.
        game.RunFor(2.05f);
        Assert.Equal(0, game.Prefs.COIN);
        Assert.True(coinFly.lockMoney.activeSelf);
        // A second press, however it arrives, pays nothing more.
        Press(win.BtnGet100);
        Press(win.BtnWatchCoin);

        game.RunFor(0.1f);
        Assert.Equal(200, game.Prefs.COIN);
        Assert.Equal(1, Plays(game, sound.collectCoinSound) - collects);
        Assert.False(coinFly.lockMoney.activeSelf);
        Assert.All(Coins(coinFly), c => Assert.False(c.activeSelf));
        Assert.Equal(0, game.Prefs.LEVEL);
        // Pressed again in the gap between payout and level change, when the coin lock is already
        // off; the totals below must still be 200 coins and one level.
        Press(win.BtnGet100);

        game.RunFor(2f);
        Assert.Equal(1, game.Prefs.LEVEL);
        Assert.Equal(200, game.Prefs.COIN);
        Assert.False(game.Screens.Win.activeSelf);
        Assert.True(game.Screens.PaneHome.activeSelf);
        Assert.True(game.Screens.Panel_ShowLevel.activeSelf);
        Assert.False(game.Screens.Ingame.activeSelf);
        Assert.Equal("Level 2", game.Screens.level.text);
        // Extra time for a wrongly repeated advance to show itself; LEVEL counts from zero, so 1
        // here goes with the text "Level 2".
        game.RunFor(3f);
        Assert.Equal(1, game.Prefs.LEVEL);
    }

    [Fact]
    public void A_watched_video_pays_what_the_bar_shows_and_freezes_it()
    {
        using var game = AtWinPanel(ads: "fill");
        var win = Panel(game);
        var spin = win.spinUI!;
        var bar = spin.gameObject.GetComponent<MultiplierBar>()!;
        game.RunFor(2f);

        Press(win.BtnWatchCoin);
        Assert.True(game.Game.RunUntil(() => !game.Screens.Win.activeSelf, 60 * 10));

        Assert.False(spin.animator.enabled);
        Assert.Equal(bar.Shown * spin.x2Coin, spin.coin);
        // Coins began at zero, so equality shows the multiplied amount replaces the base reward
        // and is not added to it.
        Assert.Equal(spin.coin, game.Prefs.COIN);
        Assert.Equal("GET " + spin.coin, spin.txtXCoin!.text);
        Assert.Equal(1, game.Prefs.LEVEL);
        Assert.True(game.Screens.PaneHome.activeSelf);
        var frozen = bar.Position;
        game.RunFor(1f);
        Assert.Equal(frozen, bar.Position);
    }

    [Fact]
    public void A_video_that_cannot_be_shown_leaves_the_panel_its_buttons_and_the_base_reward()
    {
        using var game = AtWinPanel(ads: "nofill");
        var win = Panel(game);
        var bar = win.spinUI!.gameObject.GetComponent<MultiplierBar>()!;

        Press(win.BtnWatchCoin);
        game.RunFor(0.5f);

        Assert.True(game.Screens.Win.activeSelf);
        Assert.True(win.BtnGet100.activeSelf);
        Assert.True(win.BtnWatchCoin.activeSelf);
        Assert.True(win.spinUI.animator.enabled);
        // Two positions a short time apart must differ, which proves the bar really moves; an
        // enabled animator alone would not show that.
        var p = bar.Position;
        game.RunFor(0.2f);
        Assert.NotEqual(p, bar.Position);
        Assert.Equal(0, game.Prefs.COIN);

        Press(win.BtnGet100);
        // Long enough for the whole base claim: payout at about 2.1 s, then the level change
        // before 4.2 s.
        game.RunFor(4.2f);
        Assert.Equal(200, game.Prefs.COIN);
        Assert.Equal(1, game.Prefs.LEVEL);
    }

    [Fact]
    public void Claimed_buttons_look_claimed_take_no_tap_and_the_bar_stops_until_the_next_showing()
    {
        using var game = AtWinPanel();
        var win = Panel(game);
        var bar = win.spinUI!.gameObject.GetComponent<MultiplierBar>()!;
        game.RunFor(0.3f);

        game.Tap(win.BtnGet100);
        Assert.True(win.Claimed);
        // Past the coin flight: the panel is still up for two seconds.
        game.RunFor(2.3f);
        Assert.True(game.Screens.Win.activeSelf);
        foreach (var obj in new[] { win.BtnGet100, win.BtnWatchCoin })
        {
            var button = obj.GetComponent<Button>()!;
            Assert.True(obj.activeInHierarchy);
            Assert.False(button.interactable);
            // A disabled button must also stop being the hit target, so the interactable flag and
            // the pointer result are checked separately.
            Assert.NotSame(button, game.Engine.Ui.HitTest(obj.GetComponent<RectTransform>()!.GetRect().Center));
        }
        Assert.False(win.spinUI.animator.enabled);
        var p = bar.Position;
        game.RunFor(0.5f);
        Assert.Equal(p, bar.Position);

        // The next win shows live buttons and a running bar again.
        game.RunFor(2f);
        Assert.False(game.Screens.Win.activeSelf);
        game.Controller.PlayGame();
        game.Controller.StartRoutine(game.Screens.showWin());
        Assert.True(game.Game.RunUntil(() => game.Screens.Win.activeInHierarchy, 60 * 5));
        // The same WinLevel component serves the second showing, so the claimed state has to be
        // undone each time the panel opens.
        Assert.True(win.BtnGet100.GetComponent<Button>()!.interactable);
        Assert.True(win.BtnWatchCoin.GetComponent<Button>()!.interactable);
        Assert.True(win.spinUI.animator.enabled);
    }

    [Fact]
    public void A_multiplied_reward_before_the_bar_ever_reported_pays_nothing_and_still_advances()
    {
        using var game = AtWinPanel();
        var win = Panel(game);
        win.spinUI!.coin = 0;

        // No frame runs between this call and the asserts, so both the zero payment and the level
        // change must happen inside TakeGift.
        win.TakeGift(true);

        Assert.Equal(0, game.Prefs.COIN);
        Assert.Equal(1, game.Prefs.LEVEL);
    }

    [Theory]
    [InlineData(3, 200, "GET 600")]
    [InlineData(5, 200, "GET 1000")]
    [InlineData(2, 150, "GET 300")]
    public void The_bar_offers_its_multiplier_times_the_base(int claim, int x2Coin, string label)
    {
        using var game = AtWinPanel();
        var spin = Panel(game).spinUI!;
        spin.x2Coin = x2Coin;

        // Asserted without running a frame, because the moving bar could report another zone and
        // overwrite the amount.
        spin.GetX(claim);

        Assert.Equal(claim * x2Coin, spin.coin);
        Assert.Equal(label, spin.txtXCoin!.text);
    }

    [Fact]
    public void The_bar_reports_each_zone_the_indicator_enters_and_stops_when_its_animator_is_off()
    {
        using var game = AtWinPanel();
        var spin = Panel(game).spinUI!;
        var bar = spin.gameObject.GetComponent<MultiplierBar>()!;
        var seen = new HashSet<int>();
        for (var i = 0; i < 90; i++)
        {
            game.Frame();
            // Dividing by the base gives back the multiplier, for example 600 / 200 = 3. An amount
            // still at zero would add 0 to the set and fail the comparison below.
            seen.Add(spin.coin / spin.x2Coin);
            Assert.Equal(bar.Shown * spin.x2Coin, spin.coin);
        }
        Assert.Equal(new HashSet<int> { 2, 3, 4, 5 }, seen);

        spin.animator.enabled = false;
        var p = bar.Position;
        var coin = spin.coin;
        game.RunFor(1f);
        Assert.Equal(p, bar.Position);
        Assert.Equal(coin, spin.coin);
    }

    private static List<SceneObject> Coins(EventAniMoney fly)
    {
        var list = new List<SceneObject>();
        for (var i = 0; i < fly.parentMoney.transform.childCount; i++)
        {
            list.Add(fly.parentMoney.transform.GetChild(i).gameObject);
        }
        return list;
    }
}
