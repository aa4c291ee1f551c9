using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Contraptions;
using Snowpack.Tests.Game;
using Snowpack.Tests.Opponents;

namespace Snowpack.Tests.Player;

/// <summary>
/// A newcomer who only holds the stick forward is never stuck: the racer starts in front of its
/// own lane, is put back where rolling on regrows the road's snow, is set in front of its lane
/// when it pushes into a wall, is carried across a gap whose ride is gone, and is not knocked
/// over by a rival in the first seconds.
/// </summary>
public sealed class NeverStuckTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_racer_starts_in_front_of_its_own_lane_and_held_forward_the_player_walks_into_its_own_road(int opponents)
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: opponents), withPlayer: true);
        var lanes = LevelBuilder.LanePositions(OpponentScene.Course(opponents: opponents));
        Assert.Equal(lanes[0], s.Level.playerLaneX, 3);
        Assert.Equal(lanes[0], s.Level.posSpawnPlayer.position.X, 3);
        for (var id = 1; id <= opponents; id++)
        {
            var start = s.Enemy(id).transform.position;
            Assert.True(MathF.Abs(start.X - lanes[id]) < 2f, $"opponent {id} starts at x {start.X}, its lane is at {lanes[id]}");
        }
        // The player's entry is marked on the snow in its lane.
        var mark = s.Level.gameObject.GetComponentsInChildren<MeshRenderer>().Single(m => m.gameObject.name == "Player lane mark 0");
        Assert.Equal(lanes[0], mark.transform.position.X, 3);

        for (var id = 1; id <= opponents; id++)
        {
            s.Park(id, new Vector3(lanes[id], 0f, 2f));
        }
        var recovery = s.Player!.GetComponent<RaceRecovery>()!;
        s.Joystick.Override = Vector2.UnitY;
        Assert.True(s.RunUntil(() => s.Player.isBuildRoad, 8f), "held forward, the player never reached a road");
        var road = s.Player.GetComponent<RaceRecovery>()!.CurrentRoad!;
        Assert.Equal(lanes[0], road.target.position.X, 3);
        Assert.Equal(0, recovery.WallNudges);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(5f)]
    [InlineData(6f)]
    public void Put_back_after_running_out_held_forward_the_racer_pays_the_rest_of_the_road_on_its_next_try(float gap)
    {
        var data = new LevelData
        {
            name = "long run-up",
            planes = [new PlaneData { width = 16f, length = 40f }, new PlaneData { width = 16f, length = 20f }],
            gaps = [new GapData { kind = "road", length = gap }],
            // A fresh ball a few steps before the road: too little for it.
            spawn = new SpawnData { z = 36f },
            finish = new FinishData { z = 10f, runOut = 3f },
        };
        var s = RacerScene.Build(data);
        var road = s.Find<RoadControler>();
        var recovery = s.Player.GetComponent<RaceRecovery>()!;
        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => recovery.Recoveries == 1, 10f), "the racer was never put back");
        Assert.False(road.IsComplete);

        // Nothing but the stick held forward from here on.
        Assert.True(s.RunUntil(() => road.IsComplete, 20f), "the road was never finished");
        Assert.True(s.RunUntil(() => s.Player.transform.position.Z > 40f + gap + 1f, 6f), "the racer never reached the far plane");
        Assert.Equal(1, recovery.Recoveries);
    }

    [Fact]
    public void A_racer_pushing_into_a_wall_is_set_in_front_of_its_lane_facing_the_course_with_its_ball_kept()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        var recovery = s.Player.GetComponent<RaceRecovery>()!;
        s.GrowBall(1.2f);
        var at = new Vector3(-6f, 0f, 10f);
        s.Player.transform.position = at;
        s.Player.mybody!.MovePosition(at);
        // Into the left wall, and on into it.
        s.Steer(-1f, 0f);
        s.Run(1f);
        Assert.Equal(0, recovery.WallNudges);
        Assert.True(s.RunUntil(() => recovery.WallNudges == 1, 2f), "the stall was never noticed");

        Assert.Equal(s.Level.playerLaneX, s.Player.transform.position.X, 2);
        Assert.Equal(0f, MathEx.Angle(Quaternion.Identity, s.Player.transform.rotation), 1);
        Assert.False(s.Player.isPlayerFall);
        Assert.True(s.Ball.Size >= 1.2f);
        Assert.Equal(s.Player.transform.position, recovery.LastRespawn);
    }

    [Fact]
    public void Put_back_again_and_again_before_a_ride_that_is_gone_the_racer_is_carried_across_and_the_log_says_why()
    {
        var s = RacerScene.Build(RideLevels.Gap("railway", length: 10f, path: [new PathPointData { z = 5f, y = -3f }]));
        var recovery = s.Player.GetComponent<RaceRecovery>()!;
        var railway = s.Find<Railway>();
        // The player's car is gone before the racer gets there.
        railway.gameObject.SetActive(false);
        Assert.True(railway.IsSpent);

        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => recovery.CarriedAcross == 1, 40f), $"never carried across ({recovery.Recoveries} put-backs)");
        Assert.Equal(recovery.carryAfter + 1, recovery.Recoveries);
        Assert.True(s.RunUntil(() => !recovery.IsRecovering, 2f));
        var far = s.Level.Plane[1].GetComponent<MeshRenderer>()!.bounds;
        Assert.InRange(s.Player.transform.position.Z, far.min.Z, far.max.Z);
        Assert.Single(s.Engine.Log.Lines, l => l.Text.Contains("carried across to plane 2", StringComparison.Ordinal) && l.Text.Contains("its ride is gone", StringComparison.Ordinal));

        // From there on it walks on, and falls no more.
        s.Run(2f);
        Assert.Equal(recovery.carryAfter + 1, recovery.Recoveries);
    }

    [Fact]
    public void A_rivals_bigger_ball_meeting_the_player_in_the_first_seconds_knocks_nobody_over_but_it_does_after()
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.Frame();
        var player = game.Controller.playerControler!;
        var rival = LevelManager.instance!.enemys[0];
        var holder = rival.GetComponent<HolderControler>()!;
        var others = LevelManager.instance.enemys.Skip(1).ToArray();
        foreach (var o in others)
        {
            o.isWin = true;
            o.GetComponent<HolderControler>()!.check = false;
        }

        void Meet()
        {
            rival.isWin = true;
            holder.check = false;
            holder.ball.Size = 1.5f;
            holder.ball.transform.localScale = new Vector3(1.5f);
            var at = player.transform.position + new Vector3(0f, 0f, 1.2f);
            rival.transform.position = at;
            rival.rb!.MovePosition(at);
        }

        Meet();
        game.RunFor(0.5f);
        Assert.True(game.Controller.InStartGrace);
        Assert.False(player.isPlayerFall);
        Assert.False(holder.ball.checkFall);

        // Apart again until the grace is over, then the same meeting counts as ever.
        var away = new Vector3(6f, 0f, 20f);
        rival.transform.position = away;
        rival.rb!.MovePosition(away);
        game.RunFor(GameController.StartGraceSeconds);
        Assert.False(game.Controller.InStartGrace);
        Meet();
        Assert.True(game.Game.RunUntil(() => player.isPlayerFall || player.Ball!.modelTransform.gameObject.activeSelf == false, 60), "after the grace the bigger ball did not knock the player over");
    }
}
