/*
 * Checks the prize wheel at two levels: the weighted draw on its own, through the static
 * GetChanceItem, and the whole panel opened inside a simulated game. The panel tests tap or call
 * the wheel's buttons, step frames, and read the disc angle, the coin balance, the Payouts count
 * and the cooldown. A spin runs about 5 s and its coins arrive 2.1 s later, so waits of 8 or 9 s
 * cover both. The free-spin cooldown lives in GameManager and the key-value store, and so outlasts
 * a single game.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Progression;

public sealed class PickerWheelTests
{
    /// <summary>
    /// The game must be on the home screen, where the spin button can be found and tapped.
    /// </summary>
    private static PickerWheel OpenWheel(TestGame game)
    {
        game.Tap(game.Engine.Find("btn_Spin")!);
        return game.Screens.Panel_Spin.GetComponent<PickerWheel>()!;
    }

    /// <summary>
    /// The id equals the index in the list, so a test can use a drawn gift's id to index its own
    /// arrays.
    /// </summary>
    private static List<valueGift> Gifts(params int[] chances) =>
        [.. chances.Select((c, i) => new valueGift { Amount = 10 * (i + 1), chance = c, id = i })];

    [Fact]
    public void The_draw_gives_each_gift_the_range_of_its_chance()
    {
        var gifts = Gifts(10, 10, 10, 10, 20, 20, 10, 10);
        // The draw writes minChance and maxChance onto the gifts as it runs, so the winner is
        // ignored here. Each range starts where the previous one ends: the fifth gift, with chance
        // 20, gets 40 to 60.
        PickerWheel.GetChanceItem(gifts, new Rng(1));

        Assert.Equal([0, 10, 20, 30, 40, 60, 80, 90], gifts.Select(g => g.minChance));
        Assert.Equal([10, 20, 30, 40, 60, 80, 90, 100], gifts.Select(g => g.maxChance));
    }

    [Theory]
    [InlineData(new[] { 10, 10, 10, 10, 20, 20, 10, 10 })]
    [InlineData(new[] { 22, 18, 14, 3, 20, 10, 1, 12 })]
    [InlineData(new[] { 5, 0, 95 })]
    public void Over_many_seeded_draws_each_gift_wins_as_often_as_its_weight_says(int[] chances)
    {
        // With this many draws the standard deviation of a win rate is about 0.002 at most for
        // these weights, so a tolerance of 0.01 is wide enough, and the fixed seed makes each run
        // repeat.
        const int draws = 40000;
        var gifts = Gifts(chances);
        var rng = new Rng(12345);
        var wins = new int[gifts.Count];
        for (var i = 0; i < draws; i++)
        {
            wins[PickerWheel.GetChanceItem(gifts, rng)!.id]++;
        }
        var total = chances.Sum();
        for (var i = 0; i < gifts.Count; i++)
        {
            var expected = (double)chances[i] / total;
            Assert.InRange((double)wins[i] / draws, expected - 0.01, expected + 0.01);
        }
        // Needs its own check, because the tolerance above would accept up to 400 wins for a gift
        // of weight 0.
        Assert.All(gifts.Where(g => g.chance == 0), g => Assert.Equal(0, wins[g.id]));
    }

    [Fact]
    public void With_every_chance_0_there_is_no_gift()
    {
        Assert.Null(PickerWheel.GetChanceItem(Gifts(0, 0, 0), new Rng(3)));
    }

    [Fact]
    public void The_disc_shows_each_prize_and_a_free_spin_turns_five_times_and_rests_in_the_drawn_slot_then_pays_once_after_the_coins_fly()
    {
        using var game = TestGame.AtHome();
        var wheel = OpenWheel(game);
        // Eight slots share the circle: 360 / 8 = 45 degrees.
        Assert.Equal(45f, wheel.angleOfoneGift);
        Assert.Equal("+50", wheel.Conten.GetChild(0).GetChild(1).GetComponent<Text>()!.text);
        Assert.Equal("+1000", wheel.Conten.GetChild(6).GetChild(1).GetComponent<Text>()!.text);
        Assert.Equal("SPIN", wheel.TimeDayli.text);

        for (var spin = 0; spin < 3; spin++)
        {
            // Clears the cooldown left by the previous round, and the frame after it lets the
            // wheel offer the free spin again.
            GameManager.ins!.countTimeSpin = 0f;
            game.Frame();
            var before = game.Prefs.COIN;
            var start = wheel.banxoay.transform.localEulerAngles.Z;
            game.Tap(wheel.Spin.gameObject);
            Assert.True(wheel.Isspinning);
            Assert.False(wheel.btnExit.enabled);
            Assert.False(wheel.video.interactable);
            // The prize is already drawn when the disc starts to turn; the angle is later checked
            // against this gift.
            var gift = wheel.InfoOfGift[wheel.itemNumber];

            var turned = 0f;
            var last = start;
            var frames = 0;
            // The limit of 600 frames, or 10 s, turns a disc that never stops into a failed test
            // instead of a hang.
            while (wheel.Isspinning && frames++ < 600)
            {
                game.Frame();
                var now = wheel.banxoay.transform.localEulerAngles.Z;
                // Euler angles wrap at 360, so each step is reduced to between -180 and 180: going
                // from 1 to 359 counts as -2, not 358. This holds only while the disc turns less
                // than half a circle per frame.
                turned += MathF.IEEERemainder(now - last, 360f);
                last = now;
            }
            Assert.False(wheel.Isspinning);
            Assert.InRange(frames * (1f / 60f), 4.9f, 5.1f);
            // The turn is negative, five full circles, give or take one for the distance between
            // the start angle and the drawn slot.
            Assert.InRange(turned, -5f * 360f - 360f, -5f * 360f + 360f);
            // The remainder of a negative angle is negative in C#, so 360 is added and the
            // remainder taken again: -90 becomes 270.
            var rest = ((wheel.banxoay.transform.localEulerAngles.Z % 360f) + 360f) % 360f;
            // The disc rests 5 to 14 degrees into the slot; for id 2 that is 95 to 104.
            Assert.InRange(rest, 45f * gift.id + 5f - 0.01f, 45f * gift.id + 14f + 0.01f);

            // The prize lands with the coins, 2.1 s after the disc stops, and only once.
            Assert.Equal(before, game.Prefs.COIN);
            game.RunFor(2.0f);
            Assert.Equal(before, game.Prefs.COIN);
            game.RunFor(0.2f);
            Assert.Equal(before + gift.Amount, game.Prefs.COIN);
            game.RunFor(3f);
            Assert.Equal(before + gift.Amount, game.Prefs.COIN);
            Assert.Equal(spin + 1, wheel.Payouts);
        }
    }

    [Fact]
    public void A_free_spin_restarts_the_cooldown_and_the_video_spin_leaves_it_alone()
    {
        using var game = TestGame.AtHome();
        var wheel = OpenWheel(game);
        var gm = GameManager.ins!;

        game.Tap(wheel.Spin.gameObject);
        game.Frame();
        // One frame after the tap the first whole-second step has already been taken from the full
        // 20.
        Assert.Equal(19f, gm.countTimeSpin);
        Assert.Equal("00:19", wheel.TimeDayli.text);
        // Long enough for the disc to stop and the first prize to be paid, so the later payout
        // count concerns the video spin alone.
        game.RunFor(8f);
        Assert.False(wheel.Spin.interactable);
        Assert.True(wheel.video.interactable);
        var left = gm.countTimeSpin;

        // Calls the reward handler directly with success, so no ad has to be played.
        wheel.btn_AdsFree(true);
        Assert.True(wheel.Isspinning);
        game.RunFor(5.2f);
        Assert.False(wheel.Isspinning);
        // The cooldown drops in whole seconds, so 5.2 s takes off five or six. A restart would
        // have raised it instead.
        Assert.InRange(gm.countTimeSpin, left - 6f, left - 5f);

        // A press of the free-spin button during the cooldown does nothing.
        var spinsPaid = wheel.Payouts;
        wheel.Btn_spin();
        Assert.False(wheel.Isspinning);
        game.RunFor(2.5f);
        // The one extra payout is the video spin's prize, which was still on its way when the
        // count was taken.
        Assert.Equal(spinsPaid + 1, wheel.Payouts);

        Assert.True(game.Game.RunUntil(() => wheel.TimeDayli.text == "SPIN", 1200));
        Assert.True(wheel.Spin.interactable);
    }

    [Fact]
    public void A_video_spin_without_a_video_gives_nothing_and_the_wheel_stays_usable()
    {
        using var game = TestGame.AtHome();
        var wheel = OpenWheel(game);
        var coins = game.Prefs.COIN;

        game.Tap(wheel.video.gameObject);
        game.RunFor(8f);

        Assert.False(wheel.Isspinning);
        Assert.Equal(coins, game.Prefs.COIN);
        Assert.True(wheel.notice!.Last.Length > 0);
        Assert.True(wheel.Spin.interactable);
        game.Tap(wheel.btnExit.gameObject);
        Assert.False(game.Screens.Panel_Spin.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_spin_pays_only_for_a_video_watched_to_the_end_and_keeps_the_cooldown(bool closedEarly)
    {
        using var game = TestGame.AtHome(ads: "fill");
        var network = (SimulatedAdNetwork)game.Engine.Services.Get<IAdNetwork>()!;
        // Waits until a rewarded video is ready and no other ad is showing, so the ad seen after
        // the tap is the one that was asked for.
        Assert.True(game.Game.RunUntil(() => network.IsRewardedVideoAvailable() && network.CurrentAd is null, 1200));
        var wheel = OpenWheel(game);
        var coins = game.Prefs.COIN;

        game.Tap(wheel.video.gameObject);
        Assert.True(game.Game.RunUntil(() => network.CurrentAd is not null, 120));
        if (closedEarly)
        {
            game.RunFor(1f);
            Assert.True(network.CloseCurrentAd());
        }
        // If it was not closed early, the video is left to finish by itself within 20 s.
        Assert.True(game.Game.RunUntil(() => network.CurrentAd is null, 1200));
        game.RunFor(9f);

        Assert.Equal(closedEarly ? 0 : 1, wheel.Payouts);
        Assert.Equal(closedEarly, wheel.notice!.Last.Length > 0);
        Assert.Equal(closedEarly ? coins : coins + wheel.InfoOfGift[wheel.itemNumber].Amount, game.Prefs.COIN);
        // The free spin was not used, so a paid video must not have started its cooldown.
        Assert.True(GameManager.ins!.countTimeSpin <= 0f);
        Assert.True(wheel.Spin.interactable);
        Assert.True(wheel.video.interactable);
    }

    [Fact]
    public void The_wheel_cannot_be_closed_while_the_disc_turns()
    {
        using var game = TestGame.AtHome();
        var wheel = OpenWheel(game);
        game.Tap(wheel.Spin.gameObject);

        game.Tap(wheel.btnExit.gameObject);
        // The tap goes through the disabled button, while this direct call reaches the method
        // itself; neither may close the panel.
        wheel.btn_Exit();

        Assert.True(game.Screens.Panel_Spin.activeSelf);
        game.RunFor(5f);
        wheel.btn_Exit();
        Assert.False(game.Screens.Panel_Spin.activeSelf);
    }

    [Fact]
    public void The_cooldown_steps_every_second_reaches_the_disk_within_the_write_interval_and_a_new_launch_resumes_where_it_stopped()
    {
        float stored;
        // The first game is disposed at the end of this block, before the second one starts.
        using (var first = TestGame.AtHome())
        {
            var wheel = OpenWheel(first);
            first.Tap(wheel.Spin.gameObject);
            var inMemory = new List<float>();
            var onDisk = new List<float>();
            // The write interval plus two frames of 1/60 s, as slack for when the write and the
            // read fall.
            var lag = KeyValueStore.WriteInterval.TotalSeconds + 1.0 / 30;
            for (var i = 0; i < 8 * 60; i++)
            {
                first.Frame();
                var now = first.Game.Store!.GetFloat(PreConsts.TIME_SPIN);
                var file = first.StoreOnDisk();
                var disk = file.GetFloat(PreConsts.TIME_SPIN);
                // Keeps only changes, so 480 frames reduce to the sequence of distinct values.
                if (inMemory.Count == 0 || inMemory[^1] != now)
                {
                    inMemory.Add(now);
                }
                if (!file.HasKey(PreConsts.TIME_SPIN))
                {
                    // Not written yet: only ever for the first interval after the spin.
                    Assert.True(i < lag * 60, $"no cooldown on disk {i} frames after the spin");
                    continue;
                }
                if (onDisk.Count == 0 || onDisk[^1] != disk)
                {
                    onDisk.Add(disk);
                }
                // The disk is never further behind than the write interval.
                Assert.InRange(disk - now, 0f, (float)lag + 1f);
            }
            // The value itself still steps every second...
            Assert.Equal([19f, 18f, 17f, 16f, 15f, 14f, 13f, 12f, 11f], inMemory);
            // ...and is written only every few seconds: a handful of writes in eight seconds.
            Assert.InRange(onDisk.Count, 2, 4);
            // Read while the first game is still running, so it holds what the periodic writes
            // left and nothing written on closing.
            stored = first.StoreOnDisk().GetFloat(PreConsts.TIME_SPIN);
        }

        using var second = TestGame.AtHome(s => s.SetFloat(PreConsts.TIME_SPIN, stored));
        var again = OpenWheel(second);
        second.Frame();
        // Opening the wheel and running a frame costs one or two whole-second steps, so the count
        // goes on from the stored value rather than from 20.
        Assert.InRange(GameManager.ins!.countTimeSpin, stored - 2f, stored - 1f);
        Assert.False(again.Spin.interactable);
        Assert.Equal(PickerWheel.CooldownLabel(GameManager.ins!.countTimeSpin), again.TimeDayli.text);
    }

    /// <summary>
    /// 21 is just over the full 20. NaN makes every ordered comparison false, so a simple
    /// greater-than test would not catch it.
    /// </summary>
    [Theory]
    [InlineData(1e9f)]
    [InlineData(21f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_cooldown_stored_past_its_full_length_or_damaged_waits_no_longer_than_a_whole_one(float stored)
    {
        using var game = TestGame.AtHome(s => s.SetFloat(PreConsts.TIME_SPIN, stored));
        var wheel = OpenWheel(game);

        Assert.InRange(GameManager.ins!.countTimeSpin, 0f, 20f);
        // Allows 21 s, one more than a whole cooldown.
        Assert.True(game.Game.RunUntil(() => wheel.Spin.interactable, 21 * 60));
        Assert.Equal("SPIN", wheel.TimeDayli.text);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_cooldown_stored_at_or_below_0_offers_the_free_spin_at_once(float stored)
    {
        using var game = TestGame.AtHome(s => s.SetFloat(PreConsts.TIME_SPIN, stored));
        var wheel = OpenWheel(game);
        game.Frame();
        Assert.Equal("SPIN", wheel.TimeDayli.text);
        Assert.True(wheel.Spin.interactable);
    }
}
