/*
 * Checks the collider queries OverlapBox and GroundHeight, and the heap use of physics steps, in
 * scenes built through PhysicsScene. A test places colliders, may run a frame, changes something,
 * then queries and compares names or counts. Where a change falls between a frame and a query, no
 * step runs in between, so the query itself has to bring the collider up to date. Two tests
 * measure allocations instead, and both warm up the code path before measuring, since first use
 * may grow buffers.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which keeps the
/// allocation measurements here apart from other tests in the same collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class QueryTests
{
    [Fact]
    public void OverlapBox_finds_zones_walls_and_body_colliders_in_the_box_and_can_skip_triggers()
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Vector3.Zero, new Vector2(100f, 100f));
        scene.Box("wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 1f));
        scene.Box("zone", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        scene.Sphere("far zone", new Vector3(40f, 0.5f, 40f), 1f);
        scene.Racer("racer", new Vector3(0f, 0f, 2f));
        scene.Host.Frame();

        var found = new List<Collider>();
        // The second vector holds half extents: the box spans x -4..4 and y 0.5..1.5. It therefore
        // passes above the ground plane at y 0, and it reaches the wall, whose near face is at x
        // 2.5; read as a full size it would end at x 2 and miss it.
        var n = scene.Engine.Physics.OverlapBox(new Vector3(0f, 1f, 0f), new Vector3(4f, 0.5f, 4f), found);
        Assert.Equal(n, found.Count);
        Assert.Equal(new[] { "racer", "wall", "zone" }, found.Select(c => c.name).Order());

        // The list still holds three colliders from the first query, so expecting two names also
        // proves that a query replaces the contents and does not append.
        scene.Engine.Physics.OverlapBox(new Vector3(0f, 1f, 0f), new Vector3(4f, 0.5f, 4f), found, includeTriggers: false);
        Assert.Equal(new[] { "racer", "wall" }, found.Select(c => c.name).Order());

        // Half extents of 0.6 around y 0 give y -0.6..0.6, which cuts the ground plane as well as
        // the sphere.
        scene.Engine.Physics.OverlapBox(new Vector3(40f, 0f, 40f), new Vector3(0.6f), found);
        Assert.Equal(new[] { "far zone", "ground" }, found.Select(c => c.name).Order());
    }

    /// <summary>
    /// The platform's top is at y 2 and the trigger above it spans y 3.5..4.5. From y 10 the
    /// trigger is passed over and the platform wins; from y 1 the start lies inside the platform,
    /// so the ground below is the answer. At x 8 the platform, which ends at x 1, is missed. At x
    /// 30 the ground, which ends at x 10, is missed too, giving negative infinity and a null
    /// collider.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 2f, "platform")]
    [InlineData(0f, 1f, true, 0f, "ground")]
    [InlineData(8f, 10f, true, 0f, "ground")]
    [InlineData(30f, 10f, false, float.NegativeInfinity, null)]
    public void GroundHeight_looks_straight_down_for_the_highest_surface(float x, float y, bool hit, float expectedY, string? expectedName)
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Vector3.Zero, new Vector2(20f, 20f));
        scene.Box("platform", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        scene.Box("zone above", new Vector3(0f, 4f, 0f), new Vector3(4f, 1f, 4f), trigger: true);

        // No frame has run yet, so the query has to find colliders that no physics step has seen.
        var found = scene.Engine.Physics.GroundHeight(new Vector3(x, y, 0f), out var groundY, out var ground);

        Assert.Equal(hit, found);
        Assert.Equal(expectedY, groundY);
        Assert.Equal(expectedName, ground?.name);
    }

    [Fact]
    public void A_collider_on_a_moved_object_is_found_where_it_is_now()
    {
        var scene = new PhysicsScene();
        var zone = scene.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        scene.Host.Frame();
        // Moved after the frame with no further frame before the queries: a query that used the
        // positions of the last step would find the zone at the origin.
        zone.transform.position = new Vector3(50f, 0f, -30f);

        var found = new List<Collider>();
        Assert.Equal(0, scene.Engine.Physics.OverlapBox(Vector3.Zero, Vector3.One, found));
        Assert.Equal(1, scene.Engine.Physics.OverlapBox(new Vector3(50f, 0f, -30f), Vector3.One, found));
        Assert.Equal(new Vector3(50f, 0f, -30f), zone.GetComponent<BoxCollider>()!.bounds.center);
    }

    public enum Change
    {
        ParentMoved,
        GrandparentTurned,
        Resized,
        ReEnabledAfterMove,
        /// <summary>
        /// The first query after the move leaves triggers out; it must not use up the pending
        /// change, or the later query with triggers would look in the old place.
        /// </summary>
        MovedThenSolidsOnlyQuery,
    }

    /// <summary>
    /// Queries only bring up to date the colliders that changed since the last sync: every way a
    /// collider can change without its own transform being set must still reach the next query.
    /// </summary>
    [Theory]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.GrandparentTurned)]
    [InlineData(Change.Resized)]
    [InlineData(Change.ReEnabledAfterMove)]
    [InlineData(Change.MovedThenSolidsOnlyQuery)]
    public void A_collider_changed_any_way_is_found_where_it_is_now(Change change)
    {
        var scene = new PhysicsScene();
        var grandparent = scene.Engine.CreateObject("grandparent");
        var parent = scene.Engine.CreateObject("parent");
        parent.transform.SetParent(grandparent.transform);
        var zone = scene.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        zone.transform.SetParent(parent.transform);
        var physics = scene.Engine.Physics;
        var found = new List<Collider>();
        scene.Host.Frame();
        // Confirms that the zone is known at the origin before the change, so the later result
        // can't come from a first registration.
        Assert.Equal(1, physics.OverlapBox(Vector3.Zero, new Vector3(0.2f), found));

        var now = new Vector3(20f, 0f, 0f);
        switch (change)
        {
            case Change.ParentMoved:
                parent.transform.position = now;
                break;
            case Change.GrandparentTurned:
                // The zone sits 20 along the parent's x; a half turn of the grandparent takes it to -20.
                parent.transform.localPosition = now;
                // Lets a step take in the parent's move first, so the turn is the sole change
                // pending at the query.
                scene.Host.Frame();
                grandparent.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
                now = new Vector3(-20f, 0f, 0f);
                break;
            case Change.Resized:
                // A width of 41 centred on the origin spans x -20.5..20.5, so the zone reaches the
                // query at 20 and still covers the origin. That is why this case expects 1 at the
                // origin below while the others expect 0.
                zone.GetComponent<BoxCollider>()!.size = new Vector3(41f, 1f, 1f);
                break;
            case Change.ReEnabledAfterMove:
                // The move and a whole frame pass while the zone is inactive, so switching it on
                // must place it afresh and not restore where it was last seen.
                zone.SetActive(false);
                parent.transform.position = now;
                scene.Host.Frame();
                zone.SetActive(true);
                break;
            case Change.MovedThenSolidsOnlyQuery:
                parent.transform.position = now;
                Assert.Equal(0, physics.OverlapBox(now, new Vector3(0.2f), found, includeTriggers: false));
                break;
        }

        Assert.Equal(1, physics.OverlapBox(now, new Vector3(0.2f), found));
        Assert.Equal(change == Change.Resized ? 1 : 0, physics.OverlapBox(Vector3.Zero, new Vector3(0.2f), found));
        // Repeats the query after a step, which must keep the position the query worked out.
        scene.Host.Frame();
        Assert.Equal(1, physics.OverlapBox(now, new Vector3(0.2f), found));
    }

    [Fact]
    public void A_zone_roaming_into_a_cell_crowded_with_zones_allocates_nothing()
    {
        var scene = new PhysicsScene();
        // Two crowds of zones, each in one grid cell, as where lanes, roads and doors meet.
        foreach (var x in new[] { 1f, 41f })
        {
            for (var i = 0; i < 4; i++)
            {
                // The index serves the name alone: the four zones of a crowd share one position
                // and so overlap one another.
                scene.Box($"zone {x}/{i}", new Vector3(x, 0.5f, 1f), new Vector3(0.5f, 1f, 0.5f), trigger: true);
            }
        }
        var roamer = scene.Box("roamer", new Vector3(21f, 0.5f, 1f), new Vector3(0.5f, 1f, 0.5f), trigger: true);
        scene.Host.Frame();
        // Warm the path through the first crowd; the second one is entered for the first time below.
        roamer.transform.position = new Vector3(1f, 0.5f, 1f);
        scene.Host.Frame();
        roamer.transform.position = new Vector3(21f, 0.5f, 1f);
        scene.Host.Frame();

        var allocated = Allocations.OnThisThread(() =>
        {
            // Both the move and the frame are inside the measured callback, so syncing the roamer,
            // entering the new cell and pairing it with four zones must all do without the heap.
            roamer.transform.position = new Vector3(41f, 0.5f, 1f);
            scene.Host.Frame();
        });

        Assert.Equal(0, allocated);
        var found = new List<Collider>(8);
        // Four zones of the second crowd plus the roamer make 5, which proves that the move
        // measured above really took effect.
        Assert.Equal(5, scene.Engine.Physics.OverlapBox(new Vector3(41f, 0.5f, 1f), new Vector3(0.1f), found));
    }

    [Fact]
    public void A_rotated_box_is_bounded_by_its_turned_corners()
    {
        var scene = new PhysicsScene();
        var obj = scene.Box("bar", Vector3.Zero, new Vector3(4f, 1f, 1f));
        // A quarter turn about y swaps the half sizes of x and z: (2, 0.5, 0.5) becomes (0.5, 0.5,
        // 2). The bounds are read without a frame in between.
        obj.transform.localEulerAngles = new Vector3(0f, 90f, 0f);

        var b = obj.GetComponent<BoxCollider>()!.bounds;

        Assert.Equal(0.5f, b.extents.X, 4);
        Assert.Equal(2f, b.extents.Z, 4);
    }

    [Fact]
    public void Steady_physics_steps_allocate_nothing()
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", new Vector3(0f, 0f, 30f), new Vector2(30f, 80f));
        var rng = scene.Engine.Random;
        for (var i = 0; i < 120; i++)
        {
            // Trigger zones and low solid steps the racers climb over.
            var trigger = i % 2 == 0;
            var height = trigger ? 1f : 0.2f;
            // Half the height as y rests the box on the ground: a step 0.2 high spans y 0..0.2.
            var at = new Vector3(rng.Range(-12f, 12f), height / 2f, rng.Range(0f, 70f));
            scene.Box($"z{i}", at, new Vector3(1.5f, height, 1.5f), trigger);
        }
        var bodies = new List<Body>();
        for (var i = 0; i < 8; i++)
        {
            bodies.Add(scene.Racer($"r{i}", new Vector3(-10f + 2.5f * i, 0f, 0f)));
        }
        // The logs record events as strings, which would count as allocations of the step, so they
        // are silenced first.
        scene.Engine.FindObjectsOfType<TriggerLog>().ForEach(l => l.enabled = false);
        var physics = scene.Engine.Physics;

        void Steps(int count)
        {
            for (var s = 0; s < count; s++)
            {
                for (var i = 0; i < bodies.Count; i++)
                {
                    var b = bodies[i];
                    // The forward part adds 0.1 along z per step, 30 over 300 steps; the sine
                    // sways the racers sideways, out of phase by index, so the set of overlapping
                    // pairs keeps changing.
                    b.MovePosition(b.position + new Vector3(MathF.Sin(s * 0.05f + i) * 0.1f, 0f, 0.1f));
                }
                physics.Step(GameTime.FixedStep);
            }
        }

        // Warm-up over the same number of steps. With one measured run after it a racer gets to
        // about z 60, still on the ground, which spans z -10..70.
        Steps(300);
        var allocated = Allocations.OnThisThread(() => Steps(300), tries: 2);

        Assert.Equal(0, allocated);
        Assert.True(bodies.TrueForAll(b => b.IsGrounded));
        // Guards against an empty measurement: racers stuck at a step would allocate nothing
        // either.
        Assert.True(bodies.TrueForAll(b => b.transform.position.Z > 25f));
    }
}
