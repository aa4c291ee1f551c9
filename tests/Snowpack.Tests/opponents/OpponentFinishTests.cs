/*
 * Runs whole races in a complete game, once with an idle player so that an opponent wins, and once
 * with the bot playing so that the player wins. RaceSeries drives the game, and the tests wait in
 * turn for the race to start, for the finish gate to fire and for what follows. The waits given to
 * RunUntil are frame limits at 60 a second, so 60 * 30 allows half a minute. Positions noted once
 * the gate has fired show who stops and who still moves.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Opponents;

public sealed class OpponentFinishTests
{
    [Fact]
    public void With_the_player_idle_an_opponent_wins_level_1_the_camera_turns_to_it_after_its_slide_and_the_lose_panel_follows()
    {
        using var game = TestGame.Start();
        // Idle keeps the player at the start, leaving the win to an opponent. Two races are asked
        // for so that the return home after a loss is covered too.
        var series = RaceSeries.Attach(game.Engine, races: 2, output: null, raceLimitSeconds: 200f, idle: true);
        Assert.True(game.Game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the race did not start");
        var level = LevelManager.instance!;
        var gate = level.gameObject.GetComponentInChildren<DoorWinGame>()!;
        var start = PlayerControler.ins!.transform.position;

        Assert.True(game.Game.RunUntil(() => gate.Fired, 60 * 120), "no opponent reached the finish");
        var winner = Assert.Single(level.enemys, e => e.win);
        var rig = game.Controller.animCam;
        Assert.False(GameManager.ins!.activeGame);
        Assert.False(game.Controller.inGame);
        Assert.True(winner.anim.GetBool(PreConsts.ANIM_ISPUSH));
        // The others stop where they are.
        var others = level.enemys.Where(e => e != winner).Select(e => (e, e.transform.position)).ToArray();

        // The two waits bracket a delay of about 3 s: at 2.9 s neither the camera nor the winner's
        // win pose has switched, at 3.1 s both have.
        game.RunFor(2.9f);
        Assert.False(rig.GetBool(PreConsts.ANIM_TRIGGERENEMYWIN));
        Assert.False(winner.anim.GetBool(PreConsts.ANIM_WIN));
        Assert.All(others, o => Assert.Equal(o.position, o.e.transform.position));

        game.RunFor(0.2f);
        Assert.True(rig.GetBool(PreConsts.ANIM_TRIGGERENEMYWIN));
        Assert.Same(winner.transform, game.Controller.cam2.Follow);
        Assert.True(winner.anim.GetBool(PreConsts.ANIM_WIN));
        // By now the slide is over and the winner stands at its own win target.
        Assert.Equal(winner.WinTarget!.localPosition.Z, winner.transform.localPosition.Z, 2);
        Assert.False(game.Screens.Lose.activeInHierarchy);

        Assert.True(game.Game.RunUntil(() => game.Screens.Lose.activeInHierarchy, 60 * 3));
        Assert.Contains("LOSE_LEVEL_001", game.Events);
        // LEVEL counts from 0, so 0 is the level the log calls level 1; a loss must not advance
        // it.
        Assert.Equal(0, game.Prefs.LEVEL);
        // The player never moved.
        Assert.Equal(start.X, PlayerControler.ins!.transform.position.X, 2);
        Assert.Equal(start.Z, PlayerControler.ins!.transform.position.Z, 2);

        // The series goes home from the lose panel and races the same level again.
        Assert.True(game.Game.RunUntil(() => series.Lines.Count == 2, 60 * 200), string.Join(" / ", series.Lines));
        // The wheel part is optional in the pattern, so the line passes with or without it.
        Assert.Matches(@"^race 1: level 1 lost in \d+\.\d s, (wheel [^,]+, )?coins \d+$", series.Lines[0]);
        Assert.StartsWith("race 2: level 1 lost in ", series.Lines[1]);
        Assert.Equal(0, game.Prefs.LEVEL);
    }

    [Fact]
    public void With_the_bot_the_player_wins_level_1_against_its_opponents_and_they_stop()
    {
        using var game = TestGame.Start();
        RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: 200f);
        Assert.True(game.Game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the race did not start");
        var level = LevelManager.instance!;
        var gate = level.gameObject.GetComponentInChildren<DoorWinGame>()!;
        Assert.InRange(level.enemys.Count, 2, 3);
        var from = level.enemys.Select(e => e.transform.position).ToArray();

        Assert.True(game.Game.RunUntil(() => gate.Fired, 60 * 120), "nobody reached the finish");

        Assert.True(PlayerControler.ins!.win);
        Assert.All(level.enemys, e => Assert.False(e.win));
        // At least one opponent must have gone more than 5 units; otherwise the standstill checked
        // below would prove nothing.
        Assert.Contains(level.enemys, e => (e.transform.position - from[level.enemys.IndexOf(e)]).Length() > 5f);
        var stopped = level.enemys.Select(e => e.transform.position).ToArray();
        // Ball sizes are noted as well as positions, because a stopped opponent must not go on
        // gathering snow either.
        var balls = level.enemys.Select(e => e.GetComponent<HolderControler>()!.ball.Size).ToArray();
        game.RunFor(2f);
        Assert.Equal(stopped, level.enemys.Select(e => e.transform.position));
        Assert.Equal(balls, level.enemys.Select(e => e.GetComponent<HolderControler>()!.ball.Size));
        Assert.False(game.Controller.animCam.GetBool(PreConsts.ANIM_TRIGGERENEMYWIN));
    }
}
