/*
 * Runs PathFollower along WaypointPath objects in a headless engine and checks where the rider is,
 * which way it faces and when MovementEnded fires. Most tests build the L-shaped course with Make,
 * set options on the follower, call StartMoving, and then let the host run a set amount of game
 * time. Positions follow from speed times time, so the durations are chosen to stop partway along
 * a leg or just past the end. The rider moves only as the host runs frames, apart from the jump to
 * the first waypoint, which StartMoving and Play make at once when startFromCurrentPosition is
 * off.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Paths;

public sealed class PathFollowerTests
{
    /// <summary>
    /// Seconds per frame. At the default speed of 10 the rider covers 0.2 units a frame, so the
    /// 20-unit course takes 100 frames, or 2 seconds.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>An L-shaped path (0,0,0) → (10,0,0) → (10,0,10), 20 units long, and a rider at its start.</summary>
    private static (Engine engine, HeadlessHost host, PathFollower follower) Make(Ease ease = Ease.Linear, float speed = 10f)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, Frame);
        var path = engine.CreateObject("path").AddComponent<WaypointPath>();
        // The points are children of the path object, and their order of creation is the order in
        // which they are visited.
        engine.CreateObject("p0", path.transform).transform.position = Vector3.Zero;
        engine.CreateObject("p1", path.transform).transform.position = new Vector3(10f, 0f, 0f);
        engine.CreateObject("p2", path.transform).transform.position = new Vector3(10f, 0f, 10f);
        var follower = engine.CreateObject("rider").AddComponent<PathFollower>();
        follower.path = path;
        follower.ease = ease;
        follower.speed = speed;
        return (engine, host, follower);
    }

    [Fact]
    public void A_rider_reaches_the_end_and_every_handler_ever_added_runs_at_each_end_in_order()
    {
        var (_, host, follower) = Make();
        follower.orientToPath = true;
        var calls = new List<string>();
        follower.MovementEnded += () => calls.Add("first");

        follower.StartMoving();
        // Half a second at speed 10 is 5 units, the middle of the first leg. One more second makes
        // 15 units: all 10 of the first leg and 5 of the second, so X is 10, Z is 5 and the rider
        // has turned to face along Z.
        host.RunFor(0.5f);
        Assert.Equal(5f, follower.transform.position.X, 3);
        Assert.Equal(1f, follower.transform.forward.X, 3);
        host.RunFor(1f);
        Assert.Equal(10f, follower.transform.position.X, 3);
        Assert.Equal(5f, follower.transform.position.Z, 3);
        Assert.Equal(1f, follower.transform.forward.Z, 3);
        Assert.True(follower.IsMoving);
        Assert.Empty(calls);

        host.RunFor(0.6f);
        Assert.False(follower.IsMoving);
        // By now 2.1 seconds have passed, enough for 21 units. The exact comparison shows that the
        // rider stops on the last waypoint and does not overshoot it.
        Assert.Equal(new Vector3(10f, 0f, 10f), follower.transform.position);
        Assert.Equal(new[] { "first" }, calls);

        // A second ride adds a second handler; the first one is still attached and runs first.
        follower.startFromCurrentPosition = false;
        follower.MovementEnded += () => calls.Add("second");
        follower.Play();
        // No frame has run since Play, so the jump back to the first waypoint happens inside the
        // call.
        Assert.Equal(Vector3.Zero, follower.transform.position);
        host.RunFor(2.1f);
        Assert.Equal(new[] { "first", "first", "second" }, calls);
    }

    /// <summary>
    /// At half time the cubic ease-in has covered 0.5³ = 0.125 of 20 units, so X is 2.5. The
    /// ease-out has covered 1 - 0.125 = 0.875, or 17.5 units: the whole first leg and 7.5 of the
    /// second. Easing each leg on its own would give other positions.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 10f, 0f)]
    [InlineData(Ease.InCubic, 2.5f, 0f)]
    [InlineData(Ease.OutCubic, 10f, 7.5f)]
    public void The_ease_shapes_progress_over_the_whole_trip(Ease ease, float x, float z)
    {
        var (_, host, follower) = Make(ease);
        follower.StartMoving();

        // Half of the 2-second trip.
        host.Frames(50);

        Assert.Equal(x, follower.transform.position.X, 3);
        Assert.Equal(z, follower.transform.position.Z, 3);
    }

    /// <summary>
    /// Disabling the rider and zeroing the time scale only pause a trip, which later resumes. Stop
    /// ends it for good, without running the handlers.
    /// </summary>
    public enum Hold
    {
        Disabled,
        TimeScaleZero,
        Stopped,
    }

    [Theory]
    [InlineData(Hold.Disabled)]
    [InlineData(Hold.TimeScaleZero)]
    [InlineData(Hold.Stopped)]
    public void A_held_rider_stays_put_and_only_a_finished_trip_runs_the_handlers(Hold hold)
    {
        var (engine, host, follower) = Make();
        var ended = 0;
        follower.MovementEnded += () => ended++;
        follower.StartMoving();
        host.RunFor(0.5f);
        var at = follower.transform.position;

        switch (hold)
        {
            case Hold.Disabled:
                follower.enabled = false;
                break;
            case Hold.TimeScaleZero:
                engine.Time.timeScale = 0f;
                break;
            default:
                follower.Stop();
                break;
        }
        // Only 1.5 seconds of the trip are left, so a rider that was still moving would reach the
        // end within these 3 seconds and be noticed.
        host.RunFor(3f);
        Assert.Equal(at, follower.transform.position);
        Assert.Equal(0, ended);
        // A paused rider still counts as moving; only a stopped one does not.
        Assert.Equal(hold != Hold.Stopped, follower.IsMoving);

        // Both holds are lifted in every case, so the stopped rider gets the same chance to move
        // as the others and must still stay put.
        follower.enabled = true;
        engine.Time.timeScale = 1f;
        // Slightly more than the 1.5 seconds that remain for the 15 units left.
        host.RunFor(1.6f);
        if (hold == Hold.Stopped)
        {
            Assert.Equal(at, follower.transform.position);
            Assert.Equal(0, ended);
        }
        else
        {
            Assert.Equal(new Vector3(10f, 0f, 10f), follower.transform.position);
            Assert.Equal(1, ended);
        }
    }

    public enum Source
    {
        Children,
        Transforms,
        LocalPoints,
    }

    [Theory]
    [InlineData(Source.Children)]
    [InlineData(Source.Transforms)]
    [InlineData(Source.LocalPoints)]
    public void Waypoints_come_from_children_listed_transforms_or_points_local_to_the_path(Source source)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, Frame);
        var pathObj = engine.CreateObject("path");
        // The path is moved away from the origin so that local and world coordinates differ;
        // points used without the path's own position would end up 100 units off.
        pathObj.transform.position = new Vector3(100f, 0f, 0f);
        var path = pathObj.AddComponent<WaypointPath>();
        var locals = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 3f) };
        switch (source)
        {
            case Source.Children:
                foreach (var p in locals)
                {
                    engine.CreateObject("wp", pathObj.transform).transform.localPosition = p;
                }
                break;
            case Source.Transforms:
                foreach (var p in locals)
                {
                    var wp = engine.CreateObject("wp");
                    // These waypoints are not children of the path, so their world position has to
                    // include the path's offset.
                    wp.transform.position = pathObj.transform.position + p;
                    path.waypoints.Add(wp.transform);
                }
                break;
            default:
                path.localPoints.AddRange(locals);
                break;
        }
        var follower = engine.CreateObject("rider").AddComponent<PathFollower>();
        follower.path = path;
        follower.speed = 5f;
        // The rider stands at the origin, 100 units from the path, and must be placed on the first
        // waypoint when it starts.
        follower.startFromCurrentPosition = false;

        follower.StartMoving();
        Assert.Equal(new Vector3(100f, 0f, 0f), follower.transform.position);
        // The legs are 2 and 3 units long, 5 in all, which takes 1 second at speed 5. The run
        // below adds a tenth of a second of margin.
        Assert.Equal(5f, path.Length, 4);
        host.RunFor(1.1f);

        Assert.False(follower.IsMoving);
        Assert.Equal(new Vector3(100f, 2f, 3f), follower.transform.position);
    }

    [Fact]
    public void A_rider_with_no_waypoints_is_not_left_waiting_for_an_end_that_never_comes()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, Frame);
        var follower = engine.CreateObject("rider").AddComponent<PathFollower>();
        // This path has no children, no listed transforms and no local points, so there is nowhere
        // to ride.
        follower.path = engine.CreateObject("empty").AddComponent<WaypointPath>();
        var ended = 0;
        follower.MovementEnded += () => ended++;

        follower.StartMoving();
        host.Frame();

        // The end is still announced, exactly once, so code that waits for MovementEnded goes on.
        // The log says why there was no ride.
        Assert.Equal(1, ended);
        Assert.False(follower.IsMoving);
        Assert.True(engine.Log.Contains("no waypoints"));
    }

    [Fact]
    public void A_handler_may_start_the_next_ride_of_the_same_follower()
    {
        // At speed 20 the 20-unit course takes 1 second, so each run of 1.05 seconds below
        // completes one ride.
        var (_, host, follower) = Make(speed: 20f);
        var ends = 0;
        follower.MovementEnded += () =>
        {
            ends++;
            if (ends == 1)
            {
                follower.startFromCurrentPosition = false;
                // The follower must have finished its own bookkeeping before it runs the handlers.
                // If it marked itself as stopped afterwards, it would cancel the ride started
                // here.
                follower.StartMoving();
            }
        };

        follower.StartMoving();
        host.RunFor(1.05f);
        Assert.Equal(1, ends);
        Assert.True(follower.IsMoving);
        host.RunFor(1.05f);
        Assert.Equal(2, ends);
        Assert.False(follower.IsMoving);
    }

    [Fact]
    public void A_rider_faces_along_its_leg_every_frame_even_turned_by_hand_and_along_a_new_path_the_next_trip()
    {
        var (engine, host, follower) = Make();
        follower.orientToPath = true;
        follower.StartMoving();
        host.RunFor(0.3f);
        // What a transform holds once turned to face along a direction.
        var probe = engine.CreateObject("probe").transform;
        // Passing the rotation through a real transform gives the expected value the same rounding
        // as the rider's, which the exact comparisons below rely on.
        Quaternion Facing(Vector3 along)
        {
            probe.rotation = MathEx.LookRotation(along);
            return probe.rotation;
        }
        var alongFirst = Facing(new Vector3(10f, 0f, 0f));
        Assert.Equal(alongFirst, follower.transform.rotation);

        // The rider is still on its first leg, so the leg does not change in the next frame. The
        // facing comes back only if it is written every frame and not just at a corner.
        follower.transform.rotation = MathEx.Euler(0f, 135f, 0f);
        host.Frame();
        Assert.Equal(alongFirst, follower.transform.rotation);

        // A new trip on the same leg numbers, up a slope and back: the facing is the new leg's.
        var slope = engine.CreateObject("slope").AddComponent<WaypointPath>();
        engine.CreateObject("s0", slope.transform).transform.position = new Vector3(0f, 0f, 0f);
        engine.CreateObject("s1", slope.transform).transform.position = new Vector3(0f, 5f, -10f);
        follower.path = slope;
        follower.startFromCurrentPosition = false;
        // The first trip is still under way, about 3 units in, so this also starts a new trip over
        // a running one.
        follower.StartMoving();
        host.Frame();
        // The leg climbs 5 over 10 units, so the expected facing includes the pitch as well as the
        // turn.
        Assert.Equal(Facing(new Vector3(0f, 5f, -10f)), follower.transform.rotation);
    }
}
