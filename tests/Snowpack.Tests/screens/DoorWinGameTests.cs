/*
 * Runs the finish gate in a small physics scene with one flat level and checks who can fire it.
 * For the player the character counts and the ball pushed ahead does not; for an opponent it is
 * the other way round. The first valid arrival sets Fired and gives the win, and later ones change
 * nothing. After a player's win the character slides to the win target, then cheers.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Player;

namespace Snowpack.Tests.Screens;

public sealed class DoorWinGameTests
{
    private static FakeBallObject OpponentBall(RacerScene s, Vector3 at)
    {
        // The holder stands far from the gate, so only the ball can be what reaches it.
        var holder = FakeHolder.Place(s.Engine, new Vector3(-20f, 0f, -20f));
        var obj = s.Engine.CreateObject("Opponent ball");
        obj.tag = PreConsts.TAG_ENEMY;
        obj.transform.position = at;
        // Kinematic, so the ball stays exactly where the test puts it.
        obj.AddComponent<Body>().isKinematic = true;
        obj.AddComponent<SphereCollider>().isTrigger = true;
        var ball = obj.AddComponent<FakeBallObject>();
        ball.holder = holder;
        return ball;
    }

    [Fact]
    public void The_ball_ahead_does_not_fire_the_gate_the_character_does_and_only_once()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        var gate = s.Find<DoorWinGame>();
        var gateZ = gate.transform.position.Z;
        s.Steer(0f, 1f);

        // Waits until the ball is past the gate's Z while the character is still behind it. The
        // gate must not have fired by then.
        Assert.True(s.RunUntil(() => s.Ball.modelTransform.position.Z > gateZ, 10f));
        Assert.False(gate.Fired);
        Assert.False(s.Player.win);

        Assert.True(s.RunUntil(() => gate.Fired, 2f));
        Assert.True(s.Player.win);
        // The win takes control away: no movement by input, no physics on the body and no joystick
        // on the screen.
        Assert.False(s.Player.isPlaycanMove);
        Assert.True(s.Player.rb!.isKinematic);
        Assert.False(s.Joystick.gameObject.activeSelf);

        // A rival arriving afterwards changes nothing.
        var late = OpponentBall(s, gate.transform.position);
        s.Run(0.2f);
        // The ball would win on an unused gate, as a later test shows, so 0 wins here proves that
        // the gate fires once.
        Assert.Equal(0, ((FakeHolder)late.Holder!).RacerState.Wins);
    }

    [Fact]
    public void The_win_run_slides_to_the_win_target_then_cheers_and_shows_the_win_effect()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        var gate = s.Find<DoorWinGame>();
        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => gate.Fired, 10f));
        // Counted before the slide ends, so that only cheers played by the win itself are compared
        // below.
        var cheers = s.PlaysOf(s.Sound.cheerSound);

        // The two runs bracket the end of the slide: still pushing after 1.45 s, and arrived and
        // cheering by 1.55 s.
        s.Run(1.45f);
        Assert.True(s.Player.anim.GetBool("isPush"));
        Assert.False(s.Level.vfxWin.activeSelf);
        s.Run(0.1f);

        Assert.Equal(s.Level.winTarget.position.Z, s.Player.transform.position.Z, 3);
        Assert.True(s.Level.vfxWin.activeSelf);
        Assert.Equal(1, s.PlaysOf(s.Sound.cheerSound) - cheers);
        Assert.True(s.Player.anim.GetBool("Win"));
        Assert.False(s.Player.anim.GetBool("isPush"));
        Assert.False(s.Player.isRunning);
        Assert.False(s.Player.canMove);
        Assert.True(s.Ball.trailRenderer!.emitting);
    }

    [Fact]
    public void An_opponents_ball_wins_for_its_racer_and_the_player_arriving_later_does_not()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        var gate = s.Find<DoorWinGame>();
        var ball = OpponentBall(s, gate.transform.position);

        s.Run(0.1f);

        var rival = ((FakeHolder)ball.Holder!).RacerState;
        // The win goes to the racer state of the ball's holder, although the holder itself is
        // nowhere near the gate.
        Assert.Equal(1, rival.Wins);
        Assert.True(gate.Fired);
        // Sets the player down at the gate by hand, which is enough to test a late arrival without
        // running the level.
        s.Player.transform.position = gate.transform.position - new Vector3(0f, 1.5f, 0f);
        s.Run(0.2f);
        Assert.False(s.Player.win);
        Assert.Equal(1, rival.Wins);
    }

    [Fact]
    public void An_opponents_character_does_not_fire_the_gate()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        var gate = s.Find<DoorWinGame>();
        // The opponent stands right at the gate with a body but no ball, so a win here could only
        // come from the character.
        var holder = FakeHolder.Place(s.Engine, gate.transform.position);
        holder.gameObject.AddComponent<Body>().isKinematic = true;

        s.Run(0.2f);

        Assert.False(gate.Fired);
        Assert.Equal(0, holder.RacerState.Wins);
    }
}
