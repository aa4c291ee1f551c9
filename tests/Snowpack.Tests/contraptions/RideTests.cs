/*
 * Plays whole rides over a gap and checks the player's state while carried and after control
 * returns. RideLevels builds two planes 20 long with the ride between them, so with a gap of 8 the
 * far plane begins at z 28. WalkInto steers forward until the ride takes the racer and then
 * centres the joystick, so later movement is not steered by the test. The tests then wait on
 * state, such as the joystick's return, instead of fixed ride times.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Player;

namespace Snowpack.Tests.Contraptions;

/// <summary>Railway cars and long bridges carry the player across a gap with its steering off, then hand it back.</summary>
public sealed class RideTests
{
    /// <summary>
    /// Two points at height -3 in the middle of the 8-long gap, deep enough for the ride test to
    /// require a dip below -2.
    /// </summary>
    private static readonly PathPointData[] Valley = [new() { z = 3f, y = -3f }, new() { z = 5f, y = -3f }];

    [Fact]
    public void A_railway_ride_jumps_into_the_car_rides_it_and_walks_off_onto_the_far_plane()
    {
        var scene = RacerScene.Build(RideLevels.Gap("railway", length: 8f, path: Valley));
        var railway = scene.Find<Railway>();
        var car = railway.railway;
        var player = scene.Player;
        // The railway's object going inactive is the sign that it has taken the player, so the
        // checks below see the start of the jump.
        RideLevels.WalkInto(scene, () => !railway.gameObject.activeSelf);

        Assert.False(scene.Joystick.gameObject.activeSelf);
        Assert.True(player.isBuildRoad);
        Assert.True(player.rb!.isKinematic);
        // The jump eases in; the walk-off below must have switched the same follower to linear.
        Assert.Equal(Ease.InCubic, player.pathFollower!.ease);
        Assert.Same(railway.path2, player.ridePath2);

        // The jump lasts 1.8 s; then the player rides as the car's child down into the valley.
        scene.Run(1.9f);
        Assert.Same(car.transform, player.transform.parent);
        Assert.True(car.IsMoving);
        var lowest = float.MaxValue;
        // The condition is also the probe: each time it is evaluated it records the player's
        // height, and it ends once the car lets go of its child.
        Assert.True(scene.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, player.transform.position.Y);
            return player.transform.parent is null;
        }, 10f), "the car never reached the end of its track");
        Assert.True(lowest < -2f, $"the ride stayed at {lowest}");
        Assert.Equal(13f, player.pathFollower.speed);
        Assert.Equal(Ease.Linear, player.pathFollower.ease);

        // The joystick comes back at the very end of the walk-off, so the flags, physics and path
        // below must already be restored by then.
        Assert.True(scene.RunUntil(() => scene.Joystick.gameObject.activeSelf, 3f), "the walk-off never ended");
        Assert.False(player.movePath);
        Assert.False(player.isBuildRoad);
        Assert.False(player.moveRoad);
        Assert.False(player.rb.isKinematic);
        Assert.False(player.pathFollower.enabled);
        Assert.Null(player.pathFollower.path);
        Assert.True(player.anim.GetBool(PreConsts.ANIM_ISPUSH));
        Assert.True(player.Ball!.trailRenderer!.emitting);
        scene.Run(0.5f);
        // 28 is the near edge of the far plane (20 + 8); the player must stand at least 1.5 beyond
        // it.
        Assert.True(player.transform.position.Z > 28f + 1.5f);
        Assert.Equal(0f, player.transform.position.Y, 1);
    }

    [Fact]
    public void A_ride_down_to_a_lower_plane_is_no_fall()
    {
        var scene = RacerScene.Build(RideLevels.Gap("railway", length: 8f, farHeight: -2f, path: Valley));
        var railway = scene.Find<Railway>();
        RideLevels.WalkInto(scene, () => !railway.gameObject.activeSelf);
        Assert.True(scene.RunUntil(() => scene.Joystick.gameObject.activeSelf, 12f), "the ride never ended");
        // Waits on after the hand-back, so that a recovery set off late by the drop of 2 would
        // still be counted.
        scene.Run(1.5f);
        var recovery = scene.Player.GetComponent<RaceRecovery>()!;
        Assert.Equal(0, recovery.Recoveries);
        Assert.Equal(-2f, scene.Player.transform.position.Y, 1);
        Assert.True(scene.Player.transform.position.Z > 28f);
    }

    [Fact]
    public void A_railway_without_a_second_path_sends_the_racer_along_the_first()
    {
        var scene = RacerScene.Build(RideLevels.Gap("railway", length: 8f));
        var railway = scene.Find<Railway>();
        var first = scene.Engine.CreateObject("Own path").AddComponent<WaypointPath>();
        // The end point (4, 31) lies off the centre line, so arriving there can only come from
        // following this path.
        first.localPoints.Add(new Vector3(3f, 0f, 29f));
        first.localPoints.Add(new Vector3(4f, 0f, 31f));
        // Both paths are set before the racer reaches the zone, since the ride reads them once it
        // is under way.
        railway.path1 = first;
        railway.path2 = null;
        RideLevels.WalkInto(scene, () => !railway.gameObject.activeSelf);
        Assert.True(scene.RunUntil(() => scene.Joystick.gameObject.activeSelf, 12f), "the ride never ended");
        Assert.Equal(4f, scene.Player.transform.position.X, 1);
        Assert.Equal(31f, scene.Player.transform.position.Z, 1);
    }

    [Fact]
    public void A_long_bridge_carries_the_player_lowered_without_growth_and_serves_once()
    {
        // The path point at x 1, halfway over the gap, bends the bridge sideways; the far plane
        // lies 1 higher.
        var scene = RacerScene.Build(RideLevels.Gap("bridge", length: 8f, farHeight: 1f, path: [new() { x = 1f, y = 0.5f, z = 4f }]));
        var bridge = scene.Find<Brige_Long_Charac>();
        var player = scene.Player;
        var zone = bridge.GetComponent<BoxCollider>()!;
        RideLevels.WalkInto(scene, () => player.movePath);

        Assert.False(scene.Joystick.gameObject.activeSelf);
        // The zone is switched off as soon as the ride starts and is checked again at the end:
        // that is what makes the bridge serve only once.
        Assert.False(zone.enabled);
        Assert.True(player.rb!.isKinematic);
        Assert.Same(bridge.path1, player.ridePath);
        scene.Run(0.7f);
        Assert.Equal(-0.1f, player.body!.transform.localPosition.Y, 3);
        Assert.False(player.Ball!.IsScale);
        // Size taken mid-ride and compared after it, since a ball that rolled along the bridge
        // would otherwise grow.
        var size = player.Ball.Size;
        var widest = 0f;
        // Samples the largest x on the way, because the racer is back from the bend by the time
        // the ride ends.
        Assert.True(scene.RunUntil(() =>
        {
            widest = MathF.Max(widest, player.transform.position.X);
            return !player.movePath;
        }, 10f), "the bridge ride never ended");
        Assert.Equal(size, player.Ball.Size);
        Assert.True(widest > 0.9f, "the racer did not follow the bridge's bend");
        Assert.True(scene.Joystick.gameObject.activeSelf);
        Assert.True(player.Ball.IsScale);
        Assert.False(player.rb.isKinematic);
        Assert.Null(player.pathFollower!.path);
        scene.Run(0.5f);
        // The lowering by 0.1 belongs to the ride alone: half a second later the body is back at
        // its own height.
        Assert.Equal(0f, player.body.transform.localPosition.Y, 3);
        Assert.Equal(1f, player.transform.position.Y, 1);
        Assert.True(player.transform.position.Z > 29f);
        Assert.False(zone.enabled);
    }
}
