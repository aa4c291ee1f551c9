/*
 * Plays one spin in a headless game whose wheel table carries the cooldown under test, then reads
 * the label on the spin button, which must also refuse another spin.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Progression;

public sealed class WheelCooldownLabelTests
{
    [Theory]
    [InlineData(20f, "00:19")]
    [InlineData(600f, "09:59")]
    [InlineData(3600f, "59:59")]
    [InlineData(3601f, "1:00:00")]
    [InlineData(86400f, "23:59:59")]
    public void The_free_spin_button_shows_the_whole_time_left_after_a_spin(float cooldown, string shown)
    {
        var plain = TestGame.FixtureContent(1);
        var content = new GameContent(plain.Maps, plain.Skins, plain.Player, wheel: WheelTable.Plain with { timeTotalSpin = cooldown });
        using var game = TestGame.AtHome(content: content);
        game.Tap(game.Engine.Find("btn_Spin")!);
        var wheel = game.Screens.Panel_Spin.GetComponent<PickerWheel>()!;

        game.Tap(wheel.Spin.gameObject);
        // One second is already gone when the label is read: 3600 shows 59:59, while 3601 leaves
        // 3600 and brings in the hour field, which has no leading zero.
        game.Frame();

        Assert.Equal(shown, wheel.TimeDayli.text);
        Assert.False(wheel.Spin.interactable);
    }
}
