/*
 * Checks when RaceRecovery puts a racer back, and where. The racer runs out of snow on a road,
 * drops into a gap or is merely knocked over, and only the first two may count as recoveries.
 * Recoveries rises when a recovery begins, while IsRecovering stays true until it is over, so
 * tests wait for the count first and for the flag second before they check the final position.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Player;

public sealed class RaceRecoveryTests
{
    [Fact]
    public void A_racer_out_of_snow_on_an_unfinished_road_is_put_back_before_the_road_with_a_regrowing_ball()
    {
        // The first plane ends at z 20 and the racer starts at 15 with a fresh ball, which is too
        // small to pay for nine units of road.
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 9f, spawnZ: 15f));
        var entry = s.Find<InRooad>();
        var road = s.Find<RoadControler>();
        var recovery = s.Player.GetComponent<RaceRecovery>()!;
        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => s.Player.isBuildRoad, 3f));

        Assert.True(s.RunUntil(() => recovery.Recoveries == 1, 15f));
        Assert.True(s.RunUntil(() => !recovery.IsRecovering, 3f));

        Assert.False(road.IsComplete);
        Assert.True(road.Size_Z > 0f);
        // Put back at least the old 3 units before the road, farther when the rest of the road
        // needs more snow than that regrows, but never off the plane it leaves from.
        var back = entry.target.position - new Vector3(0f, 0f, recovery.backOff);
        Assert.Equal(back.X, recovery.LastRespawn.X, 3);
        Assert.True(recovery.LastRespawn.Z <= back.Z + 1e-3f, $"put back at z {recovery.LastRespawn.Z}, nearer the road than {back.Z}");
        Assert.True(recovery.LastRespawn.Z >= RaceRecovery.NearMargin - 1e-3f, $"put back at z {recovery.LastRespawn.Z}, off the plane");
        Assert.False(s.Player.isBuildRoad);
        Assert.True(s.Player.isPlaycanMove);
        Assert.True(s.Player.canMove);
        Assert.True(entry.gameObject.activeSelf);
        Assert.False(entry.outRoad.activeSelf);
        Assert.True(s.Ball.IsScale);
        Assert.True(s.Ball.modelTransform.gameObject.activeSelf);
        Assert.Equal(0.01f, s.Ball.Size);

        // It can grow a new ball and take the same road again, which kept its length.
        var length = road.Size_Z;
        s.Circle(3f);
        Assert.True(s.Ball.Size > 0.5f);
        s.Steer(0f, 0f);
        s.Run(0.1f);
        // Standing on the entry's x, five units before the plane's end and facing along the
        // course, the racer only needs the stick forward to reach the same road.
        s.Player.transform.position = new Vector3(entry.target.position.X, 0f, 15f);
        s.Player.transform.rotation = Quaternion.Identity;
        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => s.Player.isBuildRoad, 3f));
        // Growing past the remembered length shows that the new ball pays for more road, on top of
        // what was already built.
        Assert.True(s.RunUntil(() => road.Size_Z > length + 0.3f, 3f));
    }

    [Fact]
    public void A_racer_out_of_snow_stays_frozen_on_the_road_until_the_recovery_puts_it_back()
    {
        // A fresh ball cannot pay for a 9-unit gap.
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 9f, spawnZ: 15f));
        var road = s.Find<RoadControler>();
        var recovery = s.Player.GetComponent<RaceRecovery>()!;
        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => s.Player.isBuildRoad, 3f));
        Assert.True(s.RunUntil(() => !s.Player.canMove, 10f), "the ball never ran out on the road");
        var frozenAt = s.Player.transform.position;

        var lowest = frozenAt.Y;
        var farthest = frozenAt.Z;
        var walkedAgain = false;
        // The time limit ends the loop if no recovery comes, so the test fails at the count below
        // instead of running forever.
        while (recovery.Recoveries == 0 && s.Engine.Time.time < 30f)
        {
            s.Host.Frame();
            var p = s.Player.transform.position;
            lowest = MathF.Min(lowest, p.Y);
            farthest = MathF.Max(farthest, p.Z);
            // The count is read again after the frame, because the frame that begins the recovery
            // may give the racer its movement back, and that must not count as walking on.
            walkedAgain |= recovery.Recoveries == 0 && s.Player.canMove;
        }

        Assert.Equal(1, recovery.Recoveries);
        Assert.False(walkedAgain, "the racer was let walk on with no snow");
        // Put back, it stands waiting for its new ball: it does not lie there knocked over.
        var pose = s.Player.GetComponent<RacerPose>()!;
        while (recovery.IsRecovering)
        {
            s.Host.Frame();
            Assert.NotEqual(RacerPoseKind.Fall, pose.Current);
        }
        // Both extremes were gathered frame by frame, so a brief slide or dip is caught even if
        // the racer was back in place afterwards. The 0.05 allows for a little settling.
        Assert.True(farthest - frozenAt.Z < 0.05f, $"the frozen racer moved on from z {frozenAt.Z} to {farthest}");
        Assert.True(lowest > frozenAt.Y - 0.05f, "the frozen racer dropped into the water");
        Assert.False(road.IsComplete);
    }

    [Fact]
    public void A_racer_that_falls_off_every_surface_is_put_back_on_its_plane_away_from_the_edge()
    {
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 6f, spawnZ: 10f));
        var recovery = s.Player.GetComponent<RaceRecovery>()!;
        s.Circle(1f);
        s.Steer(0f, 0f);
        s.Run(0.1f);

        // Over the water of the gap, beside the lane.
        s.Player.transform.position = new Vector3(5f, 0f, 23f);
        // The gap runs from z 20 to 26, so z 23 is over open water, and x 5 keeps the racer clear
        // of the lane.
        Assert.True(s.RunUntil(() => recovery.Recoveries == 1, 3f));
        // The racer is still below the surface when the count rises, which shows the fall is
        // noticed before the racer is moved.
        Assert.True(s.Player.transform.position.Y < -1f);
        Assert.True(s.RunUntil(() => !recovery.IsRecovering, 3f));

        var p = s.Player.transform.position;
        // The plane is 16 wide around x 0 and 20 long from z 0. The racer must land at least
        // edgeMargin inside each edge, give or take 0.01.
        Assert.InRange(p.X, -8f + recovery.edgeMargin - 0.01f, 8f - recovery.edgeMargin + 0.01f);
        Assert.InRange(p.Z, recovery.edgeMargin - 0.01f, 20f - recovery.edgeMargin + 0.01f);
        Assert.Equal(0f, p.Y, 1);
        s.Run(0.5f);
        Assert.True(s.Body.IsGrounded);
        Assert.True(s.Player.isPlaycanMove);
        // A count still at one after another half second means the racer was not put somewhere it
        // falls from again.
        Assert.Equal(1, recovery.Recoveries);
    }

    [Fact]
    public void A_knock_over_is_not_a_fall()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        var recovery = s.Player.GetComponent<RaceRecovery>()!;

        // The ball's own Fall is called directly, so the racer goes down on solid ground with no
        // road or water involved.
        s.Ball.Fall();
        s.Run(2f);

        Assert.Equal(0, recovery.Recoveries);
    }
}
