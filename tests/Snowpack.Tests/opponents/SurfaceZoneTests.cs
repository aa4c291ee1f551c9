/*
 * Drives an opponent through a surface zone and checks how it reacts to each kind. WithZone lays
 * one zone across the opponent's straight path and sets its state by hand, then each test runs the
 * scene until the expected reaction shows or three seconds pass.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Opponents;

public sealed class SurfaceZoneTests
{
    private static OpponentScene WithZone(string kind)
    {
        // The zone sits at x 0, z 10, between the opponent's start at z 6 and its target at z 16,
        // so walking straight ahead must cross it. The second opponent is parked aside at x -6.
        var data = OpponentScene.Course(opponents: 2) with
        {
            props = [new PropData { kind = kind, plane = 0, x = 0f, z = 10f, width = 4f, length = 2f }],
        };
        var s = OpponentScene.Build(data);
        s.Park(2, new Vector3(-6f, 0f, 2f));
        var e = s.Enemy(1);
        s.Place(1, new Vector3(0f, 0f, 6f));
        s.Holder(1).randomSizeBall = 5f;
        s.Frame();
        e.enemyState = EnemyState.EndBridge;
        e.rotationSpeed = 0f;
        e.target = new Vector3(0f, 0f, 16f);
        e.newTarget = e.PointEnd[0];
        return s;
    }

    [Fact]
    public void An_opponent_in_a_wrong_way_zone_gives_up_its_way_and_pushes()
    {
        var s = WithZone("skatingFalse");
        var e = s.Enemy(1);

        Assert.True(s.RunUntil(() => e.enemyState == EnemyState.MoveRandom, 3f), "it never gave up its way");
        Assert.Equal(PreConsts.ANIM_ISPUSH, e.anim.CurrentState);
        Assert.False(s.Holder(1).isFakeWay);
    }

    [Theory]
    [InlineData("ski", "Skiing")]
    [InlineData("fly", "Fly")]
    public void An_opponent_entering_a_ski_or_fly_zone_plays_that_state(string kind, string state)
    {
        var s = WithZone(kind);
        var e = s.Enemy(1);

        Assert.True(s.RunUntil(() => e.anim.CurrentState == state, 3f));
        Assert.Equal(kind == "fly", e.anim.GetBool(PreConsts.ANIM_FLY));
    }
}
