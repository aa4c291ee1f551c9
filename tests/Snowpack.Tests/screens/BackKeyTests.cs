/*
 * Checks what the Esc key does on the home screen. Open brings up a panel through the same buttons
 * a player taps and hands back an object whose visibility stands for the open panel; the test then
 * presses Esc and looks at that object. One press closes one panel, the topmost first, and never
 * leaves the home screen or changes saved values in these cases. A turning wheel holds the key off
 * until it stops.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class BackKeyTests
{
    /// <summary>
    /// Inactive objects are searched too, so the menu is found whether or not it is showing.
    /// </summary>
    private static SettingsMenu Settings(TestGame game) => game.Screens.PaneHome.GetComponentInChildren<SettingsMenu>(includeInactive: true)!;

    /// <summary>Opens a panel the way a player would and returns what shows it is open.</summary>
    private static SceneObject Open(TestGame game, string panel)
    {
        switch (panel)
        {
            case "wheel":
                game.Tap(game.Engine.Find("btn_Spin")!);
                return game.Screens.Panel_Spin;
            case "shop":
                game.Tap(game.Engine.Find("btn_Skin")!);
                return game.Screens.menuSkin;
            case "name":
                game.Tap(game.Engine.Find("NameButton")!);
                return game.Screens.inputName.gameObject;
            case "settings":
                game.Tap(Settings(game).mainButton.gameObject);
                // The music button appears when the settings open, so it serves as the sign that
                // they are.
                return Settings(game).btnMusicOn;
            default:
                // A mistyped panel name in the test data fails here instead of passing with
                // nothing open.
                throw new ArgumentOutOfRangeException(nameof(panel));
        }
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("shop")]
    [InlineData("name")]
    [InlineData("settings")]
    public void Esc_closes_the_open_panel_and_leaves_the_home_screen(string panel)
    {
        using var game = TestGame.AtHome();
        var shown = Open(game, panel);
        Assert.True(shown.activeInHierarchy);

        game.PressKey(Key.Escape);

        Assert.False(shown.activeInHierarchy);
        Assert.True(game.Screens.PaneHome.activeInHierarchy);
        // Closing the name editor must not store an empty or half-typed name, and no panel may
        // touch the level.
        Assert.Equal("Player", game.Prefs.SAVENAME);
        Assert.Equal(0, game.Prefs.LEVEL);
        // A second Esc finds nothing open and changes nothing.
        game.Frame();
        game.PressKey(Key.Escape);
        Assert.True(game.Screens.PaneHome.activeInHierarchy);
    }

    [Fact]
    public void Esc_on_the_name_editor_keeps_the_stored_name_and_the_text_typed_is_dropped()
    {
        using var game = TestGame.AtHome();
        Open(game, "name");
        game.Engine.Input.Type("Zed");
        // The frame lets the editor take in the typed text, so that Esc has something to drop.
        game.Frame();

        game.PressKey(Key.Escape);

        Assert.Equal("Player", game.Prefs.SAVENAME);
        Assert.Equal("Player", game.Screens.txtName.text);
        // The name label has to come back and the field has to lose focus, or later typing would
        // still go to the hidden editor.
        Assert.True(game.Screens.txtName.gameObject.activeInHierarchy);
        Assert.False(game.Screens.inputName.isFocused);
    }

    [Fact]
    public void Esc_closes_only_the_topmost_panel()
    {
        using var game = TestGame.AtHome();
        // The order matters: the settings open first and the wheel on top of them, so Esc must
        // close them in reverse.
        var items = Open(game, "settings");
        var wheel = Open(game, "wheel");
        Assert.True(items.activeInHierarchy && wheel.activeInHierarchy);

        game.PressKey(Key.Escape);
        Assert.False(wheel.activeInHierarchy);
        Assert.True(items.activeInHierarchy);

        game.Frame();
        game.PressKey(Key.Escape);
        Assert.False(items.activeInHierarchy);
    }

    [Fact]
    public void While_the_wheel_turns_Esc_leaves_it_open_and_closes_it_once_it_has_stopped()
    {
        using var game = TestGame.AtHome();
        var wheel = Open(game, "wheel");
        // This game's own wheel: the static instance is shared with games other tests run meanwhile.
        var picker = wheel.GetComponentInChildren<PickerWheel>()!;
        // Starts the spin on the component directly and checks the flag at once, so the Esc below
        // surely arrives during the turn.
        picker.Btn_spin();
        Assert.True(picker.Isspinning);

        game.PressKey(Key.Escape);
        Assert.True(wheel.activeInHierarchy);

        // The cap of 60 * 8 = 480 makes a wheel that never stops fail the test instead of hanging
        // it.
        Assert.True(game.Game.RunUntil(() => !picker.Isspinning, 60 * 8));
        game.Frame();
        game.PressKey(Key.Escape);
        Assert.False(wheel.activeInHierarchy);
    }
}
