/*
 * Checks that GridAgent finds its way around colliders, follows a target that moves, and settles
 * for the nearest reachable spot when the target is shut in. Field builds the shared ground, wall
 * and trigger zone, and each test adds a pig and a target on opposite sides of the wall. Drift
 * moves a target and Track records where the pig has been, so that the whole route can be checked
 * and not just its end. The last test calls the agent directly to measure its allocations.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Paths;

[Collection(AllocationCollection.Name)]
public sealed class GridAgentTests
{
    /// <summary>A 20 × 20 plane (top at 0) split by a wall across x ∈ [-6, 6] at z = 0, open at both ends.</summary>
    private static (Engine engine, HeadlessHost host) Field()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.02f);
        var plane = engine.CreateObject("plane");
        plane.transform.position = new Vector3(0f, -0.5f, 0f);
        plane.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var wall = engine.CreateObject("wall");
        wall.transform.position = new Vector3(0f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(12f, 2f, 1f);
        // A zone lying across the gap on one side must not block the way.
        var zone = engine.CreateObject("zone");
        // The zone covers x from -10 to -6 and z from -2 to 2, the whole gap at that end; being a
        // trigger, it must not count as an obstacle.
        zone.transform.position = new Vector3(-8f, 0.5f, 0f);
        var z = zone.AddComponent<BoxCollider>();
        z.size = new Vector3(4f, 1f, 4f);
        z.isTrigger = true;
        return (engine, host);
    }

    [Fact]
    public void A_pig_walks_around_the_wall_to_a_target_that_keeps_moving()
    {
        var (engine, host) = Field();
        var target = engine.CreateObject("target");
        target.transform.position = new Vector3(0f, 0f, 5f);
        target.AddComponent(new Drift { Velocity = new Vector3(0.5f, 0f, 0f) });
        var pig = engine.CreateObject("pig");
        pig.transform.position = new Vector3(0f, 0f, -5f);
        var agent = pig.AddComponent<GridAgent>();
        agent.speed = 3f;
        pig.AddComponent<GridDestination>().target = target.transform;
        var track = pig.AddComponent<Track>();

        host.Frames(2);
        // Straight through the wall would be 10; around either end is much longer.
        Assert.True(agent.remainingDistance > 15f, $"remaining {agent.remainingDistance}");

        var reached = host.RunUntil(() => Vector3.Distance(pig.transform.position, target.transform.position) < 0.5f, 60 * 20);

        Assert.True(reached);
        // The box is the wall's footprint, so no recorded position may lie inside it.
        Assert.DoesNotContain(track.Positions, p => MathF.Abs(p.X) < 6f && MathF.Abs(p.Z) < 0.5f);
        // More than two searches show that the route is renewed as the target drifts, not planned
        // once.
        Assert.True(agent.PathSearches > 2);
        Assert.True(target.transform.position.X > 1f);
        Assert.All(track.Positions, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void A_target_walled_in_brings_the_pig_to_the_nearest_spot_it_can_reach()
    {
        var (engine, host) = Field();
        // Close the wall into a pen around the target; its own bottom wall is the old one.
        foreach (var (c, s) in new[]
        {
            (new Vector3(0f, 1f, 6f), new Vector3(12f, 2f, 1f)),
            (new Vector3(-6f, 1f, 3f), new Vector3(1f, 2f, 7f)),
            (new Vector3(6f, 1f, 3f), new Vector3(1f, 2f, 7f)),
        })
        {
            // The three pieces overlap the old wall at its ends, leaving no gap around the target.
            var w = engine.CreateObject("pen");
            w.transform.position = c;
            w.AddComponent<BoxCollider>().size = s;
        }
        var target = engine.CreateObject("target");
        target.transform.position = new Vector3(0f, 0f, 1.5f);
        var pig = engine.CreateObject("pig");
        pig.transform.position = new Vector3(0f, 0f, -5f);
        var agent = pig.AddComponent<GridAgent>();
        agent.speed = 4f;
        agent.SetDestination(target.transform);

        host.RunFor(6f);

        var p = pig.transform.position;
        // The wall's near face is at z = -0.5, two units from the target and closer than any other
        // outer side, so the pig should stop just in front of it, with x near 0.
        Assert.True(p.Z < -0.5f && p.Z > -1.6f, $"stopped at {p}");
        Assert.True(MathF.Abs(p.X) < 1f, $"stopped at {p}");
        // The distance is measured to the spot the agent can reach: the target itself is still
        // more than 2 units away.
        Assert.True(agent.remainingDistance < 0.2f);
    }

    [Fact]
    public void Following_a_moving_target_allocates_nothing_per_frame()
    {
        var (engine, host) = Field();
        var target = engine.CreateObject("target");
        target.transform.position = new Vector3(0f, 0f, 5f);
        var pig = engine.CreateObject("pig");
        pig.transform.position = new Vector3(0f, 0f, -5f);
        var agent = pig.AddComponent<GridAgent>();
        agent.SetDestination(target.transform);
        host.Frames(3);

        // The target swings over x from -8 to 8 and z from 2 to 8, beyond the wall, so the
        // searches have to go around it.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Jumps of more than a cell force a new search on most frames.
                target.transform.position = new Vector3(MathF.Sin(i * 0.3f) * 8f, 0f, 5f + MathF.Cos(i * 0.2f) * 3f);
                // Called directly and not through the host, so the measurement leaves out the rest
                // of the engine's frame.
                agent.Update();
            }
        }

        // A first run over the same positions takes the one-time costs, such as buffers growing,
        // out of the measured run.
        Frames(200);
        var searches = agent.PathSearches;
        var allocated = Allocations.OnThisThread(() => Frames(400), tries: 2);

        Assert.Equal(0, allocated);
        // Without this check, an agent that never searched would pass with zero allocations too.
        Assert.True(agent.PathSearches - searches > 100);
    }

    private sealed class Drift : Component
    {
        public Vector3 Velocity { get; set; }

        protected internal override void Update() => transform.position += Velocity * Time.deltaTime;
    }

    private sealed class Track : Component
    {
        public List<Vector3> Positions { get; } = new();

        protected internal override void LateUpdate() => Positions.Add(transform.position);
    }
}
