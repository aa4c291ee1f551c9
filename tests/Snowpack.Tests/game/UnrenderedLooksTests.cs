using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Player;

namespace Snowpack.Tests.Game;

/// <summary>
/// A game no one draws leaves still what only shows: the pig's trot, the boost crate's spin and
/// bob, a surface's drifting texture, the balls' roll and the racer's limbs. Drawn, they move. The race itself (the
/// racer, its ball, the pig walking its pen) comes out the same either way.
/// </summary>
public sealed class UnrenderedLooksTests
{
    private static LevelData Course() => RacerScene.OnePlane(40f) with
    {
        spawn = new SpawnData { x = 0f, z = 30f },
        props =
        [
            new PropData { kind = "pig", plane = 0, x = 0f, z = 10f, width = 14f, length = 8f, speed = 3f },
            new PropData { kind = "boostBox", plane = 0, x = 5f, z = 20f, width = 2f, length = 2f },
            new PropData { kind = "scroll", plane = 0, x = -4f, z = 24f, width = 4f, length = 4f },
        ],
    };

    private sealed record Looks(Quaternion[] Legs, Vector3 Crate, Quaternion CrateTurn, Vector2 Drift, Quaternion BallModel, Quaternion RacerLeg);

    private sealed record Race(Vector3 Player, Vector3 Ball, float BallSize, Vector3 Pig);

    private static Looks LooksOf(RacerScene s)
    {
        var pose = s.Find<PigPose>();
        var crate = s.Find<PickupSpin>().transform;
        return new Looks(
            [.. pose.legs.Select(l => l.localRotation)],
            crate.localPosition,
            crate.localRotation,
            s.Find<ScrollTexture>().GetComponent<MeshRenderer>()!.textureOffset,
            s.Ball.modelTransform.localRotation,
            s.Player.GetComponent<RacerPose>()!.legL!.localRotation);
    }

    private static (Looks Before, Looks After, Race Race, RacerScene Scene) Play(bool rendered)
    {
        var s = RacerScene.Build(Course());
        s.Engine.Rendered = rendered;
        s.Host.Frame();
        var before = LooksOf(s);
        s.Steer(0.3f, -1f);
        s.Run(1.5f);
        var race = new Race(s.Player.transform.position, s.Ball.transform.position, s.Ball.Size, s.Find<PigController>().transform.position);
        return (before, LooksOf(s), race, s);
    }

    [Fact]
    public void Drawn_the_looks_move()
    {
        var (before, after, _, _) = Play(rendered: true);

        Assert.NotEqual(before.Legs, after.Legs);
        Assert.NotEqual(before.Crate, after.Crate);
        Assert.NotEqual(before.CrateTurn, after.CrateTurn);
        Assert.NotEqual(before.Drift, after.Drift);
        Assert.NotEqual(before.BallModel, after.BallModel);
        Assert.NotEqual(before.RacerLeg, after.RacerLeg);
    }

    [Fact]
    public void Undrawn_the_looks_rest_and_their_components_leave_the_frame()
    {
        var (before, after, _, s) = Play(rendered: false);

        Assert.Equal(before, after with { Legs = before.Legs });
        Assert.Equal(before.Legs, after.Legs);
        Assert.False(s.Find<PigPose>().enabled);
        Assert.False(s.Find<PickupSpin>().enabled);
        Assert.False(s.Find<ScrollTexture>().enabled);
        Assert.False(s.Player.GetComponent<RacerPose>()!.enabled);
    }

    [Fact]
    public void Drawn_or_not_the_race_comes_out_the_same()
    {
        var drawn = Play(rendered: true).Race;
        var undrawn = Play(rendered: false).Race;

        Assert.Equal(drawn, undrawn);
        // The racer ran and the pig walked: the comparison is of a race, not of a standstill.
        Assert.True(drawn.Player.Z < 27f, $"the racer stayed at {drawn.Player}");
        Assert.True(drawn.BallSize > 0.5f, $"the ball did not grow: {drawn.BallSize}");
    }
}
