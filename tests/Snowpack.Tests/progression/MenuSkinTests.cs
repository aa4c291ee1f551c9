/*
 * Plays the skin shop through taps, keys and drags on a running game and checks the cards, the
 * coins, the worn skin and the save file. OpenShop starts the game, writes any owned skins before
 * home is reached, then opens the shop; the small helpers read the state back from the cards or
 * from disk. An unlock takes its coins, saves and wears the skin at once, and only then runs the
 * highlight, so many tests look both right after the tap and after the animation. Card ids 0 to 5
 * are on page 0 and the rest on page 1.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Progression;

public sealed class MenuSkinTests
{
    /// <summary>
    /// The common case: no ad can be filled and the game runs at 60 frames a second.
    /// </summary>
    private static TestGame OpenShop(Action<KeyValueStore>? stored = null, params int[] owned) => OpenShop(stored, "nofill", 1f / 60f, owned);

    private static TestGame OpenShop(Action<KeyValueStore>? stored, string ads, float frameSeconds, params int[] owned)
    {
        var game = TestGame.Start(stored, ads: ads, frameSeconds: frameSeconds);
        // With no ids given, no save file is written at all, which is how the tests get a fresh
        // install.
        if (owned.Length > 0)
        {
            var file = new SkinSaveFile(Path.Combine(game.DataDir, PreConsts.SaveSkinFileName), new Log());
            foreach (var id in owned)
            {
                // Saving a first id also brings in skin 0: opening with 7 and 9 gives 0, 7, 9 on
                // disk.
                file.SaveSkin(id);
            }
        }
        game.UntilHome();
        game.Tap(game.Engine.Find("btn_Skin")!);
        game.Frame();
        return game;
    }

    private static MenuSkin Shop(TestGame game) => game.Screens.menuSkin.GetComponent<MenuSkin>()!;

    /// <summary>
    /// Looks through the cards of all pages, so a marker left behind on another page shows up as a
    /// second id.
    /// </summary>
    private static int[] Marked(MenuSkin shop) => shop.pageSkins.SelectMany(p => p.itemSkin).Where(c => c.imgChoose.activeSelf).Select(c => c.id).ToArray();

    private static int[] Unlocked(MenuSkin shop) => shop.pageSkins.SelectMany(p => p.itemSkin).Where(c => !c.IsLocked).Select(c => c.id).ToArray();

    /// <summary>
    /// A new reader on each call takes the list from the file and not from what the shop remembers;
    /// without a file it is empty.
    /// </summary>
    private static List<int> SavedOnDisk(TestGame game) => new SkinSaveFile(Path.Combine(game.DataDir, PreConsts.SaveSkinFileName), new Log()).LoadSkin();

    /// <summary>
    /// 600 frames are 10 seconds at the usual rate. The longest unlock on a page of six, with five
    /// locked cards, takes about 2.4.
    /// </summary>
    private static void RunUnlock(TestGame game) => Assert.True(game.Game.RunUntil(() => !Shop(game).spining, 600), "the random unlock did not end");

    [Fact]
    public void A_fresh_install_shows_two_pages_with_only_skin_0_unlocked_and_worn_and_both_unlock_buttons()
    {
        using var game = OpenShop();
        var shop = Shop(game);

        Assert.Equal(6, shop.pageSkins[0].itemSkin.Count);
        Assert.Equal(GameManager.ins!.skins.Length - 6, shop.pageSkins[1].itemSkin.Count);
        Assert.True(GameManager.ins!.skins.Length >= 12);
        Assert.Equal([0], Unlocked(shop));
        Assert.Equal([0], Marked(shop));
        Assert.True(shop.btnBuy.activeInHierarchy);
        Assert.True(shop.btnRewards.activeInHierarchy);
        Assert.Equal(0, shop.pageNumber);
        Assert.Equal("dot-on", shop.pointPage[0].GetComponent<Image>()!.sprite);
        Assert.Equal("avatar-cherry", shop.pageSkins[0].itemSkin[0].avt.sprite);
    }

    [Theory]
    [InlineData(1999, false)]
    [InlineData(2000, true)]
    [InlineData(2500, true)]
    public void The_coin_unlock_needs_2000_and_spends_2000_when_it_runs(int coins, bool runs)
    {
        using var game = OpenShop(s => s.SetInt(PreConsts.COIN_N, coins));
        var shop = Shop(game);

        game.Tap(shop.btnBuy);

        Assert.Equal(runs, shop.spining);
        Assert.Equal(runs ? coins - 2000 : coins, game.Prefs.COIN);
        // Two entries are skin 0 and the one just won. After a refusal there is still no file,
        // hence zero.
        Assert.Equal(runs ? 2 : 0, SavedOnDisk(game).Count);
        if (!runs)
        {
            Assert.True(shop.notice!.IsShowing);
            Assert.Contains("2000", shop.notice.Last, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_won_skin_is_saved_worn_at_once_and_marked_once_the_highlight_lands()
    {
        using var game = OpenShop(s => s.SetInt(PreConsts.COIN_N, 2000));
        var shop = Shop(game);

        game.Tap(shop.btnBuy);
        var won = shop.LastWon;

        // Saved and worn before the animation.
        Assert.InRange(won, 1, 5);
        Assert.Equal([0, won], SavedOnDisk(game));
        Assert.Equal(won, game.Prefs.SKINCURRENT);
        var racer = PlayerControler.ins!;
        Assert.Equal(GameManager.ins!.skins[won].material, racer.skinnedMeshRenderer.material);
        // The material changes within the tap, but the hat is only checked after a frame has run.
        game.Frame();
        Assert.Equal(GameManager.ins!.skins[won].hat, racer.body!.GetComponent<SkinLook>()!.Shown!.hat);

        RunUnlock(game);
        Assert.Equal([won], Marked(shop));
        Assert.Equal(new[] { 0, won }.Order(), Unlocked(shop).Order());
        Assert.True(shop.Card(won)!.button.enabled);

        // Kept across a restart: the next launch wears it and the shop re-applies the save file.
        game.Frame();
        var store = game.StoreOnDisk();
        Assert.Equal(won, store.GetInt(PreConsts.SKIN_CURRENT));
        Assert.Equal(0, store.GetInt(PreConsts.COIN_N));
    }

    [Fact]
    public void The_random_unlock_draws_and_highlights_only_locked_cards_of_the_page_on_screen()
    {
        // Page 1 on screen with skins 7 and 9 already owned: only 6, 8, 10 and 11 can win.
        using var game = OpenShop(s => s.SetInt(PreConsts.COIN_N, 6000), 7, 9);
        var shop = Shop(game);
        shop.GoToPage(1);
        // Gives the page time to finish scrolling, because the draw goes by the page on screen.
        game.RunFor(1f);
        Assert.Equal(1, shop.pageNumber);
        Assert.Equal("dot-on", shop.pointPage[1].GetComponent<Image>()!.sprite);

        var won = new List<int>();
        for (var round = 0; round < 3; round++)
        {
            // Taken again each round, since the last win has left the pool: four candidates, then
            // three, then two.
            var locked = shop.Candidates(1).Select(c => c.id).ToHashSet();
            Assert.DoesNotContain(shop.Candidates(1), c => c.id < 6);
            game.Tap(shop.btnBuy);
            Assert.Contains(shop.LastWon, locked);
            var steps = 0;
            var highlighted = new HashSet<int>();
            // The cap of 600 frames stops a highlight that never ends from hanging the test.
            while (shop.spining && steps++ < 600)
            {
                if (shop.Highlighted is { } h)
                {
                    highlighted.Add(h.id);
                }
                game.Frame();
            }
            // The first argument is the allowed set, so this fails if the highlight ever rested on
            // a card that was not locked.
            Assert.Subset(locked, highlighted);
            won.Add(shop.LastWon);
        }

        Assert.All(won, id => Assert.InRange(id, 6, 11));
        Assert.Equal(3, won.Distinct().Count());
        Assert.Equal([0, 7, 9, .. won], SavedOnDisk(game));
        Assert.Equal([0], Unlocked(shop).Where(id => id < 6).ToArray());
    }

    [Fact]
    public void The_highlight_hops_five_times_per_locked_card_then_rests_half_a_second_on_the_winner()
    {
        // Three locked cards on page 0: 15 hops of 0.075 s, then 0.5 s on the winner = 1.625 s
        // (each wait ends on a frame, so at 100 frames a second a hop may run 5 ms over).
        using var game = OpenShop(s => s.SetInt(PreConsts.COIN_N, 2000), "nofill", 0.01f, 1, 2);
        var shop = Shop(game);
        Assert.Equal(3, shop.Candidates(0).Count);

        game.Tap(shop.btnBuy);
        var started = game.Engine.Time.timeAsDouble;
        // The fifteenth hop cannot end before 15 × 0.075 = 1.125 seconds, so this stops just short
        // of it.
        game.RunFor(1.12f);
        // Still hopping: the winner is not marked yet, and taps and further unlocks are ignored.
        Assert.False(shop.Card(shop.LastWon)!.imgChoose.activeSelf);
        game.Tap(shop.Card(0)!.gameObject);
        // Coins are topped up so that the refusal can only come from the unlock already running,
        // not from an empty purse.
        game.Prefs.Store.SetInt(PreConsts.COIN_N, 2000);
        game.Tap(shop.btnBuy);
        Assert.Equal(shop.LastWon, game.Prefs.SKINCURRENT);
        Assert.Equal(2000, game.Prefs.COIN);
        // Skins 0, 1 and 2 plus the one winner; a second unlock would have made five.
        Assert.Equal(4, SavedOnDisk(game).Count);
        // Now at 1.57 seconds: past the hops even if each ran 5 ms over (1.2), and before the rest
        // can end (1.625).
        game.RunFor(0.45f);
        Assert.True(shop.spining);
        Assert.Equal(shop.LastWon, shop.Highlighted!.id);
        Assert.True(shop.Card(shop.LastWon)!.imgChoose.activeSelf);
        Assert.True(game.Game.RunUntil(() => !shop.spining, 100));
        // The upper bound allows 15 × 0.005 = 0.075 seconds of overrun on 1.625, plus a frame or
        // two.
        Assert.InRange(game.Engine.Time.timeAsDouble - started, 1.62, 1.72);
    }

    [Fact]
    public void Closing_the_shop_mid_unlock_keeps_the_won_skin_and_the_next_opening_shows_it_owned_and_worn()
    {
        using var game = OpenShop(s => s.SetInt(PreConsts.COIN_N, 2000));
        var shop = Shop(game);
        game.Tap(shop.btnBuy);
        var won = shop.LastWon;
        // Five locked cards need about 2.4 seconds, so the highlight is still hopping when the
        // shop closes.
        game.RunFor(0.5f);
        Assert.True(shop.spining);

        game.PressKey(Key.Escape);
        Assert.False(game.Screens.menuSkin.activeSelf);
        // Longer than the whole unlock would have taken, so anything still running behind the
        // closed shop has had time to act.
        game.RunFor(3f);
        game.Tap(game.Engine.Find("btn_Skin")!);
        game.Frame();

        Assert.False(shop.spining);
        Assert.True(shop.scrollRect.enabled);
        Assert.Equal([won], Marked(shop));
        Assert.Contains(won, Unlocked(shop));
        // No card may keep the highlight of the unlock that was cut off.
        Assert.DoesNotContain(shop.pageSkins.SelectMany(p => p.itemSkin), c => c.imgRandom.activeSelf);
        Assert.Equal(won, game.Prefs.SKINCURRENT);
    }

    [Fact]
    public void A_skin_the_save_file_cannot_keep_is_not_won_and_its_coins_come_back()
    {
        using var game = OpenShop(s => s.SetInt(PreConsts.COIN_N, 2000));
        var shop = Shop(game);
        // A folder where the file belongs: the write cannot replace it.
        Directory.CreateDirectory(Path.Combine(game.DataDir, PreConsts.SaveSkinFileName));

        game.Tap(shop.btnBuy);
        game.RunFor(3f);

        Assert.False(shop.spining);
        // Both the price and the worn skin must be as before, since the unlock had taken the coins
        // before the save failed.
        Assert.Equal(2000, game.Prefs.COIN);
        Assert.Equal(0, game.Prefs.SKINCURRENT);
        Assert.Equal([0], Unlocked(shop));
        Assert.Equal([0], Marked(shop));
        Assert.Contains("could not be saved", shop.notice!.Last, StringComparison.Ordinal);
    }

    [Fact]
    public void Tapping_a_locked_card_does_nothing_and_tapping_an_owned_one_wears_it_and_moves_the_marker()
    {
        using var game = OpenShop(null, 7);
        var shop = Shop(game);
        var racer = PlayerControler.ins!;

        // Card 3 is locked, as only 0 and 7 are owned.
        game.Tap(shop.Card(3)!.gameObject);
        Assert.Equal(0, game.Prefs.SKINCURRENT);
        Assert.Equal([0], Marked(shop));

        shop.GoToPage(1);
        game.RunFor(1f);
        game.Tap(shop.Card(7)!.gameObject);
        Assert.Equal(7, game.Prefs.SKINCURRENT);
        Assert.Equal([7], Marked(shop));
        Assert.Equal(GameManager.ins!.skins[7].material, racer.skinnedMeshRenderer.material);

        // The next opening marks the worn card on page 1 and starts on page 0.
        game.Tap(game.Screens.menuSkin.GetComponentsInChildren<Button>()[^1].gameObject);
        game.Tap(game.Engine.Find("btn_Skin")!);
        game.Frame();
        Assert.Equal([7], Marked(shop));
        Assert.Equal(0, shop.pageNumber);
        Assert.Equal(new[] { 0, 7 }, Unlocked(shop).Order().ToArray());
    }

    [Fact]
    public void With_every_skin_of_the_page_owned_the_unlocks_say_so_and_spend_nothing()
    {
        // Together with skin 0 these fill page 0, while page 1 still has locked cards, so the
        // notice points there.
        using var game = OpenShop(s => s.SetInt(PreConsts.COIN_N, 3000), 1, 2, 3, 4, 5);
        var shop = Shop(game);

        game.Tap(shop.btnBuy);
        Assert.False(shop.spining);
        Assert.Equal(3000, game.Prefs.COIN);
        Assert.Contains("other page", shop.notice!.Last, StringComparison.Ordinal);
        game.Tap(shop.btnRewards);
        Assert.False(shop.spining);
        Assert.Equal(6, SavedOnDisk(game).Count);
    }

    [Fact]
    public void Once_every_skin_is_owned_both_unlock_buttons_hide()
    {
        // With skin 0, eleven are owned and only 11 is left, so the draw has one possible result.
        // This relies on a table of twelve skins.
        using var game = OpenShop(s => s.SetInt(PreConsts.COIN_N, 2000), 1, 2, 3, 4, 5, 6, 7, 8, 9, 10);
        var shop = Shop(game);
        // Page 0 is complete here, yet the button stays, because hiding depends on the whole table
        // and not on the page.
        Assert.True(shop.btnBuy.activeSelf);
        shop.GoToPage(1);
        game.RunFor(1f);

        game.Tap(shop.btnBuy);
        Assert.Equal(11, shop.LastWon);
        RunUnlock(game);

        Assert.False(shop.btnBuy.activeSelf);
        Assert.False(shop.btnRewards.activeSelf);
    }

    [Fact]
    public void A_save_file_listing_ids_twice_or_beyond_the_table_does_not_hide_the_unlocks()
    {
        // Thirteen entries, more than the twelve skins, but only 0 to 3 are real and distinct.
        // Counting entries would make the table look complete.
        var lied = new List<int> { 0, 1, 1, 2, 2, 3, 3, 40, 41, 42, 43, 44, 45 };
        using var game = OpenShop(s => s.SetInt(PreConsts.COIN_N, 2000));
        File.WriteAllBytes(Path.Combine(game.DataDir, PreConsts.SaveSkinFileName), SaveFileFormat.Encode(new Save(lied)));
        // The file was changed behind an open shop, so the shop is closed and opened again to read
        // it.
        game.Tap(game.Screens.menuSkin.GetComponentsInChildren<Button>()[^1].gameObject);
        game.Tap(game.Engine.Find("btn_Skin")!);
        game.Frame();
        var shop = Shop(game);

        Assert.True(shop.btnBuy.activeSelf);
        Assert.Equal([0, 1, 2, 3], Unlocked(shop).Order().ToArray());
        game.Tap(shop.btnBuy);
        Assert.InRange(shop.LastWon, 4, 5);
    }

    [Fact]
    public void A_rewarded_video_that_is_not_available_unlocks_nothing_and_leaves_the_shop_usable()
    {
        using var game = OpenShop();
        var shop = Shop(game);

        game.Tap(shop.btnRewards);
        game.RunFor(1f);

        Assert.False(shop.spining);
        // Still no file, so not even skin 0 has been written by the failed attempt.
        Assert.Empty(SavedOnDisk(game));
        Assert.True(shop.notice!.IsShowing);
        Assert.True(shop.scrollRect.enabled);
        game.Tap(game.Screens.menuSkin.GetComponentsInChildren<Button>()[^1].gameObject);
        Assert.False(game.Screens.menuSkin.activeSelf);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_runs_the_random_unlock()
    {
        using var game = OpenShop(null, "fill", 1f / 60f);
        var shop = Shop(game);
        var network = (SimulatedAdNetwork)game.Engine.Services.Get<IAdNetwork>()!;
        // Waits until a video is loaded and no other ad is on screen, so that the tap below can
        // start one.
        Assert.True(game.Game.RunUntil(() => network.IsRewardedVideoAvailable() && network.CurrentAd is null, 1200));

        game.Tap(shop.btnRewards);
        // The unlock begins only once the video has paid its reward, so this wait covers the whole
        // ad.
        Assert.True(game.Game.RunUntil(() => shop.spining, 1200), "the video did not end with its reward");
        RunUnlock(game);

        Assert.Equal(2, SavedOnDisk(game).Count);
        // The file lists skin 0 first, so index 1 is the skin just won.
        Assert.Equal(SavedOnDisk(game)[1], game.Prefs.SKINCURRENT);
    }

    [Fact]
    public void A_sideways_drag_over_the_cards_turns_the_page_and_the_dots_follow()
    {
        using var game = OpenShop();
        var shop = Shop(game);
        var view = shop.scrollRect.GetComponent<RectTransform>()!.GetRect();
        var input = game.Engine.Input;

        // Start on the owned card: a drag that starts on a button still scrolls.
        var start = shop.Card(0)!.GetComponent<RectTransform>()!.GetRect().Center;
        input.SetPointer(start, true);
        game.Frame();
        // Ten steps of 60, one per frame, so that the input sees a movement of 600 and not a
        // single jump.
        for (var i = 1; i <= 10; i++)
        {
            input.SetPointer(start - new Vector2(60f * i, 0f), true);
            game.Frame();
        }
        // Released at the last position, so letting go adds no movement of its own.
        input.SetPointer(start - new Vector2(600f, 0f), false);
        game.Frame();
        game.RunFor(1f);

        Assert.Equal(1, shop.pageNumber);
        Assert.Equal(1f, shop.scrollRect.horizontalNormalizedPosition, 2);
        Assert.Equal("dot-off", shop.pointPage[0].GetComponent<Image>()!.sprite);
        Assert.Equal("dot-on", shop.pointPage[1].GetComponent<Image>()!.sprite);
        Assert.Equal(0, game.Prefs.SKINCURRENT);
        Assert.True(view.Width > 0f);

        // The dots work as buttons too: tapping the first one scrolls back to page 0.
        game.Tap(shop.pointPage[0]);
        game.RunFor(1f);
        Assert.Equal(0, shop.pageNumber);
    }
}
