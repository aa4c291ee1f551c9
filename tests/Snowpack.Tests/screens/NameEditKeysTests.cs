using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class NameEditKeysTests
{
    /// <summary>What the window sends for a typed letter: the character and the key's press, in one frame.</summary>
    private static void TypeLetter(TestGame game, char c)
    {
        game.Engine.Input.Type(c.ToString());
        game.Engine.Input.TapKey(Key.A + (char.ToUpperInvariant(c) - 'A'));
        game.Frame();
    }

    [Fact]
    public void Typing_a_name_fires_no_game_or_debug_key_and_the_keys_work_again_after_Enter()
    {
        using var game = TestGame.AtHome(ads: "fill");
        var appOpen = AppOpenAdManager.ins!;
        // The launch's app-open ad shows and closes by itself; wait for the next one to load.
        Assert.True(game.Game.RunUntil(() => appOpen.isShowingAd, 60 * 5));
        Assert.True(game.Game.RunUntil(() => !appOpen.isShowingAd && appOpen.IsAdvailable(), 60 * 30));
        var debugLevelLines = game.Engine.Log.Lines.Count;

        game.Tap(game.Engine.Find("NameButton")!);
        Assert.True(game.Screens.inputName.isFocused);
        foreach (var c in "Lili")
        {
            TypeLetter(game, c);
            Assert.True(game.Engine.Input.TextEntry);
        }
        game.Engine.Input.TapKey(Key.O);
        game.Engine.Input.TapKey(Key.T);
        game.PressKey(Key.Enter);

        Assert.Equal("Lili", game.Prefs.SAVENAME);
        Assert.Equal(0, game.Prefs.LEVEL);
        Assert.False(appOpen.isShowingAd);
        Assert.DoesNotContain(game.Engine.Log.Lines.Skip(debugLevelLines), l => l.Text == "0");
        game.Frame();
        Assert.False(game.Engine.Input.TextEntry);

        // The edit is over: the debug key acts again.
        game.PressKey(Key.I);
        Assert.Equal(1, game.Prefs.LEVEL);
    }

    [Fact]
    public void While_a_field_has_focus_even_the_steering_keys_read_as_up()
    {
        using var game = TestGame.AtHome();
        game.Tap(game.Engine.Find("NameButton")!);
        game.Engine.Input.SetKey(Key.D, true);
        game.Frame();

        Assert.False(game.Engine.Input.GetKey(Key.D));
        Assert.Equal(0f, game.Screens.joystick.Horizontal);

        game.PressKey(Key.Enter);
        game.Frame();
        Assert.True(game.Engine.Input.GetKey(Key.D));
    }
}
