/*
 * Checks widgets by reading component state (sprites, texts, rectangles, active flags) from a
 * running game's scene tree, with no picture compared. Each test starts its own game at the home
 * screen and reaches its widget through game.Screens, tapping btn_Skin first where the shop has to
 * be open. The confetti test is the one that goes on into a level, since it needs the level's win
 * effect and the panel's opening routine.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

/// <summary>Feedback that reads: confetti behind the win panel's card, spin buttons that say what they are, notices that read, locked cards that show their skin.</summary>
public sealed class FeedbackLayoutTests
{
    /// <summary>
    /// Lists the texts in the order the component search returns them, hidden ones included, so an
    /// expected list fixes both the wording and the order.
    /// </summary>
    private static List<string> Texts(SceneObject widget) => widget.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).ToList();

    [Fact]
    public void The_win_confetti_rains_in_a_layer_over_the_shade_and_behind_the_card_and_starts_again_as_the_panel_opens()
    {
        using var game = TestGame.AtHome();
        var win = game.Screens.Win;
        var children = win.transform.children.Select(c => c.gameObject).ToList();
        // Both searches give -1 when nothing matches. A missing layer fails the first assert; a
        // missing card fails the second, as no layer index of 0 or more is below -1.
        var layer = children.FindIndex(c => c.GetComponent<Image>()?.sprite == ScreenLayout.ConfettiLayer);
        var card = children.FindIndex(c => c.transform.Find("Title") is not null);
        Assert.True(layer >= 0, "the win panel has no confetti layer");
        Assert.True(layer < card, "the confetti layer is drawn over the card");
        Assert.False(children[layer].GetComponent<Image>()!.raycastTarget);

        game.Controller.PlayGame();
        game.Frame();
        var level = LevelManager.instance!;
        level.FXWin();
        game.Frame();
        var confetti = level.vfxWin.GetComponent<ParticleEffect>()!;
        // FXWin has already had its frame, so its own play is inside this count. The opening panel
        // must then add exactly one: 1 before means 2 after.
        var plays = confetti.PlayCount;
        game.RunFor(2f);
        game.Controller.StartRoutine(game.Screens.showWin());
        Assert.True(game.Game.RunUntil(() => win.activeInHierarchy, 60 * 4), "the win panel never opened");
        Assert.Equal(plays + 1, confetti.PlayCount);
        Assert.True(confetti.isPlaying);
    }

    [Fact]
    public void The_wheel_s_two_spin_buttons_say_which_is_free_and_which_a_video_pays_for()
    {
        using var game = TestGame.AtHome();
        var wheel = game.Screens.Panel_Spin.GetComponent<PickerWheel>()!;
        Assert.Equal(["FREE", "SPIN"], Texts(wheel.Spin.gameObject));
        Assert.Equal(["WATCH A VIDEO", "SPIN"], Texts(wheel.video.gameObject));
    }

    [Fact]
    public void A_notice_is_a_strip_in_the_panels_button_size_and_reads_in_full()
    {
        using var game = TestGame.AtHome();
        var shop = game.Screens.menuSkin.GetComponent<MenuSkin>()!;
        game.Tap(game.Engine.Find("btn_Skin")!);
        shop.btnBuy.GetComponent<Button>()!.Click();
        Assert.True(shop.notice!.IsShowing);
        var label = shop.notice.label;
        Assert.Equal("You need 2000 coins", label.text);
        Assert.True(label.fontSize >= 56f, $"a notice of {label.fontSize} does not read on a phone");
        Assert.True(label.shrinkToFit);
        // The pattern fails on a missing Image as well as on one with an alpha of 0.8 or less.
        Assert.True(label.GetComponent<Image>() is { color.W: > 0.8f }, "the notice has no strip under it");
        // Not over the buttons it speaks of.
        var a = label.rectTransform.GetRect();
        var b = shop.btnBuy.GetComponent<RectTransform>()!.GetRect();
        // The comparisons are strict, so edges that only touch do not overlap: a strip ending at x
        // 100 beside a button starting at x 100 gives 100 < 100, which is false.
        var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        Assert.False(overlap, "the notice covers the coin button");
    }

    [Fact]
    public void A_locked_card_shows_its_skin_s_silhouette_and_an_owned_one_its_picture()
    {
        using var game = TestGame.AtHome();
        game.Tap(game.Engine.Find("btn_Skin")!);
        var shop = game.Screens.menuSkin.GetComponent<MenuSkin>()!;
        var skins = GameManager.ins!.skins;
        var locked = shop.Card(1)!;
        Assert.True(locked.IsLocked);
        Assert.Equal(ItemSkin.SilhouetteOf(skins[1].avt), locked.silhouette!.sprite);
        Assert.True(locked.silhouette.gameObject.activeInHierarchy);
        // Comparing with another skin's silhouette rules out one shared shape standing in for them
        // all.
        Assert.NotEqual(ItemSkin.SilhouetteOf(skins[2].avt), locked.silhouette.sprite);

        var owned = shop.Card(0)!;
        Assert.False(owned.IsLocked);
        Assert.False(owned.silhouette!.gameObject.activeInHierarchy);
        Assert.True(owned.imgAvt.activeInHierarchy);
    }
}
