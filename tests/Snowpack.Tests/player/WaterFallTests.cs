/*
 * Drops the racer into the water beside the first gap of a running game and watches the recovery
 * and the camera frame by frame. The first test gathers flags and extremes in a loop until one
 * recovery has finished, then judges them together, since some rules must hold on every frame. The
 * second leaves for home during the tumble, when the camera is held, and checks that the hold does
 * not carry over to the next racer. Both place the racer the same way, by moving its transform and
 * its body to one spot.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Player;

public sealed class WaterFallTests
{
    [Fact]
    public void A_fall_tumbles_into_the_water_with_a_splash_under_a_still_camera_and_the_racer_reappears_standing()
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.RunFor(0.5f);
        var player = game.Controller.playerControler!;
        var recovery = player.GetComponent<RaceRecovery>()!;
        var pose = player.GetComponent<RacerPose>()!;
        var cam = game.Controller.cam1;
        // The road piece with the smallest Z is the first one, so its gap is the first on the
        // course.
        var road = LevelManager.instance!.gameObject.GetComponentsInChildren<RoadControler>(includeInactive: true).MinBy(r => r.transform.position.Z)!;
        // Over the water of the first gap, beside the lane.
        var over = new Vector3(road.transform.position.X + LevelBuilder.RoadWidth / 2f + 0.8f, 0f, road.transform.position.Z + 1.5f);
        player.transform.position = over;
        // The body is moved along with the transform so that physics does not work from the old
        // place.
        player.mybody!.MovePosition(over);

        var tumbleFrames = 0;
        var heldAt = (Vector3?)null;
        var camMoved = false;
        var lyingAfter = 0;
        var nearest = float.MaxValue;
        var hits = new List<Collider>();
        var inSolid = false;
        var wasTumbling = false;
        Vector3? camAfterCut = null;
        // Runs until a recovery has been counted and has also ended, with a cap of 240 frames, or
        // 4 seconds, so that a stuck recovery fails the checks below instead of hanging.
        for (var i = 0; i < 60 * 4 && (recovery.Recoveries == 0 || recovery.IsRecovering); i++)
        {
            game.Frame();
            if (recovery.Tumbling)
            {
                tumbleFrames++;
                Assert.Equal(RacerPoseKind.Tumble, pose.Current);
                // The first tumbling frame fixes the reference; any later difference during the
                // tumble counts as camera movement.
                heldAt ??= cam.Position;
                camMoved |= cam.Position != heldAt.Value;
                if (recovery.Splash is { isPlaying: true })
                {
                    // Under the water: neither the racer nor its name shows.
                    Assert.False(player.body!.activeSelf);
                    Assert.False(player.txtName.enabled);
                }
            }
            else if (recovery.IsRecovering && wasTumbling)
            {
                // Keeps only the first camera position after the tumble, where a cut must already
                // have arrived and a glide would still be on its way.
                camAfterCut ??= cam.Position;
            }
            // The "or" belongs to the pattern, so both lying poses count under the same
            // conditions. Any such frame after the respawn means the racer was put back lying
            // down.
            if (recovery.IsRecovering && !recovery.Tumbling && recovery.Recoveries > 0 && pose.Current is RacerPoseKind.Fall or RacerPoseKind.Tumble && wasTumbling)
            {
                lyingAfter++;
            }
            wasTumbling |= recovery.Tumbling;
            // The distance is left out during the tumble, when the camera stays put and the racer
            // moves on its own.
            if (!recovery.Tumbling)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(cam.Position, player.transform.position));
            }
            // The box is a little smaller than the camera's clearance, so a wall at just that
            // distance is no hit; triggers do not count as solid.
            game.Engine.Physics.OverlapBox(cam.Position, new Vector3(VirtualCamera.Clearance * 0.9f), hits, includeTriggers: false);
            inSolid |= hits.Count > 0;
        }

        Assert.Equal(1, recovery.Recoveries);
        Assert.False(recovery.IsRecovering);
        Assert.True(tumbleFrames > 5, "the racer did not tumble");
        Assert.False(camMoved, "the camera did not hold still while the racer fell");
        // The splash goes up at the water's surface where the racer went in.
        Assert.NotNull(recovery.Splash);
        Assert.Equal(-LevelBuilder.WaterDepth, recovery.LastSplash.Y, 3);
        // Precision 0 compares whole units, which leaves room for sideways drift during the fall;
        // the height above is held to three decimals.
        Assert.Equal(over.X, recovery.LastSplash.X, 0);
        Assert.Equal(over.Z, recovery.LastSplash.Z, 0);
        // Put back, it stands: not lying down, not tumbling, on the plane.
        Assert.Equal(0, lyingAfter);
        Assert.Equal(0f, player.transform.position.Y, 1);
        Assert.NotEqual(RacerPoseKind.Fall, pose.Current);
        Assert.True(player.body!.activeSelf);
        Assert.True(player.txtName.enabled);
        // The camera cut to the racer where it stands; it was never in it nor in a wall.
        Assert.NotNull(camAfterCut);
        // Distance equal to the offset's length shows that the camera was in place at once, with
        // no lag from its spring.
        Assert.Equal(cam.offset.Length(), Vector3.Distance(camAfterCut!.Value, recovery.LastRespawn), 1);
        Assert.True(nearest >= cam.minDistance - 1e-3f, $"the camera came within {nearest} of the racer");
        Assert.False(inSolid, "the camera was inside a solid");
    }

    [Fact]
    public void Going_home_in_the_middle_of_a_fall_leaves_the_camera_following_the_next_racer()
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.RunFor(0.5f);
        var player = game.Controller.playerControler!;
        var recovery = player.GetComponent<RaceRecovery>()!;
        var road = LevelManager.instance!.gameObject.GetComponentsInChildren<RoadControler>(includeInactive: true).MinBy(r => r.transform.position.Z)!;
        var over = new Vector3(road.transform.position.X + LevelBuilder.RoadWidth / 2f + 0.8f, 0f, road.transform.position.Z + 1.5f);
        player.transform.position = over;
        player.mybody!.MovePosition(over);
        Assert.True(game.Game.RunUntil(() => recovery.Tumbling, 60 * 2));
        // Confirms that the hold is on when the game is left; otherwise the final check would
        // prove nothing.
        Assert.True(game.Controller.cam1.holdPosition);

        game.Screens.ExitToHome();
        game.Frames(2);
        game.Controller.PlayGame();
        var next = game.Controller.playerControler!;
        // A new racer object shows that the camera has been given a different target.
        Assert.NotSame(player, next);
        // Pushes the stick forward so that the racer moves off and a camera still held would be
        // left behind.
        game.Screens.joystick.Override = Vector2.UnitY;
        game.RunFor(2f);

        var cam = game.Controller.cam1;
        Assert.False(cam.holdPosition);
        // Following a walking racer: its offset, give or take the spring's lag.
        Assert.InRange(Vector3.Distance(cam.Position, next.transform.position), cam.offset.Length() - 0.5f, cam.offset.Length() + 1.5f);
    }
}
