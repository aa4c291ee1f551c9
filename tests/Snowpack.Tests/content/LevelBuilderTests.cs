/*
 * Builds a small level straight from LevelData, without the JSON loader, and checks where its
 * parts land and how a moving body meets them. Spawn builds the level root and puts it into the
 * engine; Walker adds a body, and Walk pushes it forward frame by frame through the headless host.
 * Engine and host are fields, and xUnit makes a new instance of the class for each test case, so
 * no level or body carries over.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Content;

public sealed class LevelBuilderTests
{
    /// <summary>
    /// The second plane starts at z = 20 + 6 = 26, ends at 46 and has its top at y = 1.2; the
    /// numbers expected in the tests follow from this.
    /// </summary>
    private static readonly LevelData TwoPlanes = new()
    {
        name = "Two",
        planes = [new PlaneData { width = 16f, length = 20f }, new PlaneData { width = 16f, length = 20f, height = 1.2f }],
        gaps = [new GapData { kind = "road", length = 6f }],
        spawn = new SpawnData { x = 1f, z = 3f },
        finish = new FinishData { z = 10f, runOut = 4f },
        opponents = [new OpponentData { id = 1 }, new OpponentData { id = 2 }],
    };

    private readonly Engine _engine = new(seed: 3);
    private readonly HeadlessHost _host;

    public LevelBuilderTests() => _host = new HeadlessHost(_engine, GameTime.FixedStep);

    /// <summary>
    /// BuildRoot only makes the object tree; the level takes part in the engine once the root is
    /// spawned. Passing false for useBuilders gives the plain fallback gap instead of the one for
    /// its kind.
    /// </summary>
    private LevelManager Spawn(LevelData data, bool useBuilders = true)
    {
        var root = LevelBuilder.BuildRoot(_engine, data, "test.json", useBuilders);
        _engine.Spawn(root);
        return root.GetComponent<LevelManager>()!;
    }

    /// <summary>A racer-sized body walking along +z at 4 units per second, one physics step per frame.</summary>
    private Body Walker(Vector3 at)
    {
        var obj = _engine.CreateObject("walker");
        obj.transform.position = at;
        var body = obj.AddComponent<Body>();
        var box = obj.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.6f, 0f);
        box.size = new Vector3(0.6f, 1.2f, 0.6f);
        return body;
    }

    /// <summary>
    /// Each step starts from the body's position after the last frame, so a wall that held it back
    /// is not skipped over by a running total.
    /// </summary>
    private void Walk(Body body, float seconds)
    {
        for (var t = 0f; t < seconds; t += GameTime.FixedStep)
        {
            body.MovePosition(body.position + new Vector3(0f, 0f, 4f * GameTime.FixedStep));
            _host.Frame();
        }
    }

    [Fact]
    public void The_level_root_carries_its_planes_spawn_point_finish_target_and_hidden_win_effect()
    {
        var level = Spawn(TwoPlanes, useBuilders: false);

        Assert.Same(level, LevelManager.instance);
        Assert.Equal(2, level.Plane.Count);
        // The slab is 1 thick and hangs below its top, so its centre is at y = 1.2 - 0.5 = 0.7 and
        // z = 26 + 10 = 36.
        var second = level.Plane[1].GetComponent<MeshRenderer>()!.bounds;
        Assert.True(Vector3.Distance(new Vector3(0f, 0.7f, 36f), second.center) < 1e-4f, $"centre {second.center}");
        Assert.True(Vector3.Distance(new Vector3(8f, 0.5f, 10f), second.extents) < 1e-4f, $"extents {second.extents}");
        Assert.Equal(new Vector3(1f, 0f, 3f), level.posSpawnPlayer.position);
        Assert.Equal(26f + 10f + 4f, level.winTarget.position.Z);
        Assert.False(level.vfxWin.activeSelf);
        Assert.NotNull(level.vfxWin.GetComponent<ParticleEffect>());
        // Activating the object is all it takes to start the effect.
        level.vfxWin.SetActive(true);
        Assert.True(level.vfxWin.GetComponent<ParticleEffect>()!.isPlaying);
        Assert.Contains(_engine.FindObjectsOfType<BoxCollider>(), c => c.CompareTag(PreConsts.TAG_WALL));
    }

    [Fact]
    public void Lanes_put_the_player_in_the_middle_and_the_opponents_centre_out()
    {
        Assert.Equal([0f], LevelBuilder.LanePositions(TwoPlanes with { opponents = [] }));
        // Four lanes lie 4 apart, at -6, -2, 2 and 6. The player's comes first in the list, then
        // the others from the centre outwards.
        var four = LevelBuilder.LanePositions(TwoPlanes with { opponents = [new() { id = 1 }, new() { id = 2 }, new() { id = 3 }] });
        Assert.Equal([-2f, 2f, -6f, 6f], four);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.7f, false)]
    [InlineData(-5.2f, true)]
    public void A_racer_leaves_a_plane_only_through_a_lane_opening(float x, bool passes)
    {
        Spawn(TwoPlanes, useBuilders: false);
        // Three racers have lanes at -4, 0 and 4. At -5.2 the body's outer edge is 1.5 from its
        // lane's centre and fits; at 2.7 its inner edge is 1.6 away and hits the wall.
        var walker = Walker(new Vector3(x, 0f, 15f));
        // 2.5 s at 4 units per second would reach z = 25 if nothing were in the way, well past the
        // plane's end at 20.
        Walk(walker, 2.5f);
        if (passes)
        {
            Assert.True(walker.transform.position.Z > 21f, $"stopped at z {walker.transform.position.Z}");
        }
        else
        {
            Assert.InRange(walker.transform.position.Z, 18f, 20f);
        }
    }

    [Fact]
    public void A_racer_walks_up_the_fallback_bridge_onto_a_higher_plane_and_a_wall_stops_it_at_the_far_end()
    {
        Spawn(TwoPlanes, useBuilders: false);
        var walker = Walker(new Vector3(0f, 0f, 17f));
        Walk(walker, 3.5f);
        Assert.True(walker.transform.position.Z > 27f, $"stopped at z {walker.transform.position.Z}");
        Assert.True(walker.IsGrounded);
        Assert.Equal(1.2f, walker.transform.position.Y, 3);

        // Another 6 s would carry the body up to 24 units on, beyond the plane's end at 46, so
        // only a wall can keep it inside this range.
        Walk(walker, 6f);
        Assert.InRange(walker.transform.position.Z, 44f, 46f);
    }
}
