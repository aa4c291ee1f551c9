/*
 * Plays opponents through slings, railways, long bridges and a pig contact in a running scene,
 * checking the state they hold at each stage. Course supplies a short level with one kind of gap,
 * and Board builds it and puts opponent 1 into the ride of its own lane. From there the tests
 * advance time with Run or RunUntil and watch the flags, parent and plane index of the opponent. A
 * ride has to take the opponent first and release it later, so the assertions depend on the order
 * of the waits.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Opponents;

namespace Snowpack.Tests.Contraptions;

/// <summary>An opponent rides its lane's sling, railway car and long bridge, and is moved on to the next plane at the end.</summary>
public sealed class OpponentRideTests
{
    /// <summary>
    /// The near plane ends at z 20 and the far one starts at 25 for a sling or 28 for the other
    /// kinds. A sling course needs a farHeight above 0, since a sling has to lift.
    /// </summary>
    private static LevelData Course(string kind, float farHeight = 0f, PathPointData[]? path = null) => new()
    {
        name = kind,
        planes = [new PlaneData { width = 16f, length = 20f }, new PlaneData { width = 16f, length = 20f, height = farHeight }],
        gaps = [new GapData { kind = kind, length = kind == "sling" ? 5f : 8f, path = path }],
        spawn = new SpawnData { z = 4f },
        finish = new FinishData { z = 12f, runOut = 3f },
        opponents = [new OpponentData { id = 1, type = "normal" }],
    };

    /// <summary>The ride of opponent 1's lane, and the opponent put down inside its zone.</summary>
    private static (OpponentScene Scene, T Ride) Board<T>(LevelData data) where T : Component
    {
        var scene = OpponentScene.Build(data);
        var x = scene.Enemy(1).transform.position.X;
        // Each lane has its own ride, including the player's, so the one closest in x is the
        // opponent's.
        var ride = scene.Level.gameObject.GetComponentsInChildren<T>().OrderBy(r => MathF.Abs(r.transform.position.X - x)).First();
        scene.GrowBall(1, 1.5f);
        // Subtracting the ride's own y keeps its x and z but puts the opponent at height 0, the
        // level of the near plane.
        scene.Place(1, ride.transform.position - new Vector3(0f, ride.transform.position.Y, 0f));
        return (scene, ride);
    }

    [Fact]
    public void The_sling_pulls_the_opponent_on_lifts_it_walks_it_on_and_moves_it_to_the_next_plane()
    {
        var (scene, sling) = Board<Slings>(Course("sling", farHeight: 4f));
        var enemy = scene.Enemy(1);
        var holder = scene.Holder(1);
        // The opponent already stands in the zone, so losing its freedom to move within 0.2 s is
        // the sign that the sling took it.
        Assert.True(scene.RunUntil(() => !enemy.isCanMove, 0.2f), "the sling never took the opponent");
        Assert.Same(holder, sling.holder);
        var entered = scene.Engine.Time.time;
        // Read on entry because the height of the ball on board is worked out from it below.
        var size = holder.ball.Size;

        // 0.5 s pull, the ball lifted to its size-dependent height on board.
        scene.Run(0.55f);
        Assert.Equal(sling.targetStart.position.X, enemy.transform.position.X, 2);
        Assert.Equal(sling.targetStart.position.Z, enemy.transform.position.Z, 2);
        Assert.True(enemy.anim.GetBool(PreConsts.ANIM_ELEVATOR));
        Assert.False(enemy.checkMoveIce);
        // A larger ball is held lower: a size of 1.5, for example, gives 2.5 - 0.3 = 2.2.
        Assert.Equal(2.5f - 0.2f * size, holder.ball.transform.localPosition.Y, 2);

        var platform = sling.slings.transform;
        // The parent tells the stages apart. It is the platform during the lift, so the opponent
        // rises with it, and posAI once the lift is over.
        Assert.True(scene.RunUntil(() => enemy.transform.parent == platform, 1f), "the opponent never boarded the platform");
        Assert.InRange(scene.Engine.Time.time - entered, 0.6f, 1.0f);
        Assert.True(scene.RunUntil(() => enemy.transform.parent == sling.posAI, 3.5f), "the lift never ended");
        // The platform stops at the far plane's height, the 4 given to Course.
        Assert.Equal(4f, platform.position.Y, 3);
        Assert.False(enemy.anim.GetBool(PreConsts.ANIM_ELEVATOR));
        Assert.True(enemy.anim.GetBool(PreConsts.ANIM_ISPUSH));
        // Leaving the platform is still part of the ride, so the opponent may not steer itself
        // yet.
        Assert.False(enemy.isCanMove);

        // The door closes (0.1 a frame), then a 1 s walk of 3 units, then the next plane.
        var z = enemy.transform.position.Z;
        Assert.True(scene.RunUntil(() => enemy.isCanMove, 2f), "the opponent never walked on");
        Assert.Equal(z + 3f, enemy.transform.position.Z, 1);
        Assert.Equal(1, enemy.indexPlane);
        Assert.Equal(EnemyState.MoveRandom, enemy.enemyState);
        // The ball was raised for the ride and must be back at its place in front of the racer, or
        // it would hover on the next plane.
        Assert.Equal(new Vector3(0f, 0.17f, -0.05f), holder.ball.transform.localPosition);
        // Unlike the player's ride, the opponent's leaves the platform's collider on.
        Assert.True(sling.slings.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void An_opponents_ball_in_the_sling_zone_starts_nothing()
    {
        var scene = OpponentScene.Build(Course("sling", farHeight: 4f));
        // The real opponent is put far outside the course, so that only the loose ball can set off
        // the sling.
        scene.Park(1, new Vector3(-30f, 0f, 0f));
        var sling = scene.Level.gameObject.GetComponentsInChildren<Slings>().First();
        var ballLike = scene.Engine.CreateObject("Ball");
        // The ball carries the opponent's tag, so a sling that went by the tag alone would start.
        ballLike.tag = PreConsts.TAG_ENEMY;
        ballLike.transform.position = new Vector3(-40f, 0f, 0f);
        ballLike.AddComponent<Body>().isKinematic = true;
        ballLike.AddComponent<BoxCollider>().size = new Vector3(0.8f);
        // One frame outside the zone first, so that the move below is a true entry into it.
        scene.Frame();
        ballLike.transform.position = sling.transform.position;
        // Longer than the second at most that a real opponent needs to get on board, so a wrongly
        // started ride would have shown itself.
        scene.Run(1.5f);
        Assert.Null(sling.holder);
        Assert.Equal(0f, sling.slings.transform.position.Y, 3);
    }

    [Fact]
    public void A_railway_ride_holds_the_opponent_in_MoveWin_and_hands_it_on_at_the_end()
    {
        var (scene, railway) = Board<Railway>(Course("railway", path: [new() { z = 4f, y = -3f }]));
        var enemy = scene.Enemy(1);
        var holder = scene.Holder(1);
        Assert.True(scene.RunUntil(() => enemy.isWin, 0.2f), "the railway never took the opponent");
        // The railway's object goes inactive at once, which takes its zone out of play while the
        // car runs on.
        Assert.False(railway.gameObject.activeSelf);
        Assert.Equal(EnemyState.MoveWin, enemy.enemyState);
        Assert.False(holder.check);
        // These flags mark the holder as riding. The end of the ride must set check again and
        // clear moveRailway, as asserted below.
        Assert.True(holder.moveRailway);
        Assert.True(holder.movePath);
        Assert.False(enemy.checkMovePath);
        Assert.True(enemy.rb!.isKinematic);

        scene.Run(1.9f);
        // By now the opponent is a child of the car and is carried along with it; its own body is
        // kinematic, so physics does not pull it off.
        Assert.Same(railway.railway.transform, enemy.transform.parent);
        Assert.True(scene.RunUntil(() => !enemy.isWin, 10f), "the ride never ended");
        Assert.True(holder.check);
        Assert.False(holder.moveRailway);
        Assert.False(enemy.rb.isKinematic);
        // The opponent must leave the car for posAI when the ride ends.
        Assert.Same(railway.posAI, enemy.transform.parent);
        Assert.Equal(1, enemy.indexPlane);
        Assert.Equal(EnemyState.MoveRandom, enemy.enemyState);
        // The far plane begins at 20 + 8 = 28, so the opponent was set down on it and not at the
        // edge of the gap.
        Assert.True(enemy.transform.position.Z > 28f);
    }

    [Fact]
    public void A_second_railway_ride_runs_the_first_railways_end_handler_again()
    {
        // Two railways in a row with four planes, so that plane index 3, reached at the end,
        // exists. The road only joins the last two planes.
        var data = Course("railway") with
        {
            planes =
            [
                new PlaneData { width = 16f, length = 20f }, new PlaneData { width = 16f, length = 20f },
                new PlaneData { width = 16f, length = 20f }, new PlaneData { width = 16f, length = 20f },
            ],
            gaps = [new GapData { kind = "railway", length = 8f }, new GapData { kind = "railway", length = 8f }, new GapData { kind = "road", length = 6f }],
        };
        var (scene, first) = Board<Railway>(data);
        var enemy = scene.Enemy(1);
        Assert.True(scene.RunUntil(() => enemy.isWin, 0.2f));
        Assert.True(scene.RunUntil(() => !enemy.isWin, 10f), "the first ride never ended");
        // One handler has run so far, for one step from plane 0. The second ride adds two steps,
        // which gives the 3 expected at the end.
        Assert.Equal(1, enemy.indexPlane);

        var second = scene.Level.gameObject.GetComponentsInChildren<Railway>()
            .OrderBy(r => MathF.Abs(r.transform.position.X - enemy.transform.position.X)).First();
        // The lane has a railway in each of the first two gaps at about the same x. This confirms
        // that the lookup gave the one not yet ridden.
        Assert.NotSame(first, second);
        scene.Place(1, second.transform.position - new Vector3(0f, second.transform.position.Y, 0f));
        Assert.True(scene.RunUntil(() => enemy.isWin, 0.2f), "the second railway never took the opponent");
        Assert.True(scene.RunUntil(() => !enemy.isWin, 10f), "the second ride never ended");
        // Both end handlers ran at the second ride's end, each moving the opponent on a plane.
        Assert.Equal(3, enemy.indexPlane);
    }

    [Fact]
    public void A_ride_that_ends_after_the_run_has_ended_moves_nobody_on()
    {
        var (scene, railway) = Board<Railway>(Course("railway"));
        var enemy = scene.Enemy(1);
        Assert.True(scene.RunUntil(() => enemy.isWin, 0.2f), "the railway never took the opponent");
        // Cleared in the middle of the ride. The car still completes its path and releases the
        // opponent, but the step to the next plane depends on the game being active.
        scene.Game.activeGame = false;
        Assert.True(scene.RunUntil(() => !enemy.isWin, 12f), "the ride never ended");
        Assert.Equal(0, enemy.indexPlane);
        // Not sent back to random walking either.
        Assert.Equal(EnemyState.MoveWin, enemy.enemyState);
        Assert.False(railway.gameObject.activeSelf);
    }

    [Fact]
    public void A_long_bridge_carries_the_opponent_once_and_sends_it_walking_on_the_far_plane()
    {
        var (scene, bridge) = Board<Brige_Long_Charac>(Course("bridge", farHeight: 1f, path: [new() { z = 4f, y = 0.5f }]));
        var enemy = scene.Enemy(1);
        var holder = scene.Holder(1);
        Assert.True(scene.RunUntil(() => enemy.isWin, 0.2f), "the bridge never took the opponent");
        Assert.Equal(EnemyState.MoveWin, enemy.enemyState);
        Assert.True(holder.movePath);
        Assert.False(holder.check);
        // With the collider off the zone cannot take the opponent a second time, which is what
        // limits the bridge to one trip.
        Assert.False(bridge.GetComponent<BoxCollider>()!.enabled);
        // The holder refers to the bridge's own path object, so a change to that path would also
        // reach the ride in progress.
        Assert.Same(bridge.path1, holder.ridePath);

        Assert.True(scene.RunUntil(() => !enemy.isWin, 10f), "the ride never ended");
        Assert.True(bridge.check);
        Assert.True(holder.check);
        Assert.False(holder.movePath);
        // On a bridge checkMovePath ends up true, and the ball's trail is drawn again below.
        Assert.True(enemy.checkMovePath);
        Assert.Equal(1, enemy.indexPlane);
        Assert.Equal(EnemyState.MoveRandom, enemy.enemyState);
        Assert.True(holder.ball.trailRenderer!.emitting);

        // Its end handler stays on the follower but does nothing again.
        holder.pathFollower!.path = bridge.path1;
        holder.pathFollower.StartMoving();
        holder.pathFollower.enabled = true;
        Assert.True(scene.RunUntil(() => !holder.pathFollower.IsMoving, 10f));
        Assert.Equal(1, enemy.indexPlane);
    }

    [Fact]
    public void One_pig_contact_knocks_an_opponents_ball_over_twice_and_sends_it_back_to_random_walking()
    {
        var data = Course("road") with { props = [new PropData { kind = "pig", plane = 0, x = 0f, z = 10f, width = 14f, length = 6f }] };
        var scene = OpponentScene.Build(data);
        var pig = scene.Level.gameObject.GetComponentInChildren<PigController>()!;
        var holder = scene.Holder(1);
        scene.GrowBall(1, 1.2f);
        // The pig is moved away and its agent stopped, so it cannot wander into the ball before
        // the test wants the contact.
        pig.transform.position = new Vector3(-30f, 0f, 0f);
        pig.GetComponent<GridAgent>()!.isStopped = true;
        // This frame settles the pig outside, so that placing it on the ball counts as a new
        // contact.
        scene.Frame();
        pig.transform.position = holder.ball.transform.position;
        scene.Frame();
        scene.Frame();
        // Once by the pig's own zone (which marks the fall) and once by the ball's zone.
        Assert.Equal(2, holder.ball.PendingResets);
        Assert.True(holder.ball.checkFall);
        Assert.Equal(EnemyState.MoveRandom, holder.enemy.enemyState);
        Assert.True(holder.isEnemyFall);
        // Both pending resets must have run out within this time, leaving none that could affect
        // the ball later.
        scene.Run(1.1f);
        Assert.Equal(0, holder.ball.PendingResets);
    }
}
