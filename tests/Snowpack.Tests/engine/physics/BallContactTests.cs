using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// A racer's ball meets a box by the distance from its centre to the box's closest point:
/// touching is not meeting, and near a corner the gaps along each axis can all be under the
/// radius while the corner itself is out of reach.
/// </summary>
public sealed class BallContactTests
{
    [Theory]
    // Gap along x exactly the radius: touching.
    [InlineData(1.5f, 0.5f, 0f, false)]
    [InlineData(1.4999f, 0.5f, 0f, true)]
    // The same along z, and straight down onto the top face.
    [InlineData(0f, 0.5f, -1.5f, false)]
    [InlineData(0f, 0.5f, -1.49f, true)]
    [InlineData(0f, 2f, 0f, false)]
    [InlineData(0f, 1.99f, 0f, true)]
    // Off a corner: each gap is 0.4 (under the radius), the corner is 0.57 away.
    [InlineData(1.4f, 0.5f, 1.4f, false)]
    [InlineData(1.3f, 0.5f, 1.3f, true)]
    public void A_ball_meets_a_zone_when_its_centre_is_nearer_the_box_than_its_radius(float x, float y, float z, bool meets)
    {
        var scene = new PhysicsScene();
        // A 2 × 2 × 2 zone over the origin; its top at 1.5.
        scene.Box("zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var racer = scene.Racer("racer", new Vector3(x, -10f, z), kinematic: true);
        var ball = new SceneObject(scene.Engine, "ball", racer.transform);
        ball.transform.localPosition = new Vector3(0f, 10f + y, 0f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphere.isTrigger = true;
        ball.AddComponent(new TriggerLog { Scene = scene });

        scene.Host.Frame();

        Assert.Equal(meets, scene.Events.Contains("1:ball:Enter:zone"));
        Assert.Equal(meets, scene.Events.Contains("1:zone:Enter:ball"));
    }
}
