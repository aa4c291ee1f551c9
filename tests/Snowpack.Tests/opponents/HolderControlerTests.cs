/*
 * Checks how a holder steers its opponent from gathering snow to building a road and on to the
 * next plane, and what falls and wrong entrances do to that. The path is: the ball outgrows
 * randomSizeBall, the racer heads for a road start, the entrance turns ball growth off, steps use
 * up snow, and the road's end raises indexPlane. Running out of snow sends it back to the start
 * instead. HeadForRoad skips the gathering by setting the state, target and isConnecTarget
 * together. The holder and ball share no fixed order within a frame, so several tests step one
 * extra frame before reading the result.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Opponents;

public sealed class HolderControlerTests
{
    /// <summary>Opponent 1 alone on the course (opponent 2 parked far away), standing on plane 0.</summary>
    private static OpponentScene Solo(float gap = 6f, string kind = "road")
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2, gap: gap, kind: kind));
        s.Park(2, new Vector3(-6f, 0f, 2f));
        return s;
    }

    /// <summary>Sends opponent 1 from just before its road's start towards it, as if it had chosen the road.</summary>
    private static void HeadForRoad(OpponentScene s, float ballSize)
    {
        var e = s.Enemy(1);
        var h = s.Holder(1);
        var start = s.Level.pointStartInRoad[0].Point[0];
        // Five units short of the start leaves a straight walk into the entrance.
        s.Place(1, start.position - new Vector3(0f, 0f, 5f));
        s.GrowBall(1, ballSize);
        // The ball is well above 0.1, so the holder counts it as big enough for a road.
        h.randomSizeBall = 0.1f;
        // This frame comes before the state is written, so nothing the racer decides in it can
        // overwrite the values below.
        s.Frame();
        e.StarTarget = start;
        e.enemyState = EnemyState.Find_StartBridge;
        e.target = start.position;
        // This matches what the holder sets when it picks a road itself.
        h.isConnecTarget = true;
    }

    [Fact]
    public void Once_the_ball_passes_its_size_it_picks_its_road_start_but_finishes_its_walk_first()
    {
        var s = Solo();
        var e = s.Enemy(1);
        var h = s.Holder(1);
        s.Place(1, new Vector3(0f, 0f, 6f));
        // 0.95 is just under the wanted size of 1, so normal growth crosses it within the two
        // seconds allowed.
        s.GrowBall(1, 0.95f);
        h.randomSizeBall = 1f;
        s.Frame();
        e.enemyState = EnemyState.MoveRandom;
        var walkingTo = new Vector3(4f, 0f, 14f);
        e.target = walkingTo;

        Assert.True(s.RunUntil(() => s.Ball(1).Size > 1f, 2f));
        // The holder and the ball run in no fixed order: the holder sees the size by the next frame.
        s.Frame();

        Assert.Equal(EnemyState.Find_StartBridge, e.enemyState);
        Assert.True(h.isConnecTarget);
        Assert.Same(s.Level.pointStartInRoad[0].Point[0], e.StarTarget);
        // The state changes at once, but the target changes only on arrival, so the current walk
        // is finished first.
        Assert.Equal(walkingTo, e.target);
    }

    [Fact]
    public void Its_own_road_is_paid_for_step_by_step_and_its_end_moves_it_to_the_next_plane()
    {
        var s = Solo();
        var e = s.Enemy(1);
        var h = s.Holder(1);
        HeadForRoad(s, 2.2f);
        // Road id 1 belongs to opponent 1.
        var road = s.Level.gameObject.GetComponentsInChildren<RoadEnemy>().Single(r => r.doorRoad.idRoad == 1);

        Assert.True(s.RunUntil(() => h.isRightWay, 3f), "the ball never entered its road's entrance");
        // Growth and the snow trail stop on the road, so from here the ball can only be spent.
        Assert.False(s.Ball(1).IsScale);
        Assert.False(s.Ball(1).trailRenderer!.emitting);
        // The holder may act a frame after the entrance was noticed.
        s.Frame();
        Assert.Equal(EnemyState.EndBridge, e.enemyState);
        Assert.Same(e.PointEnd[0], e.newTarget);
        // Not ready for the next plane's road yet, so it walks at random on arrival.
        h.randomSizeBall = 2f;

        Assert.True(s.RunUntil(() => e.indexPlane == 1, 8f), $"it never reached the next plane (road {road.Size_Z}, ball {s.Ball(1).Size})");

        // 6 units of road: 15 steps of 0.4, each taking 0.1 from a ball above half size.
        Assert.Equal(15, road.Steps);
        Assert.True(road.Size_Z >= road.limitOffBox);
        // 15 steps at 0.1 cost 1.5, which leaves 0.7 of 2.2. The ball stays above half size
        // throughout, so the full price applies to each step.
        Assert.Equal(2.2f - 1.5f, s.Ball(1).Size, 1);
        // The remaining 0.7 is below the wanted 2, so it gathers snow on the new plane rather than
        // heading for a road.
        Assert.Equal(EnemyState.MoveRandom, e.enemyState);
        // The list of possible starts is replaced by this racer's own one on plane 1, not added
        // to.
        Assert.Equal([s.Level.pointStartInRoad[1].Point[0]], e.Point_StarTarget);
        Assert.Same(e.PointEnd[1], e.newTarget);
        Assert.True(s.Ball(1).IsScale);
        Assert.False(h.isConnecTarget);
        var zone = s.Level.gameObject.GetComponentsInChildren<NextPlaneAI>(includeInactive: true).Single(z => z.holderControler == h);
        // The zone's collider is off once it has been used.
        Assert.False(zone.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void Out_of_snow_on_its_road_it_walks_back_to_the_start_and_then_walks_at_random_with_the_road_kept()
    {
        var s = Solo();
        var e = s.Enemy(1);
        // Snow of 0.8 is too little for the whole road, so the racer runs out partway.
        HeadForRoad(s, 0.8f);
        var road = s.Level.gameObject.GetComponentsInChildren<RoadEnemy>().Single(r => r.doorRoad.idRoad == 1);

        Assert.True(s.RunUntil(() => !e.isEnough, 6f), "the ball never ran out on the road");
        Assert.True(s.Ball(1).Size <= 0.1f);
        s.Frame();
        Assert.Equal(EnemyState.Find_StartBridge, e.enemyState);
        Assert.Equal(e.StarTarget!.position, e.target);
        // The length built so far is kept to show later that walking back removes nothing.
        var built = road.Size_Z;

        Assert.True(s.RunUntil(() => e.enemyState == EnemyState.MoveRandom, 6f), "it never got back to its road's start");
        // Reaching the start resets isEnough and growth, so the racer can gather snow for another
        // try.
        Assert.True(e.isEnough);
        Assert.True(s.Ball(1).IsScale);
        Assert.Equal(0, e.indexPlane);
        Assert.Equal(built, road.Size_Z);
        Assert.True(built > 0f && built < road.limitOffBox);
    }

    [Fact]
    public void A_ball_in_another_racers_road_entrance_sends_its_racer_back_to_random_walking()
    {
        var s = Solo();
        var e = s.Enemy(1);
        var h = s.Holder(1);
        // Index 1 is opponent 2's start on the same plane.
        var theirs = s.Level.pointStartInRoad[0].Point[1];
        s.Place(1, theirs.position - new Vector3(0f, 0f, 5f));
        s.GrowBall(1, 1.5f);
        h.randomSizeBall = 0.1f;
        s.Frame();
        e.StarTarget = theirs;
        e.enemyState = EnemyState.Find_StartBridge;
        e.target = theirs.position;
        h.isConnecTarget = true;

        Assert.True(s.RunUntil(() => e.enemyState == EnemyState.MoveRandom, 3f));

        // The wrong-way flag is already cleared by the time random walking begins, so it cannot
        // affect the next road.
        Assert.False(h.isFakeWay);
        Assert.False(h.isRightWay);
        Assert.False(h.isConnecTarget);
        Assert.True(s.Ball(1).IsScale);
    }

    [Fact]
    public void A_marked_fall_keeps_it_walking_at_random_with_a_pinned_ball_until_the_ball_comes_back_a_second_later()
    {
        var s = Solo();
        var e = s.Enemy(1);
        var h = s.Holder(1);
        s.Place(1, new Vector3(0f, 0f, 8f));
        s.GrowBall(1, 1.5f);
        // A wanted size of 2 keeps the 1.5 ball from choosing a road before the fall.
        h.randomSizeBall = 2f;
        s.Frame();
        e.enemyState = EnemyState.Find_StartBridge;

        // The mark is set before the fall starts, because it decides whether this fall makes the
        // racer walk at random.
        h.isEnemyFall = true;
        s.Ball(1).Fall();
        // Half a second is the middle of the one-second fall, when the racer is stopped and its
        // ball hidden.
        s.Run(0.5f);

        Assert.Equal(EnemyState.MoveRandom, e.enemyState);
        Assert.False(e.isCanMove);
        Assert.Equal(new Vector3(0.01f), s.Ball(1).transform.localScale);
        Assert.False(s.Ball(1).modelTransform!.gameObject.activeSelf);
        Assert.Equal(PreConsts.ANIM_FALL, e.anim.CurrentState);

        // Together with the first half second this makes 1.05 s, just past the ball's return.
        s.Run(0.55f);

        Assert.False(h.isEnemyFall);
        Assert.True(e.isCanMove);
        Assert.False(s.Ball(1).checkFall);
        Assert.True(s.Ball(1).modelTransform!.gameObject.activeSelf);
        Assert.Equal(PreConsts.ANIM_PUSH, e.anim.CurrentState);
        // The ball restarts at 0.01 and has had only a few frames to grow.
        Assert.InRange(s.Ball(1).Size, 0.01f, 0.1f);
    }

    [Fact]
    public void An_unmarked_fall_keeps_its_state_and_target()
    {
        var s = Solo();
        var e = s.Enemy(1);
        s.Place(1, new Vector3(0f, 0f, 8f));
        s.Frame();
        e.enemyState = EnemyState.EndBridge;
        var target = e.target;

        // isEnemyFall is left unset, so the racer stops for the fall but later continues to the
        // same target.
        s.Ball(1).Fall();
        s.Run(1.05f);

        Assert.Equal(EnemyState.EndBridge, e.enemyState);
        Assert.Equal(target, e.target);
        Assert.True(e.isCanMove);
    }

    [Theory]
    [InlineData("last road")]
    [InlineData("riding")]
    [InlineData("run over")]
    public void IsCompleRoad_does_nothing_on_the_last_road_during_a_ride_or_after_the_run(string why)
    {
        var s = Solo();
        var e = s.Enemy(1);
        var h = s.Holder(1);
        // Each case sets up one reason to refuse, with the rest of the scene left as built.
        switch (why)
        {
            case "last road":
                e.indexPlane = e.Road.Count - 1;
                break;
            case "riding":
                h.movePath = true;
                break;
            default:
                s.Game.activeGame = false;
                break;
        }
        // The index is read after the switch, because the last-road case changes it.
        var plane = e.indexPlane;

        h.IsCompleRoad();

        Assert.Equal(plane, e.indexPlane);
    }

    [Fact]
    public void The_size_it_waits_for_is_drawn_once_from_one_and_two()
    {
        var drawn = new HashSet<float>();
        // Six seeds with three opponents give 18 draws, enough for both sizes to turn up.
        for (var seed = 1; seed <= 6; seed++)
        {
            var s = OpponentScene.Build(OpponentScene.Course(opponents: 3), seed: seed);
            foreach (var e in s.Enemies)
            {
                var h = e.GetComponent<HolderControler>()!;
                var first = h.randomSizeBall;
                s.Run(0.5f);
                // The value must survive half a second of play, so it is not drawn again each
                // frame.
                Assert.Equal(first, h.randomSizeBall);
                drawn.Add(first);
            }
        }
        // Comparing whole sets requires both sizes to occur and rules out any third.
        Assert.Equal(new HashSet<float> { 1f, 2f }, drawn);
    }
}
