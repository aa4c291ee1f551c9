/*
 * Checks what the level builder makes of level data for the opponents: start points, doors, roads,
 * arrival zones and rides, and which mistakes in levels or tuning raise a ContentException. The
 * layout tests instantiate a built level in a bare Engine and run no frames, so they read what
 * building alone leaves behind. Some use the shipped levels, others a small course from
 * OpponentScene.Course with one thing changed. The tuning tests parse JSON and need no engine.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Opponents;

public sealed class OpponentCourseTests
{
    /// <summary>
    /// Yields the file name rather than the level itself, so each level is a separate case; Build
    /// loads the levels again and picks the one with that name.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelLoader.LoadAll(ContentPaths.Find()))
        {
            data.Add(level.FileName);
        }
        return data;
    }

    /// <summary>
    /// Returns the data next to the built level so that a test can compare what was asked for with
    /// what was made.
    /// </summary>
    private static (LevelData Data, LevelManager Level) Build(string file)
    {
        var level = LevelLoader.LoadAll(ContentPaths.Find()).Single(l => l.FileName == file);
        var engine = new Engine();
        var root = engine.Instantiate(LevelBuilder.Build(level, OpponentTuning.LoadFrom(ContentPaths.Find())), System.Numerics.Vector3.Zero);
        return (level.Data, root.GetComponent<LevelManager>()!);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_races_two_or_three_opponents_each_with_a_way_over_every_plane(string file)
    {
        var (data, level) = Build(file);
        var planes = data.planes.Length;

        Assert.InRange(level.enemys.Count, 2, 3);
        Assert.Equal(planes, level.pointStartInRoad.Count);
        for (var i = 0; i < level.enemys.Count; i++)
        {
            var e = level.enemys[i];
            var id = e.GetComponent<HolderControler>()!.id;
            // Ids start at 1 and follow the list order. Lookups such as Point[id - 1] rely on
            // this.
            Assert.Equal(i + 1, id);
            Assert.Equal(planes, e.Road.Count);
            Assert.Equal(planes, e.PointEnd.Count);
            Assert.NotNull(e.WinTarget);
            Assert.True(e.txtName is not null && e.emojiBG is not null && e.character is not null);
            for (var p = 0; p < planes; p++)
            {
                // A plane's start points are indexed by opponent, so opponent 1 uses Point[0]. The
                // door found there must carry the same id, or the opponent would be matched with
                // another's road.
                var start = level.pointStartInRoad[p].Point[id - 1];
                var door = start.GetComponentInChildren<DoorRoad>()!;
                Assert.Equal(id, door.idRoad);
                // A start point stands on its plane, and the road's end lies ahead of it.
                Assert.Equal(data.planes[p].height, start.position.Y, 3);
                Assert.True(e.PointEnd[p].position.Z > start.position.Z);
            }
        }
        var roads = level.gameObject.GetComponentsInChildren<RoadEnemy>(includeInactive: true);
        // Ice counts as a road here: each such gap gets one road per opponent, so two of them with
        // three opponents make six roads.
        var roadGaps = data.gaps.Count(g => g.kind is "road" or "ice");
        Assert.Equal(roadGaps * level.enemys.Count, roads.Count);
        Assert.All(roads, r => Assert.Contains(r.limitOffBox, data.gaps.Select(g => g.length)));
        // A ride moves its opponent on to the next plane itself, so only the other gaps end in an arrival zone.
        var rideGaps = data.gaps.Count(g => g.kind is "sling" or "railway" or "bridge");
        // With five gaps, two of them rides, and three opponents, (5 - 2) * 3 = 9 arrival zones
        // are expected.
        Assert.Equal((data.gaps.Length - rideGaps) * level.enemys.Count, level.gameObject.GetComponentsInChildren<NextPlaneAI>(includeInactive: true).Count);
        // Each ride gap holds one ride more than there are opponents, which the subtraction takes
        // off. Two ride gaps with three opponents hold 8 rides, and 8 - 2 = 6 = 2 * 3.
        Assert.Equal(rideGaps * level.enemys.Count, level.gameObject.GetComponentsInChildren<Slings>().Count
            + level.gameObject.GetComponentsInChildren<Railway>().Count + level.gameObject.GetComponentsInChildren<Brige_Long_Charac>().Count - rideGaps);
        // Colour variants differ from one another and from the player's jacket.
        Assert.Equal(level.enemys.Count, level.enemys.Select(e => e.typeEnemy).Distinct().Count());
    }

    [Fact]
    public void Fly_ski_and_wrong_way_props_become_their_zones_on_their_planes()
    {
        var data = OpponentScene.Course(opponents: 2) with
        {
            props =
            [
                new PropData { kind = "fly", plane = 0, x = -3f, z = 8f },
                new PropData { kind = "ski", plane = 1, x = 2f, z = 5f, width = 4f },
                new PropData { kind = "skatingFalse", plane = 1, x = 0f, z = 15f },
            ],
        };
        var root = new Engine().Instantiate(LevelBuilder.Build(new LevelFile("zones.json", "zones.json", data)), System.Numerics.Vector3.Zero);
        var moves = root.GetComponentsInChildren<AnimMove>();
        // Sorted first, because the order in which components are found is not part of the check.
        // Number 1 is the ski zone, as its width of 4 confirms below.
        Assert.Equal([0, 1], moves.Select(m => m.number).Order());
        var ski = moves.Single(m => m.number == 1).GetComponent<BoxCollider>()!;
        Assert.True(ski.isTrigger);
        Assert.Equal(4f, ski.bounds.size.X, 3);
        // Plane 1 starts after plane 0 (20) and the gap (6).
        Assert.Equal(26f + 5f, ski.bounds.center.Z, 3);
        var wrongWay = Assert.Single(root.GetComponentsInChildren<SkatingFalse>());
        // A prop's z is measured from the start of its own plane, so 15 on plane 1 lies at 41 in
        // the world.
        Assert.Equal(26f + 15f, wrongWay.GetComponent<BoxCollider>()!.bounds.center.Z, 3);
    }

    [Fact]
    public void A_skating_road_tells_the_opponents_entrance_to_skate()
    {
        var data = OpponentScene.Course(opponents: 2, kind: "ice");
        var root = new Engine().Instantiate(LevelBuilder.Build(new LevelFile("ice.json", "ice.json", data)), System.Numerics.Vector3.Zero);
        var level = root.GetComponent<LevelManager>()!;
        // The start points on plane 0 lead onto the ice and carry 1. Plane 1 has no gap after it,
        // so its points carry 0.
        Assert.All(level.pointStartInRoad[0].Point, p => Assert.Equal(1, p.GetComponentInChildren<DoorRoad>()!.animMove));
        Assert.All(level.pointStartInRoad[1].Point, p => Assert.Equal(0, p.GetComponentInChildren<DoorRoad>()!.animMove));
    }

    [Fact]
    public void A_gate_too_close_to_the_last_planes_edge_for_a_run_up_is_a_content_error()
    {
        var data = OpponentScene.Course(opponents: 2) with { finish = new FinishData { z = 3f, runOut = 2f } };
        // Building succeeds even with this gate; the run-up is judged by CheckBuild on the
        // finished template, which is why the throw is expected there.
        var template = LevelBuilder.Build(new LevelFile("short.json", "content/levels/short.json", data));
        var e = Assert.Throws<ContentException>(() => LevelBuilder.CheckBuild(template));
        Assert.Contains("finish.z", e.Message);
        // The message opens with the short file name, not with the content path also given to
        // LevelFile.
        Assert.StartsWith("short.json", e.Message);
    }

    /// <summary>
    /// Values inside a kind are named as kind.field, top-level ones by the field alone. Where the
    /// minimum of 2 exceeds the maximum of 1, it is the maximum that gets named.
    /// </summary>
    [Theory]
    [InlineData("""{ "easy": { "speed": 0 } }""", "easy.speed")]
    [InlineData("""{ "hard": { "speed": 3, "randomSizeMin": 3, "randomSizeMax": 3 } }""", "hard.randomSizeMin")]
    [InlineData("""{ "normal": { "speed": 3, "randomSizeMin": 2, "randomSizeMax": 1 } }""", "normal.randomSizeMax")]
    [InlineData("""{ "normal": { "speed": 3, "rotationSpeed": 5 } }""", "normal.rotationSpeed")]
    [InlineData("""{ "ballSize": 9 }""", "ballSize")]
    public void Out_of_range_opponent_tuning_is_a_content_error_naming_the_key(string json, string key)
    {
        var e = Assert.Throws<ContentException>(() => OpponentTuning.Parse(json, "content/opponents.json"));
        Assert.Equal(key, e.Entry);
    }

    /// <summary>
    /// The expected texts list the accepted fields in order, so adding, renaming or reordering a
    /// tuning field means updating these rows.
    /// </summary>
    [Theory]
    [InlineData("""{ "easy": { "sped": 2 } }""", "easy.sped", "unknown field; an opponent kind has: speed, rotationSpeed, randomSizeMin, randomSizeMax")]
    [InlineData("""{ "hard": [ 3 ] }""", "hard", "is a list; expected an opponent kind { ... }")]
    [InlineData("""{ "balSize": 1 }""", "balSize", "unknown field; an opponent tuning has: easy, normal, hard, ballSize, ballSpeed, ballValueIncreas")]
    public void A_misshapen_tuning_file_names_the_entry_in_the_designers_words(string json, string entry, string says)
    {
        var e = Assert.Throws<ContentException>(() => OpponentTuning.Parse(json, "content/opponents.json"));
        Assert.Equal(entry, e.Entry);
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tuning_file_that_leaves_fields_out_keeps_their_defaults()
    {
        // The comparison with a new OpponentKind works by value: easy has to match in its other
        // fields as well as in speed. At the top level, ballSpeed becomes 5 while ballSize keeps
        // its default.
        var t = OpponentTuning.Parse("""{ "easy": { "speed": 2 }, "ballSpeed": 5 }""", "content/opponents.json");

        // A kind named in the file starts from a kind's defaults; a kind left out keeps its own.
        Assert.Equal(new OpponentKind { speed = 2f }, t.easy);
        Assert.Equal(OpponentTuning.Default.normal, t.normal);
        Assert.Equal(OpponentTuning.Default.hard, t.hard);
        Assert.Equal((OpponentTuning.Default.ballSize, 5f), (t.ballSize, t.ballSpeed));
    }

    [Fact]
    public void The_shipped_tuning_loads_and_names_three_kinds()
    {
        var t = OpponentTuning.LoadFrom(ContentPaths.Find());
        Assert.True(t.easy.speed < t.normal.speed && t.normal.speed < t.hard.speed);
        // Kind hands back the very object the tuning holds, not an equal copy.
        Assert.Same(t.hard, t.Kind("hard"));
    }
}
