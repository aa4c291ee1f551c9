/*
 * Checks that the coin balance is written in full and that its text box stays clear of the icon
 * and within the counter, using the laid-out rectangles of the running home screen.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class CoinCounterLayoutTests
{
    /// <summary>
    /// The cases run from one digit to the longest possible balance, the ten digits of 2147483647.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2_000_000)]
    [InlineData(int.MaxValue)]
    public void The_balance_is_shown_whole_beside_the_coin_icon_and_shrinks_to_its_box(int coins)
    {
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.COIN_N, coins), TestGame.FixtureContent(1));
        game.Frames(2);

        var value = game.Screens.valueCoin;
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), value.text);
        // A ten-digit balance is wider than the box at full size: it must shrink, not run over the icon.
        Assert.True(value.shrinkToFit);
        var valueRect = RectTransform.Of(value.gameObject)!.GetRect();
        var iconRect = RectTransform.Of(game.Engine.Find("CoinIcon")!)!.GetRect();
        var counterRect = RectTransform.Of(game.Screens.Coin)!.GetRect();
        // Left edge: the value may touch the icon but not overlap it. The next check does the same
        // for the right edge of the counter's box.
        Assert.True(valueRect.X >= iconRect.X + iconRect.Width, $"value starts at {valueRect.X}, icon ends at {iconRect.X + iconRect.Width}");
        Assert.True(valueRect.X + valueRect.Width <= counterRect.X + counterRect.Width, "value runs past the counter's box");
    }
}
