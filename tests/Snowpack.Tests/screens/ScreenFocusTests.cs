/*
 * Checks that the menus can be worked by keyboard and gamepad through the engine's UiNavigator.
 * Key and Pad send one press and run frames, and FocusedName tells where the focus rests. When no
 * focus is showing, the first press reveals it without moving or pressing anything, so many tests
 * begin with an extra press. An open panel becomes the navigator's layer and keeps the focus
 * inside it, while a race, a full-screen ad or a sign-in overlay switches the focus off.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class ScreenFocusTests
{
    private static UiNavigator Nav(TestGame game) => game.Engine.Ui.Navigator;

    /// <summary>
    /// Null when nothing has the focus, so comparing it with a name fails instead of throwing.
    /// </summary>
    private static string? FocusedName(TestGame game) => Nav(game).Focused?.gameObject.name;

    /// <summary>
    /// Runs one frame with the button down and one with it up, so two calls in a row are two
    /// separate presses.
    /// </summary>
    private static void Pad(TestGame game, PadButton button)
    {
        game.Engine.Input.SetPadButton(button, true);
        game.Frame();
        game.Engine.Input.SetPadButton(button, false);
        game.Frame();
    }

    /// <summary>
    /// This method shares its name with the Key enum, so inside this class the enum's values have
    /// to be written in full as Snowpack.Platform.Key.
    /// </summary>
    private static void Key(TestGame game, Key key)
    {
        game.PressKey(key);
        game.Frame();
    }

    /// <summary>Moves the focus with the keyboard until it rests on <paramref name="name"/>.</summary>
    private static void FocusOn(TestGame game, string name, Key key)
    {
        // Presses nothing if the focus is already there, and gives up after 12 presses so that an
        // unreachable name fails the assert instead of looping forever.
        for (var i = 0; i < 12 && FocusedName(game) != name; i++)
        {
            Key(game, key);
        }
        Assert.Equal(name, FocusedName(game));
    }

    [Fact]
    public void The_keyboard_walks_the_home_screen_opens_the_wheel_and_Esc_brings_it_back()
    {
        using var game = TestGame.AtHome();
        Assert.False(Nav(game).Visible);

        // The first key shows the focus where the home screen starts it; the next ones move it.
        Key(game, Snowpack.Platform.Key.Down);
        Assert.True(Nav(game).Visible);
        Assert.Equal("txt_TapToPlay", FocusedName(game));
        // Nothing lies below txt_TapToPlay, so another Down leaves the focus in place and does not
        // wrap round to the top.
        Key(game, Snowpack.Platform.Key.Down);
        Assert.Equal("txt_TapToPlay", FocusedName(game));

        Key(game, Snowpack.Platform.Key.Up);
        Assert.Equal("btn_Skin", FocusedName(game));
        Key(game, Snowpack.Platform.Key.Left);
        Assert.Equal("btn_Spin", FocusedName(game));

        Key(game, Snowpack.Platform.Key.Enter);
        Assert.True(game.Screens.Panel_Spin.activeInHierarchy);
        Assert.Same(game.Screens.Panel_Spin.GetComponent<UiLayer>(), Nav(game).Layer);

        // Focus keeps to the wheel: Tab cycles through its buttons only.
        var seen = new HashSet<string>();
        // Six presses go round the three buttons twice. Comparing whole sets fails both when a
        // button is missed and when the focus slips out to the home screen behind.
        for (var i = 0; i < 6; i++)
        {
            Key(game, Snowpack.Platform.Key.Tab);
            seen.Add(FocusedName(game)!);
        }
        Assert.Equal(new HashSet<string> { "Spin", "video", "btnExit" }, seen);

        Key(game, Snowpack.Platform.Key.Escape);
        Assert.False(game.Screens.Panel_Spin.activeSelf);
        Assert.True(game.Screens.PaneHome.activeInHierarchy);
        Assert.False(GameManager.ins!.activeGame);
    }

    [Fact]
    public void A_gamepad_opens_the_shop_wears_an_owned_skin_and_B_closes_it()
    {
        using var game = TestGame.AtHome();
        // Writes skin 1 to the save file before the shop is opened, so that the shop has a second
        // owned card to move to.
        new SkinSaveFile(Path.Combine(game.DataDir, PreConsts.SaveSkinFileName), new Log()).SaveSkin(1);

        // The first Up shows the focus on txt_TapToPlay and the second moves it to btn_Skin.
        Pad(game, PadButton.Up);
        Pad(game, PadButton.Up);
        Assert.Equal("btn_Skin", FocusedName(game));
        Pad(game, PadButton.A);
        Assert.True(game.Screens.menuSkin.activeInHierarchy);
        var shop = game.Screens.menuSkin.GetComponent<MenuSkin>()!;

        // From the coin unlock, up into the cards, then across to skin 1's card.
        Pad(game, PadButton.A);
        Assert.Equal("btnBuy", FocusedName(game));
        // The A press only showed the focus on btnBuy. Had it pressed the button as well, the
        // unlock would be spinning.
        Assert.False(shop.spining);
        for (var i = 0; i < 4 && Nav(game).Focused?.GetComponent<ItemSkin>() is null; i++)
        {
            Pad(game, PadButton.Up);
        }
        // Only owned cards take focus: the two of them, side by side.
        var card = Nav(game).Focused!.GetComponent<ItemSkin>()!;
        // Which owned card gets the focus first is left open. The ids are 0 and 1, so 1 - card.id
        // names the other one.
        Pad(game, card.id == 0 ? PadButton.Right : PadButton.Left);
        Assert.Equal(1 - card.id, Nav(game).Focused!.GetComponent<ItemSkin>()!.id);
        // Starting on card 1, the step above went left to card 0, so one step right returns to
        // card 1. Either way the focus ends on card 1.
        if (card.id == 1)
        {
            Pad(game, PadButton.Right);
        }
        Assert.Equal(1, Nav(game).Focused!.GetComponent<ItemSkin>()!.id);
        Pad(game, PadButton.A);
        Assert.Equal(1, game.Prefs.SKINCURRENT);

        Pad(game, PadButton.B);
        Assert.False(game.Screens.menuSkin.activeSelf);
        Assert.True(game.Screens.PaneHome.activeInHierarchy);
    }

    [Fact]
    public void The_stick_steps_the_focus_once_then_repeats_while_held()
    {
        using var game = TestGame.AtHome();
        var input = game.Engine.Input;
        Key(game, Snowpack.Platform.Key.Up);
        Key(game, Snowpack.Platform.Key.Up);
        Assert.Equal("btn_Skin", FocusedName(game));

        input.SetPadStick(new Vector2(1f, 0f));
        game.Frame();
        Assert.Equal("btn_10Size", FocusedName(game));
        // Swinging the stick straight to the other side counts as a new push and steps at once,
        // with no return to the centre.
        input.SetPadStick(new Vector2(-1f, 0f));
        game.Frame();
        Assert.Equal("btn_Skin", FocusedName(game));
        // A held stick waits before it repeats: no second step after 0.3 seconds, but one by 0.5.
        game.RunFor(0.3f);
        Assert.Equal("btn_Skin", FocusedName(game));
        game.RunFor(0.2f);
        Assert.Equal("btn_Spin", FocusedName(game));
        input.SetPadStick(Vector2.Zero);
        game.Frame();
    }

    [Fact]
    public void The_settings_fold_out_from_the_gear_keep_the_focus_and_fold_away_with_B()
    {
        using var game = TestGame.AtHome();
        var menu = game.Engine.Find("SettingsMenu")!.GetComponent<SettingsMenu>()!;
        Key(game, Snowpack.Platform.Key.Down);
        FocusOn(game, "btnSettings", Snowpack.Platform.Key.Tab);

        Pad(game, PadButton.A);
        Assert.True(menu.isExpanded);
        // The unfolded menu becomes its own layer, so the Down presses move among the settings and
        // not over the home screen.
        Assert.Same(menu.GetComponent<UiLayer>(), Nav(game).Layer);
        Pad(game, PadButton.Down);
        Pad(game, PadButton.Down);
        Assert.Equal("btnMusicOn", FocusedName(game));
        Pad(game, PadButton.A);
        // A stored 1 means the music is off, which is why the home music must be muted now.
        Assert.Equal(1, game.Prefs.SAVEMUCSIC);
        Assert.True(SoundManager.instance!.audioMusicHome.mute);

        Pad(game, PadButton.B);
        Assert.False(menu.isExpanded);
        Assert.False(menu.btnMusicOn.activeSelf);
        Assert.True(game.Screens.PaneHome.activeInHierarchy);
    }

    [Fact]
    public void In_a_race_the_arrows_and_the_stick_steer_and_no_focus_shows()
    {
        using var game = TestGame.AtHome();
        // Down shows the focus on txt_TapToPlay and Enter presses it, which starts the race
        // without a tap.
        Key(game, Snowpack.Platform.Key.Down);
        Key(game, Snowpack.Platform.Key.Enter);
        Assert.True(game.Controller.inGame);
        game.Frame();

        // The stick's value has to reach the joystick unchanged while the navigator ignores it.
        // Otherwise steering would also move a focus around the race screen.
        game.Engine.Input.SetPadStick(new Vector2(0.8f, 0f));
        game.Frames(3);
        Assert.Equal(0.8f, game.Screens.joystick.Horizontal, 3);
        Assert.False(Nav(game).Visible);
        Assert.Null(Nav(game).Focused);
        game.Engine.Input.SetPadStick(Vector2.Zero);
        game.Frame();
        Assert.Equal(0f, game.Screens.joystick.Horizontal);
    }

    [Fact]
    public void Under_a_full_screen_ad_the_keys_and_the_gamepad_leave_the_game_alone()
    {
        using var game = TestGame.AtHome(ads: "fill");
        var network = (SimulatedAdNetwork)game.Engine.Services.Get<IAdNetwork>()!;
        Assert.True(game.Game.RunUntil(() => network.CurrentAd is not null, 600), "the launch ad did not show");

        // Without the ad, Down would show the focus on txt_TapToPlay and A would start a race, so
        // the checks below fail if a press gets through.
        Key(game, Snowpack.Platform.Key.Down);
        Pad(game, PadButton.A);
        Key(game, Snowpack.Platform.Key.Enter);

        Assert.False(Nav(game).Visible);
        Assert.False(game.Controller.inGame);
        Assert.False(game.Screens.Panel_Spin.activeSelf);
    }

    [Fact]
    public void An_overlay_installed_while_the_game_runs_holds_the_focus_until_it_goes()
    {
        using var game = TestGame.AtHome();
        Key(game, Snowpack.Platform.Key.Down);
        Assert.Equal("txt_TapToPlay", FocusedName(game));
        // Kept so that it can be put back later. It may be null when no ad overlay is installed.
        var ads = game.Engine.Services.Get<IAdOverlay>();

        // Put in after the focus has been working: it is heard from the next frame on.
        var cover = new Cover { Ad = new ShownAd(AdKind.Interstitial, 5f, 5f, false, false) };
        game.Engine.Services.Set<IAdOverlay>(cover);
        Key(game, Snowpack.Platform.Key.Up);
        Assert.False(Nav(game).Visible);

        // An empty Cover takes the ad away, so that the sign-in overlay alone is what hides the
        // focus in the next check.
        game.Engine.Services.Set<IAdOverlay>(new Cover());
        var signIn = new Cover { SignIn = true };
        game.Engine.Services.Set<ISignInOverlay>(signIn);
        Key(game, Snowpack.Platform.Key.Up);
        Assert.False(Nav(game).Visible);

        // Both gone: the keys move the focus again.
        signIn.SignIn = false;
        // With nothing to put back, the empty Cover stays installed. It shows no ad, so it does
        // not block the keys.
        if (ads is not null)
        {
            game.Engine.Services.Set(ads);
        }
        // Down shows the focus on txt_TapToPlay again, and Up then moves it to btn_Skin.
        Key(game, Snowpack.Platform.Key.Down);
        Key(game, Snowpack.Platform.Key.Up);
        Assert.True(Nav(game).Visible);
        Assert.Equal("btn_Skin", FocusedName(game));
    }

    /// <summary>
    /// Stands in for both overlays. Its fields can be changed while the game runs, and a new one
    /// shows neither an ad nor a sign-in. Closing or clicking an ad does nothing here, and either
    /// answer to the sign-in hides it.
    /// </summary>
    private sealed class Cover : IAdOverlay, ISignInOverlay
    {
        public ShownAd? Ad;
        public bool SignIn;

        public ShownAd? CurrentAd => Ad;

        public bool BannerVisible => false;

        public BannerPosition BannerPosition => BannerPosition.BOTTOM;

        public bool SignInVisible => SignIn;

        public bool CloseCurrentAd() => false;

        public bool ClickCurrentAd() => false;

        public bool ClickBanner() => false;

        public void AnswerSignIn(bool signIn) => SignIn = false;
    }

    [Fact]
    public void A_gamepad_alone_plays_a_race_from_the_home_screen_to_the_next_level()
    {
        using var game = TestGame.AtHome();
        var input = game.Engine.Input;

        // The first A shows the focus and the second presses it, and the win panel further down
        // needs the same two presses.
        Pad(game, PadButton.A);
        Assert.Equal("txt_TapToPlay", FocusedName(game));
        Pad(game, PadButton.A);
        Assert.True(game.Controller.inGame);

        // Level 1 is won by holding forward.
        input.SetPadStick(new Vector2(0f, 1f));
        Assert.True(game.Game.RunUntil(() => game.Screens.Win.activeInHierarchy, 60 * 90), "the race was not won");
        input.SetPadStick(Vector2.Zero);
        game.RunFor(1f);

        Pad(game, PadButton.A);
        Assert.Equal("BtnGet100", FocusedName(game));
        Pad(game, PadButton.A);
        // Both conditions are needed, since the home screen could become active while the win
        // panel is still open.
        Assert.True(game.Game.RunUntil(() => game.Screens.PaneHome.activeInHierarchy && !game.Screens.Win.activeInHierarchy, 60 * 10));
        Assert.Equal(1, game.Prefs.LEVEL);
        Assert.Equal(200, game.Prefs.COIN);
    }

    [Fact]
    public void Enter_that_ends_a_name_edit_presses_nothing_else()
    {
        using var game = TestGame.AtHome();
        game.Tap(game.Engine.Find("NameButton")!);
        game.Engine.Input.Type("Ann");
        // This Enter belongs to the name field. If it also reached the navigator, it would make
        // the focus visible or start a race, and both are checked.
        Key(game, Snowpack.Platform.Key.Enter);

        Assert.Equal("Ann", game.Prefs.SAVENAME);
        Assert.False(game.Controller.inGame);
        Assert.False(Nav(game).Visible);
    }
}
