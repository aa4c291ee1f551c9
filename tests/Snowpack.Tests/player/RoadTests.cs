using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Player;

public sealed class RoadTests
{
    /// <summary>
    /// Holds the racer still with its ball inside a road trigger as deep as the whole course, so
    /// every physics step is one step in contact, and counts the road steps.
    /// </summary>
    private static (RacerScene Scene, RoadControler Road) StandInRoad(float sizeZ, float limit, float ballSize = 3f)
    {
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 20f, spawnZ: 5f));
        s.GrowBall(ballSize);
        var road = s.Find<RoadControler>();
        road.Size_Z = sizeZ;
        road.limitOffBox = limit;
        road.road.localScale = new Vector3(road.road.localScale.X, 1f, sizeZ);
        road.boxCollider.size = new Vector3(30f, 30f, 200f);
        return (s, road);
    }

    /// <summary>Runs physics steps one at a time (a frame of exactly one step each).</summary>
    private static void Steps(RacerScene s, int count)
    {
        for (var i = 0; i < count; i++)
        {
            s.Engine.Tick(GameTime.FixedStep);
        }
    }

    [Theory]
    [InlineData(1f, 2.9f, 5, 3f)]
    [InlineData(0f, 2f, 6, 2.4f)]
    public void A_road_completes_in_the_step_that_takes_it_past_its_limit(float sizeZ, float limit, int completingStep, float finalLength)
    {
        var (s, road) = StandInRoad(sizeZ, limit);
        s.Player.canMove = false;
        // The first step of overlap is the enter; road steps come with each step that stays.
        Steps(s, 1);

        Steps(s, completingStep - 1);
        Assert.True(road.boxCollider.enabled);
        Assert.False(s.Player.canMove);

        Steps(s, 1);
        Assert.False(road.boxCollider.enabled);
        Assert.True(s.Player.canMove);
        Assert.Equal(finalLength, road.Size_Z, 3);
    }

    [Fact]
    public void The_sixth_step_of_a_road_exactly_at_its_limit_takes_no_snow()
    {
        var (s, road) = StandInRoad(0f, 2f, ballSize: 3f);
        Steps(s, 1 + 5);
        Assert.Equal(2f, road.Size_Z, 3);
        Assert.Equal(2.5f, s.Ball.Size, 3);

        Steps(s, 1);

        Assert.Equal(2.5f, s.Ball.Size, 3);
        Assert.Equal(2.4f, road.Size_Z, 3);
    }

    [Fact]
    public void A_ball_pays_a_tenth_a_step_above_half_size_then_four_tenths_until_it_freezes_the_racer()
    {
        var (s, road) = StandInRoad(0f, 100f, ballSize: 1f);
        s.Player.canMove = true;
        Steps(s, 1);
        var paid = new List<float>();
        var size = s.Ball.Size;
        for (var i = 0; i < 30 && s.Player.canMove; i++)
        {
            Steps(s, 1);
            paid.Add(size - s.Ball.Size);
            size = s.Ball.Size;
        }

        Assert.True(paid.Count > 7, $"only {paid.Count} road steps");
        Assert.All(paid.Take(5), p => Assert.Equal(0.1f, p, 3));
        Assert.All(paid.Skip(5).SkipLast(1), p => Assert.Equal(0.4f, p, 3));
        // The freezing step takes nothing: the ball's scale was already below 0.1.
        Assert.Equal(0f, paid[^1]);
        Assert.False(s.Player.canMove);
        // Frozen: further steps lengthen nothing, and the ball ends at scale zero. (A ball of
        // scale zero then leaves the trigger, which hands the racer back its legs; the recovery
        // takes it from there.)
        var length = road.Size_Z;
        Steps(s, 20);
        Assert.Equal(length, road.Size_Z);
        Assert.Equal(Vector3.Zero, s.Ball.transform.localScale);
    }

    [Fact]
    public void Holding_the_contact_for_a_second_plays_the_roll_sound_three_times()
    {
        // A ball this big pays a tenth a step for the whole second.
        var (s, _) = StandInRoad(0f, 100f, ballSize: 8f);
        Steps(s, 1);
        var before = s.PlaysOf(s.Sound.rollSnowSound);

        Steps(s, 50);

        Assert.Equal(3, s.PlaysOf(s.Sound.rollSnowSound) - before);
    }

    [Fact]
    public void The_trigger_follows_the_road_end_a_step_behind_its_tween()
    {
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 8f, spawnZ: 15f));
        s.GrowBall(2f);
        var road = s.Find<RoadControler>();

        road.UpdateSizeRoad();
        Assert.Equal(0f, road.boxCollider.center.Z);
        s.Run(0.2f);
        road.UpdateSizeRoad();

        Assert.Equal(0.4f, road.boxCollider.center.Z, 3);
        s.Run(0.2f);
        Assert.Equal(0.8f, road.road.localScale.Z, 3);
    }

    [Theory]
    [InlineData("road", "isPush", 2.5f)]
    [InlineData("ice", "isPush", 2.5f)]
    public void Crossing_a_gap_builds_the_road_then_the_zones_hand_the_racer_back_to_the_ground(string kind, string exitState, float ballSize)
    {
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 5f, kind: kind, spawnZ: 15f));
        s.GrowBall(ballSize);
        var entry = s.Find<InRooad>();
        var exit = s.Engine.FindObjectsOfType<OutRoad>();
        Assert.Empty(exit);
        s.Steer(0f, 1f);

        Assert.True(s.RunUntil(() => s.Player.isBuildRoad, 3f));
        Assert.False(entry.gameObject.activeSelf);
        Assert.True(entry.outRoad.activeSelf);
        Assert.Equal(kind == "ice", s.Player.moveIce);
        if (kind == "ice")
        {
            Assert.Equal("Skating", s.Player.anim.CurrentState);
        }
        Assert.True(s.RunUntil(() => s.Player.moveRoad, 1f));
        Assert.False(s.Ball.IsScale);

        var road = s.Find<RoadControler>();
        Assert.True(s.RunUntil(() => !s.Player.isBuildRoad, 10f));
        Assert.True(road.IsComplete);
        Assert.True(s.RunUntil(() => s.Engine.FindObjectOfType<NextPlane>() is null, 3f));

        Assert.False(s.Player.moveIce);
        Assert.False(s.Player.moveRoad);
        Assert.True(s.Ball.IsScale);
        Assert.True(s.Ball.trailRenderer!.emitting);
        Assert.True(entry.gameObject.activeSelf);
        if (kind == "ice")
        {
            Assert.Equal(exitState, s.Player.anim.CurrentState);
        }
        Assert.True(s.Player.transform.position.Z > 25f);
        // Both gates behind the racer are closed now.
        var gates = s.Level.gameObject.GetComponentsInChildren<MeshRenderer>().Select(m => m.gameObject.name).ToList();
        Assert.Contains("Road gate", gates);
        Assert.Contains("Arrival gate", gates);
        Assert.False(s.Player.isPlayerFall);
    }

    [Fact]
    public void An_ice_exit_with_a_small_ball_rolls_it()
    {
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 1f, kind: "ice", spawnZ: 15f));
        s.GrowBall(0.7f);
        s.Steer(0f, 1f);

        Assert.True(s.RunUntil(() => s.Player.isBuildRoad, 3f));
        var exit = s.Find<OutRoad>();
        Assert.True(s.RunUntil(() => !exit.gameObject.activeSelf, 10f));

        Assert.Equal("Roll", s.Player.anim.CurrentState);
    }

    [Fact]
    public void Leaving_the_road_trigger_keeps_the_size_stops_growth_and_lets_the_racer_walk()
    {
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 12f, spawnZ: 15f));
        s.GrowBall(2f);
        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => s.Player.moveRoad, 3f));
        s.Run(1f);

        s.Steer(0f, 0f);
        s.Run(0.5f);
        var size = s.Ball.Size;
        s.Run(1f);

        Assert.Equal(size, s.Ball.Size);
        Assert.False(s.Ball.IsScale);
        Assert.False(s.Ball.trailRenderer!.emitting);
        Assert.True(s.Player.canMove);
    }

    [Fact]
    public void Re_entering_a_road_after_leaving_through_its_exit_starts_road_mode_again_on_the_same_road()
    {
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 6f, spawnZ: 15f));
        var entry = s.Find<InRooad>();
        var road = s.Find<RoadControler>();
        s.GrowBall(1f);
        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => s.Player.moveRoad, 3f));
        s.Run(0.5f);
        var length = road.Size_Z;
        Assert.True(length > 0f);
        // Leave through the exit zone (as a ride or a designer's layout can make a racer do).
        var exit = entry.outRoad.GetComponent<OutRoad>()!;
        s.Steer(0f, 0f);
        exit.gameObject.transform.position = s.Player.transform.position + new Vector3(0f, 0.75f, 0f);
        s.Run(0.1f);
        Assert.False(s.Player.isBuildRoad);
        Assert.True(entry.gameObject.activeSelf);

        s.Player.transform.position = new Vector3(entry.transform.position.X, 0f, entry.transform.position.Z - 2f);
        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => s.Player.isBuildRoad, 2f));

        Assert.True(road.Size_Z >= length);
    }

    [Fact]
    public void A_big_ball_that_pokes_the_road_end_from_the_plane_keeps_growing_after_it_pulls_back()
    {
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 8f, spawnZ: 16.6f));
        s.GrowBall(3f);
        var road = s.Find<RoadControler>();
        // The racer stands short of the entry zone; its big ball already reaches the road's end.
        Assert.True(s.RunUntil(() => road.Size_Z > 0f, 2f));
        Assert.False(s.Player.isBuildRoad);

        s.Steer(-0.7f, -0.7f);
        s.Run(0.5f);
        Assert.False(s.Player.isBuildRoad);
        var size = s.Ball.Size;
        s.Run(0.6f);

        Assert.True(s.Ball.IsScale);
        Assert.Equal(size + 0.12f, s.Ball.Size, 2);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(1.73f)]
    [InlineData(2.5f)]
    public void The_road_budget_never_promises_more_road_than_the_ball_pays_for(float ballSize)
    {
        var (s, road) = StandInRoad(0f, 100f, ballSize);
        s.Ball.transform.localScale = new Vector3(ballSize);
        var promised = RoadBudget.Steps(s.Ball);
        s.Player.canMove = true;
        Steps(s, 1);
        var paid = 0;
        for (var i = 0; i < 60 && s.Player.canMove; i++)
        {
            var before = road.Size_Z;
            Steps(s, 1);
            if (road.Size_Z > before)
            {
                paid++;
            }
        }

        Assert.False(s.Player.canMove);
        // Held against the road every step, a spent ball's last shrinking steps go on longest;
        // the budget leaves those out, and counts every step paid above half size.
        Assert.InRange(promised, paid - 7, paid);
    }
}
