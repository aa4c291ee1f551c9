using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// A racer that stands still covers the same grid cells step after step, and the step keeps
/// what it found there rather than reading the cells again. Whatever changes around the racer
/// must still reach it: colliders switched off, moved away, added, slid in within a cell or
/// brought in from far away.
/// </summary>
public sealed class StillRacerTests
{
    // The racer's box spans x and z 1.75..2.25: inside one fine cell.
    private static readonly Vector3 Spot = new(2f, 0f, 2f);

    [Theory]
    [InlineData("switched off", float.NegativeInfinity)]
    [InlineData("moved far away", float.NegativeInfinity)]
    [InlineData("raised within its cells", 0.2f)]
    [InlineData("a step added on top", 0.3f)]
    [InlineData("a step brought from far away", 0.3f)]
    public void A_racer_standing_still_follows_the_ground_under_it_as_it_changes(string change, float expectedFeet)
    {
        var scene = new PhysicsScene();
        var ground = scene.Plane("ground", new Vector3(2f, 0f, 2f), new Vector2(3f, 3f));
        var far = scene.Plane("far step", new Vector3(2f, 0f, 600f), new Vector2(1f, 1f), top: 0.3f);
        var racer = scene.Racer("racer", Spot);
        scene.Host.RunFor(0.5f);
        Assert.True(racer.IsGrounded);
        Assert.Equal(0f, racer.position.Y);

        switch (change)
        {
            case "switched off":
                ground.SetActive(false);
                break;
            case "moved far away":
                ground.transform.position = new Vector3(2f, -0.5f, 900f);
                break;
            case "raised within its cells":
                ground.transform.position = new Vector3(2f, -0.3f, 2f);
                break;
            case "a step added on top":
                scene.Plane("step", Spot, new Vector2(1f, 1f), top: 0.3f);
                break;
            default:
                far.transform.position = new Vector3(2f, -0.2f, 2f);
                break;
        }
        scene.Host.RunFor(0.5f);

        if (float.IsNegativeInfinity(expectedFeet))
        {
            Assert.False(racer.IsGrounded);
            Assert.True(racer.position.Y < -0.5f, $"the racer falls once its ground is {change}");
        }
        else
        {
            Assert.True(racer.IsGrounded);
            Assert.Equal(expectedFeet, racer.position.Y, 4);
        }
    }

    [Theory]
    [InlineData("appears")]
    [InlineData("slides in within its cell")]
    [InlineData("comes from far away")]
    public void A_racer_standing_still_meets_a_zone_that_reaches_it_once(string how)
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Spot, new Vector2(3f, 3f));
        var racer = scene.Racer("racer", Spot);
        // Beside the racer in the same fine cell (x 2.9..3.9), or far down the course.
        var zone = how == "appears" ? null : scene.Box("zone", how == "comes from far away" ? new Vector3(2.5f, 0.5f, 700f) : new Vector3(3.4f, 0.5f, 2f), Vector3.One, trigger: true);
        scene.Host.RunFor(0.5f);
        Assert.DoesNotContain(scene.Events, e => e.Contains(":Enter:", StringComparison.Ordinal));

        if (zone is null)
        {
            scene.Box("zone", new Vector3(2.5f, 0.5f, 2f), Vector3.One, trigger: true);
        }
        else
        {
            zone.transform.position = new Vector3(2.5f, 0.5f, 2f);
        }
        scene.Host.RunFor(0.5f);

        Assert.Single(scene.Events, e => e.EndsWith(":racer:Enter:zone", StringComparison.Ordinal));
        Assert.Single(scene.Events, e => e.EndsWith(":zone:Enter:racer", StringComparison.Ordinal));
        Assert.Contains(scene.Events, e => e.EndsWith(":zone:Stay:racer", StringComparison.Ordinal));
        Assert.Equal(Spot.X, racer.position.X);
    }

    [Fact]
    public void A_wall_brought_into_a_racer_standing_still_pushes_it_out()
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Spot, new Vector2(6f, 6f));
        var wall = scene.Box("wall", new Vector3(2.6f, 1.5f, 400f), new Vector3(1f, 3f, 1f));
        var racer = scene.Racer("racer", Spot);
        scene.Host.RunFor(0.5f);

        // Its near face at x 2.1 cuts 0.15 into the racer: out the short way, along x.
        wall.transform.position = new Vector3(2.6f, 1.5f, 2f);
        scene.Host.RunFor(0.5f);

        Assert.Equal(2.1f - 0.25f, racer.position.X, 4);
        Assert.Equal(Spot.Z, racer.position.Z, 4);
        Assert.True(racer.IsGrounded);
    }
}
