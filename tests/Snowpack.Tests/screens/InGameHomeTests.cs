using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class InGameHomeTests
{
    private static SceneObject HomeButton(TestGame game) => game.Screens.Ingame.GetComponent<InGameHome>()!.button;

    /// <summary>Puts the racer just before the finish gate and holds the joystick forward until the gate fires.</summary>
    private static DoorWinGame RunThroughTheGate(TestGame game)
    {
        // First throws if no root holds a gate, so the level in use must have one.
        var gate = game.Engine.Roots.Select(r => r.GetComponentInChildren<DoorWinGame>()).First(g => g is not null)!;
        var player = game.Controller.playerControler!;
        var before = gate.transform.position - new Vector3(0f, 0f, 2f);
        player.transform.position = before with { Y = 0f };
        player.mybody!.MovePosition(player.transform.position);
        // The override is not released on return, so the racer is still being steered forward in
        // the caller.
        game.Screens.joystick.Override = new Vector2(0f, 1f);
        Assert.True(game.Game.RunUntil(() => gate.Fired, 60 * 5), "the racer never reached the gate");
        return gate;
    }

    [Fact]
    public void After_the_finish_HOME_is_hidden_and_a_press_keeps_the_win_panel_reward_and_event()
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.Frame();
        Assert.True(HomeButton(game).activeInHierarchy);

        RunThroughTheGate(game);
        game.Frame();
        Assert.False(HomeButton(game).activeSelf);
        // A press that still reaches the button (a tap queued before it hid) changes nothing.
        InGameHome.Press();
        game.Tap(new Vector2(130f, 1920f - 150f));

        Assert.True(game.Game.RunUntil(() => game.Screens.Win.activeInHierarchy, 60 * 6));
        Assert.Contains("WIN_LEVEL_001", game.Events);
        // Opening the panel has sent the win event but leaves the stored level at 0; it becomes 1
        // only after the reward button.
        Assert.Equal(0, game.Prefs.LEVEL);
        Assert.False(HomeButton(game).activeSelf);

        game.Tap(game.Screens.Win.GetComponent<WinLevel>()!.BtnGet100);
        game.RunFor(4.5f);
        Assert.Equal(1, game.Prefs.LEVEL);
        Assert.Equal(200, game.Prefs.COIN);

        // The next run has its HOME again.
        game.Controller.PlayGame();
        game.Frame();
        Assert.True(HomeButton(game).activeInHierarchy);
    }

    [Fact]
    public void Before_the_finish_HOME_asks_and_then_returns_home_as_before()
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.RunFor(0.5f);

        game.Tap(HomeButton(game));
        // HOME asks before the race is thrown away; the answer home runs it as before.
        Assert.False(game.Screens.PaneHome.activeSelf);
        game.Tap(game.Engine.Find("btn_Leave")!);

        Assert.True(game.Screens.PaneHome.activeSelf);
        Assert.False(game.Screens.Ingame.activeSelf);
        Assert.False(GameManager.ins!.activeGame);
    }
}
