/*
 * Plays three bot races from a stored balance of 1500 coins, then checks the wheel spin, the skin
 * purchase and the coin total against both the series' own record and the files on disk. The game
 * quits before those files are read.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Autoplay;

public sealed class BetweenRacesTests
{
    [Fact]
    public void A_seeded_series_past_2000_coins_spins_the_wheel_buys_a_second_skin_and_stores_the_cooldown()
    {
        // Two wins bring 1500 to 1900 and three to 2100, so the 2000-coin unlock depends on race
        // winnings and, after only two wins, on wheel coins too.
        using var game = TestGame.Start(stored: s => s.SetInt(PreConsts.COIN_N, 1500));
        var series = RaceSeries.Attach(game.Engine, races: 3, output: null, raceLimitSeconds: 400f);
        var control = game.Engine.Services.Get<HostControl>()!;

        var ended = game.Game.RunUntil(() => control.ExitRequested, 60 * 60 * 20);
        game.Game.Quit();

        Assert.True(ended, "the series did not end");
        Assert.True(series.Failure is null, series.Failure);
        var won = Assert.Single(series.SkinsWon);
        Assert.InRange(won, 1, 5);
        var owned = new SkinSaveFile(Path.Combine(game.DataDir, PreConsts.SaveSkinFileName), new Log()).LoadSkin();
        Assert.Equal([0, won], owned);
        var store = game.StoreOnDisk();
        Assert.Equal(won, store.GetInt(PreConsts.SKIN_CURRENT));
        Assert.InRange(store.GetFloat(PreConsts.TIME_SPIN), 0f, 20f);
        // The range check alone would accept 0, so this proves that a spin time was really stored.
        Assert.True(store.HasKey(PreConsts.TIME_SPIN));
        Assert.True(series.WheelCoins > 0);

        // Each line shows the balance after the wheel and the shop; each win paid 200, the unlock spent 2000.
        // The bot wins most races, not every one: a lost race pays nothing.
        var wins = series.Lines.Count(l => l.Contains(" won in ", StringComparison.Ordinal));
        Assert.InRange(wins, 2, 3);
        // With 2 wins and 150 wheel coins, for example, 1500 + 400 + 150 - 2000 leaves 50.
        Assert.Equal(1500 + wins * 200 + series.WheelCoins - 2000, store.GetInt(PreConsts.COIN_N));
        Assert.EndsWith($"coins {store.GetInt(PreConsts.COIN_N)}", series.Lines[^1]);
        Assert.Contains(series.Lines, l => l.Contains($"skin {won}, ", StringComparison.Ordinal));
    }
}
