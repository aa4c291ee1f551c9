/*
 * Exercises coin gains, the wheel cooldown and the owned-skin log through the live GameManager of
 * a headless game. A gain changes the stored balance at once, while a routine moves the label
 * towards it frame by frame, so tests check the two separately. The cooldown is picked up from the
 * store when the game scene starts and is written back as it counts. Overwriting the label with
 * "x" is how a test shows that no counter is still running.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Race;

public sealed class GameManagerTests
{
    [Fact]
    public void A_gain_of_100_from_250_is_stored_at_once_and_counted_up_to_350_on_the_51st_step()
    {
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.COIN_N, 250), TestGame.FixtureContent(1));
        Assert.Equal("250", game.Screens.valueCoin.text);

        GameManager.ins!.UpdateCoin(true, 100);
        Assert.Equal(350, game.Prefs.COIN);
        // The first step runs inside UpdateCoin, so index 0 is step 1 and index 50 is step 51.
        var shown = new List<string> { game.Screens.valueCoin.text };
        for (var i = 0; i < 60; i++)
        {
            game.Frame();
            shown.Add(game.Screens.valueCoin.text);
        }

        // Each step closes a tenth of the remaining gap and the label rounds: 250 + 10 = 260, then
        // + 9 = 269, then + 8.1 = 277.1, shown as 277.
        Assert.Equal(["260", "269", "277", "284", "291", "297"], shown.Take(6));
        // After 50 steps the gap is 100 * 0.9^50, about 0.515, so 349.485 shows as 349. Step 51
        // leaves about 0.464, and 349.536 rounds to 350.
        Assert.Equal("349", shown[49]);
        Assert.Equal("350", shown[50]);
        Assert.All(shown.Skip(50), s => Assert.Equal("350", s));
        game.Frame();
        Assert.Equal(350, game.StoreOnDisk().GetInt(PreConsts.COIN_N));

        // Ended on the step that showed the balance: nothing writes the label any more.
        game.Screens.valueCoin.text = "x";
        game.Frames(3);
        Assert.Equal("x", game.Screens.valueCoin.text);
    }

    [Fact]
    public void Two_counters_at_once_both_settle_on_the_stored_balance_and_a_gain_of_0_ends_after_one_step()
    {
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.COIN_N, 10), TestGame.FixtureContent(1));
        GameManager.ins!.UpdateCoin(true, 0);
        Assert.Equal("10", game.Screens.valueCoin.text);
        GameManager.ins!.UpdateCoin(true, 200);
        // Five frames leave the 200 counter unfinished, so the 600 counter runs beside it. Both
        // must end on 10 + 200 + 600 = 810, not on the balance each was started for.
        game.Frames(5);
        GameManager.ins!.UpdateCoin(true, 600);
        game.Frames(120);
        Assert.Equal(810, game.Prefs.COIN);
        Assert.Equal("810", game.Screens.valueCoin.text);
    }

    /// <summary>
    /// Large balances test precision. 2_097_352 - 200 is 2^21, from where neighbouring floats lie
    /// 0.25 apart, so a tenth of a gap of 1 would round away and a plain float counter would stall
    /// short. Near int.MaxValue the spacing is 128.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2_000_000, 200)]
    [InlineData(2_097_352, 200)]
    [InlineData(3_000_000, 200)]
    [InlineData(int.MaxValue, 200)]
    public void A_counter_lands_exactly_on_the_stored_balance_and_ends_at_any_balance(int balance, int gain)
    {
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.COIN_N, balance - gain), TestGame.FixtureContent(1));
        // Past the home screen's own timed start-up steps, so only the counter comes and goes.
        game.RunFor(3f);
        // Baseline for the check below that the counter's routine has ended and not merely gone
        // quiet.
        var idle = game.Engine.Routines.RunningCount;

        GameManager.ins!.UpdateCoin(true, gain);
        var expected = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var frames = 0;
        // The cap of 200 frames turns a counter that never arrives into a failed assert instead of
        // an endless loop. With balance 0 and gain 0 the text already matches and the loop is
        // skipped.
        while (game.Screens.valueCoin.text != expected && frames < 200)
        {
            game.Frame();
            frames++;
        }

        Assert.Equal(expected, game.Screens.valueCoin.text);
        Assert.Equal(balance, game.Prefs.COIN);
        game.Frame();
        Assert.Equal(idle, game.Engine.Routines.RunningCount);
        game.Screens.valueCoin.text = "x";
        game.Frames(3);
        Assert.Equal("x", game.Screens.valueCoin.text);
    }

    [Fact]
    public void A_gain_at_the_largest_balance_keeps_the_largest_balance()
    {
        // The sum would pass int.MaxValue by 150, so the balance must stop at the limit and not
        // wrap round to a negative number.
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.COIN_N, int.MaxValue - 50), TestGame.FixtureContent(1));
        GameManager.ins!.UpdateCoin(true, 200);
        game.Frames(120);
        Assert.Equal(int.MaxValue, game.Prefs.COIN);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Screens.valueCoin.text);
    }

    [Fact]
    public void A_stored_wheel_cooldown_resumes_at_start_and_counts_down_to_minus_one()
    {
        using var game = TestGame.Start(s => s.SetFloat(PreConsts.TIME_SPIN, 3f), TestGame.FixtureContent(1));
        game.UntilHome();
        // The first step runs at once, so the game scene's first frame already shows 2.
        Assert.Equal(2f, GameManager.ins!.countTimeSpin);
        Assert.Equal(2f, game.Prefs.TIMESPIN);
        // From 2 the count goes 1, 0, -1. Five seconds leave time to spare, which shows that it
        // rests at -1.
        game.RunFor(5f);
        Assert.Equal(-1f, GameManager.ins!.countTimeSpin);
        Assert.Equal(-1f, game.Prefs.TIMESPIN);
        game.Engine.SetApplicationPaused(true);
        // The default of 99 tells a missing key apart from a stored -1.
        Assert.Equal(-1f, game.Prefs.Store.GetFloat(PreConsts.ANIM_FLOATTIMESPIN, 99f));
    }

    [Fact]
    public void No_stored_cooldown_starts_no_countdown()
    {
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1));
        game.RunFor(2f);
        Assert.Equal(0f, GameManager.ins!.countTimeSpin);
        // A running countdown writes this key, so its absence shows that not even one step was
        // taken.
        Assert.False(game.Prefs.Store.HasKey(PreConsts.TIME_SPIN));
        Assert.Equal(60, game.Engine.Time.targetFrameRate);
    }

    [Fact]
    public void Debug_key_T_logs_every_owned_skin_from_the_save_file()
    {
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1));
        GameManager.ins!.SaveSkin(4);
        GameManager.ins!.SaveSkin(2);
        Assert.True(File.Exists(Path.Combine(game.DataDir, PreConsts.SaveSkinFileName)));
        var before = game.Engine.Log.Lines.Count;

        game.PressKey(Key.T);

        // Only whole-number lines logged after the key press count, which leaves out other
        // messages. Skin 0 is listed without being saved here, and 4 before 2 shows that the order
        // of saving is kept.
        var logged = game.Engine.Log.Lines.Skip(before).Select(l => l.Text).Where(t => int.TryParse(t, out _)).ToArray();
        Assert.Equal(["0", "4", "2"], logged);
    }
}
