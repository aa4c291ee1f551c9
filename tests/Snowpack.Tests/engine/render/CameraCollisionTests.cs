/*
 * Checks how VirtualCamera keeps its distance from the racer, stays out of solid walls and holds
 * its position. Scene builds an engine with a racer and a camera that follows and looks at it, and
 * runs one frame so the camera is in place. A test then moves the racer or adds a wall, runs
 * frames at 60 per second and inspects the camera's position and rotation.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Render;

public sealed class CameraCollisionTests
{
    /// <summary>
    /// The racer stays at the origin, so a caller gets the camera at its offset, about 11 units
    /// away and well outside the limit of 4.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host, SceneObject Racer, VirtualCamera Cam) Scene(float minDistance, bool avoidSolids)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 1f / 60f);
        var racer = engine.CreateObject("racer");
        var cam = engine.CreateObject("cam").AddComponent(new VirtualCamera
        {
            offset = new Vector3(0f, 7f, -8.5f),
            damping = 0.2f,
            minDistance = minDistance,
            avoidSolids = avoidSolids,
        });
        cam.Follow = racer.transform;
        cam.LookAt = racer.transform;
        host.Frame();
        return (engine, host, racer, cam);
    }

    [Fact]
    public void A_racer_put_back_towards_the_lagging_camera_never_comes_nearer_than_its_limit()
    {
        var (_, host, racer, cam) = Scene(minDistance: 4f, avoidSolids: false);
        racer.transform.position = new Vector3(0f, 0f, 20f);
        // 200 frames are over 3 seconds against a damping of 0.2, so the camera has settled behind
        // the racer before the jump.
        host.Frames(200);

        // Moved back almost onto the camera in one frame: the spring alone would sit inside it.
        racer.transform.position = cam.Position + new Vector3(0f, -1f, 0.5f);
        var nearest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            // The nearest distance is taken over every frame, since a breach may last a single
            // one. The jump itself leaves about 1.12 between them.
            host.Frame();
            nearest = MathF.Min(nearest, Vector3.Distance(cam.Position, racer.transform.position));
        }

        Assert.True(nearest >= 4f - 1e-3f, $"the camera came within {nearest} of the racer");
    }

    /// <summary>
    /// The counterpart of the test above: with the limit at 0 the same move does bring them within
    /// 2, so the limit is what keeps them apart.
    /// </summary>
    [Fact]
    public void Without_the_limit_the_same_move_takes_the_camera_through_the_racer()
    {
        var (_, host, racer, cam) = Scene(minDistance: 0f, avoidSolids: false);
        racer.transform.position = new Vector3(0f, 0f, 20f);
        host.Frames(200);
        racer.transform.position = cam.Position + new Vector3(0f, -1f, 0.5f);
        host.Frame();

        Assert.True(Vector3.Distance(cam.Position, racer.transform.position) < 2f);
    }

    /// <summary>
    /// The camera wants to be at height 7: a wall of 3 ends below it, while a wall of 9 forces it
    /// to rise.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(9f)]
    public void The_camera_rises_over_a_wall_it_would_sit_in(float wallHeight)
    {
        var (engine, host, racer, cam) = Scene(minDistance: 4f, avoidSolids: true);
        // A wall across where the camera wants to be.
        var wall = engine.CreateObject("wall");
        wall.transform.position = new Vector3(0f, wallHeight / 2f, -8.5f);
        wall.AddComponent(new BoxCollider { size = new Vector3(20f, wallHeight, 1f) });
        cam.Snap();
        host.Frames(3);

        Assert.True(cam.Position.Y >= wallHeight + VirtualCamera.Clearance, $"the camera at {cam.Position} is inside the wall");
        var hits = new List<Collider>();
        // The probe is a tenth smaller than the clearance, so a camera resting at exactly that
        // distance does not count as touching.
        engine.Physics.OverlapBox(cam.Position, new Vector3(VirtualCamera.Clearance * 0.9f), hits, includeTriggers: false);
        Assert.Empty(hits);
        // Clear of the wall it goes back to its offset.
        racer.transform.position = new Vector3(0f, 0f, 30f);
        host.Frames(200);
        Assert.Equal(7f, cam.Position.Y, 2);
    }

    [Fact]
    public void A_held_camera_stays_put_and_keeps_looking_at_its_target()
    {
        var (_, host, racer, cam) = Scene(minDistance: 4f, avoidSolids: false);
        cam.holdPosition = true;
        var at = cam.Position;
        racer.transform.position = new Vector3(0f, -3f, 2f);
        host.Frames(30);

        Assert.Equal(at, cam.Position);
        var look = Vector3.Transform(Vector3.UnitZ, cam.Rotation);
        var want = Vector3.Normalize(racer.transform.position - cam.Position);
        // A dot product above 0.999 allows about 2.5 degrees between the view direction and the
        // racer.
        Assert.True(Vector3.Dot(look, want) > 0.999f);
    }
}
