/*
 * Builds small physics scenes, runs them for some frames or seconds, and checks what the collider
 * grids and the pairing of racers let through. The grid tests read a collider's level from
 * ColliderGrid.LevelOf and query boxes at spots where it should, or should no longer, be found.
 * The trigger tests read scene.Events, whose entries run number, owner, Enter or Exit, other,
 * split by colons. A frame runs between a change and its check, so that the change has reached the
 * world.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// Big colliders (whole planes, a sea under the level) sit in coarse cells rather than on a list
/// every query reads, so a longer level does not make every query slower; they must still be
/// found wherever a query touches them, and lost where they no longer are. Racers meet through
/// a sweep along z rather than every racer against every other, and must still meet exactly once.
/// </summary>
public sealed class BroadPhaseTests
{
    /// <summary>
    /// The expected level climbs from 0 to 3 with the size and is -1 for the largest plane, yet the
    /// same checks must hold for each.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 0)]
    [InlineData(24f, 40f, 1)]
    [InlineData(400f, 400f, 2)]
    [InlineData(3000f, 3000f, 3)]
    [InlineData(40000f, 40000f, -1)]
    public void A_plane_of_any_size_holds_a_racer_up_at_its_far_corner_and_is_filed_by_its_size(float width, float length, int level)
    {
        var scene = new PhysicsScene();
        var plane = scene.Plane("plane", new Vector3(0f, 0f, 5000f), new Vector2(width, length));
        // Half a unit inside the far corner: for the 24 by 40 plane that is x 11.5, z 5019.5. A
        // plane filed under too few cells would drop a racer here while still holding one at its
        // middle.
        var corner = new Vector3(width / 2f - 0.5f, 0f, 5000f + length / 2f - 0.5f);
        var racer = scene.Racer("racer", corner + new Vector3(0f, 0.3f, 0f));
        var outside = scene.Racer("outside", new Vector3(width / 2f + 3f, 0.3f, 5000f));

        scene.Host.RunFor(1f);

        Assert.True(racer.IsGrounded);
        Assert.Equal(0f, racer.position.Y, 3);
        Assert.False(outside.IsGrounded);
        Assert.True(outside.position.Y < -1f, "a racer beside the plane falls past it");
        Assert.Equal(level, ColliderGrid.LevelOf(plane.GetComponent<BoxCollider>()!));
        var found = new List<Collider>();
        scene.Engine.Physics.OverlapBox(corner, new Vector3(0.2f), found, includeTriggers: false);
        Assert.Contains(found, c => c.name == "plane");
    }

    [Fact]
    public void Small_zones_along_a_long_course_all_stay_in_the_fine_cells_however_the_course_is_laid_out()
    {
        var scene = new PhysicsScene();
        // A course 8 km long laid out from the start onwards, with a few zones off to each side
        // and one behind the start: the fine cells must follow it without spreading sideways.
        var zones = new List<BoxCollider>();
        for (var i = 0; i < 2000; i++)
        {
            var x = (i % 3 - 1) * 10f;
            zones.Add(scene.Box($"zone {i}", new Vector3(x, 0.5f, i * 4f), new Vector3(1.5f, 1f, 1.5f), trigger: true).GetComponent<BoxCollider>()!);
        }
        zones.Add(scene.Box("behind", new Vector3(0f, 0.5f, -300f), new Vector3(1.5f, 1f, 1.5f), trigger: true).GetComponent<BoxCollider>()!);
        scene.Host.Frame();

        Assert.All(zones, z => Assert.Equal(0, ColliderGrid.LevelOf(z)));
        var found = new List<Collider>();
        // Zone 1999 sits at x 0, as 1999 % 3 is 1, and at z 7996. Zone 1998 beside it is off at x
        // -10, out of the query's reach, so one hit is the exact answer.
        Assert.Equal(1, scene.Engine.Physics.OverlapBox(new Vector3(0f, 0.5f, 1999 * 4f), new Vector3(0.2f), found));
    }

    [Fact]
    public void A_plane_moved_far_away_or_grown_past_a_coarse_cell_is_found_only_where_it_is_now()
    {
        var scene = new PhysicsScene();
        var plane = scene.Plane("plane", Vector3.Zero, new Vector2(24f, 40f));
        // This frame files the plane at the origin first, so that the move below has an old place
        // to leave.
        scene.Host.Frame();
        var found = new List<Collider>();

        plane.transform.position = new Vector3(0f, -0.5f, 9000f);
        scene.Host.Frame();
        Assert.Equal(0, scene.Engine.Physics.OverlapBox(new Vector3(0f, -0.5f, 0f), new Vector3(1f), found));
        // The plane is 40 long, so it now ends at z 9020 and this spot lies one unit inside.
        Assert.Equal(1, scene.Engine.Physics.OverlapBox(new Vector3(0f, -0.5f, 9019f), new Vector3(1f), found));

        // Grown from one coarse grid into the next: the old cells let it go.
        plane.GetComponent<BoxCollider>()!.size = new Vector3(600f, 1f, 600f);
        scene.Host.Frame();
        Assert.Equal(2, ColliderGrid.LevelOf(plane.GetComponent<BoxCollider>()!));
        Assert.Equal(1, scene.Engine.Physics.OverlapBox(new Vector3(290f, -0.5f, 9290f), new Vector3(1f), found));
        // The plane covered this spot before it grew as well, so a count of one also shows that it
        // is not reported twice after changing grids.
        Assert.Equal(1, scene.Engine.Physics.OverlapBox(new Vector3(0f, -0.5f, 9019f), new Vector3(1f), found));

        plane.SetActive(false);
        scene.Host.Frame();
        Assert.Equal(0, scene.Engine.Physics.OverlapBox(new Vector3(0f, -0.5f, 9019f), new Vector3(1f), found));
    }

    [Fact]
    public void A_trigger_plane_and_a_small_zone_in_different_grids_both_see_a_racer_walk_in_once()
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", new Vector3(0f, 0f, 100f), new Vector2(40f, 400f));
        // The sea spans z -100 to 300, so the racer starts inside it: its Enter comes from the
        // first overlap, not from crossing an edge, and no Exit may follow. The zone spans z 5 to
        // 7 and is walked right through.
        scene.Box("sea", new Vector3(0f, 0.5f, 100f), new Vector3(40f, 1f, 400f), trigger: true);
        scene.Box("zone", new Vector3(0f, 0.5f, 6f), new Vector3(2f, 1f, 2f), trigger: true);
        var racer = scene.Racer("racer", new Vector3(0f, 0f, 0f));
        racer.gameObject.AddComponent(new StepMover { PerStep = new Vector3(0f, 0f, 0.1f) });

        scene.Host.RunFor(2f);

        Assert.Single(scene.Events, e => e.EndsWith(":sea:Enter:racer", StringComparison.Ordinal));
        Assert.Single(scene.Events, e => e.EndsWith(":zone:Enter:racer", StringComparison.Ordinal));
        Assert.Single(scene.Events, e => e.EndsWith(":zone:Exit:racer", StringComparison.Ordinal));
        Assert.DoesNotContain(scene.Events, e => e.EndsWith(":sea:Exit:racer", StringComparison.Ordinal));
    }

    [Fact]
    public void Racers_in_a_row_touch_only_their_neighbours_and_racers_passing_head_on_meet_once()
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", new Vector3(0f, 0f, 0f), new Vector2(60f, 60f));
        // Trigger boxes 0.5 wide, 0.4 apart: each overlaps the next one only.
        for (var i = 0; i < 40; i++)
        {
            scene.Racer($"row {i}", new Vector3(-8f + 0.4f * i, 0f, 0f), trigger: true);
        }
        // Twenty units apart and closing 0.2 a step, these two meet at z 0 after 100 steps. At x
        // 20 they stay clear of the row, which ends at x 7.6.
        var north = scene.Racer("north", new Vector3(20f, 0f, -10f), trigger: true);
        north.gameObject.AddComponent(new StepMover { PerStep = new Vector3(0f, 0f, 0.1f) });
        var south = scene.Racer("south", new Vector3(20f, 0f, 10f), trigger: true);
        south.gameObject.AddComponent(new StepMover { PerStep = new Vector3(0f, 0f, -0.1f) });

        scene.Host.RunFor(3f);

        var enters = scene.Events.Where(e => e.Contains(":Enter:", StringComparison.Ordinal)).ToList();
        // The 39 neighbouring pairs log an Enter on both sides, which makes 78, and north and
        // south add 2. A pair entered twice, or a racer touching the next but one, 0.8 away, would
        // push the count past 80.
        Assert.Equal(2 * 39 + 2, enters.Count);
        for (var i = 0; i < 39; i++)
        {
            Assert.Contains($"1:row {i}:Enter:row {i + 1}", enters);
            Assert.Contains($"1:row {i + 1}:Enter:row {i}", enters);
        }
        Assert.Single(enters, e => e.EndsWith(":north:Enter:south", StringComparison.Ordinal));
        Assert.Single(scene.Events, e => e.EndsWith(":north:Exit:south", StringComparison.Ordinal));
        Assert.DoesNotContain(scene.Events, e => e.Contains(":Exit:row", StringComparison.Ordinal));
    }

    [Fact]
    public void A_turned_zone_reaches_exactly_as_far_as_its_turn_and_its_size_take_it()
    {
        var scene = new PhysicsScene();
        // A zone 4 long and 0.5 thick; a racer 1.5 to its side, out of reach until it turns.
        var zone = scene.Box("zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 0.5f), trigger: true);
        var box = zone.GetComponent<BoxCollider>()!;
        scene.Racer("racer", new Vector3(0f, 0f, 1.5f), kinematic: true);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var seen = new List<string>();
        // Runs one frame with an emptied log and notes the kinds of event it raised. Only entries
        // owned by the racer have its name between colons, as the zone's end with it, so each
        // change shows up once.
        void Step(string what)
        {
            scene.Events.Clear();
            scene.Host.Frame();
            seen.Add($"{what}: {string.Join(",", scene.Events.Where(e => e.Contains(":racer:", StringComparison.Ordinal)).Select(e => e.Split(':')[2]))}");
        }

        Step("straight");
        zone.transform.rotation = quarter;
        Step("turned");
        zone.transform.rotation = Quaternion.Identity;
        Step("straight again");
        zone.transform.rotation = quarter;
        // Turn and size change before the same frame, so only their joint result counts: a reach
        // of 1 along z, short of the racer at 1.5, hence no Enter. Back at length 4 the reach is 2
        // and the racer is entered.
        box.size = new Vector3(2f, 1f, 0.5f);
        Step("turned, shorter");
        box.size = new Vector3(4f, 1f, 0.5f);
        Step("turned, long again");

        Assert.Equal(new[] { "straight: ", "turned: Enter", "straight again: Exit", "turned, shorter: ", "turned, long again: Enter" }, seen);
        Assert.Equal(2f, box.bounds.extents.Z, 4);
        Assert.Equal(0.25f, box.bounds.extents.X, 4);
    }
}
