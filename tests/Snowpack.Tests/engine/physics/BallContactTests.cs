using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// A racer's ball meets a box by the distance from its centre to the box's closest point:
/// touching is not meeting, and near a corner the gaps along each axis can all be under the
/// radius while the corner itself is out of reach. The step rules out most neighbours by one
/// axis's gap first; that must never turn a meeting away.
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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Ruling_out_by_one_axis_agrees_with_the_distance_everywhere_near_a_box(int seed)
    {
        var random = new Rng(seed);
        var scene = new PhysicsScene();
        var zone = scene.Box("zone", Vector3.Zero, Vector3.One, trigger: true).GetComponent<BoxCollider>()!;
        var ball = scene.Sphere("ball", Vector3.Zero, 0.5f).GetComponent<SphereCollider>()!;
        var met = 0;
        var missed = 0;
        for (var i = 0; i < 4000; i++)
        {
            // Boxes of any shape and balls around their faces, edges and corners, some exactly a radius off.
            var size = new Vector3(random.Range(0f, 3f), random.Range(0f, 3f), random.Range(0f, 3f));
            var at = new Vector3(random.Range(-20f, 20f), random.Range(-2f, 2f), random.Range(-20f, 20f));
            var radius = random.Range(0, 8) == 0 ? 0f : random.Range(0.05f, 1.5f);
            var offset = new Vector3(Near(random, size.X / 2f, radius), Near(random, size.Y / 2f, radius), Near(random, size.Z / 2f, radius));
            zone.transform.position = at;
            zone.size = size;
            ball.transform.position = at + offset;
            ball.radius = radius;
            scene.Host.Frame();

            var box = zone.CachedBounds;
            var centre = ball.WorldCenter;
            var r = ball.WorldRadius;
            var expected = Vector3.DistanceSquared(Vector3.Clamp(centre, box.min, box.max), centre) < r * r;
            Assert.Equal(expected, ball.OverlapsBox(box));
            Assert.Equal(expected, ball.OverlapsShape(zone));
            Assert.Equal(expected, zone.OverlapsShape(ball));
            if (expected)
            {
                met++;
            }
            else
            {
                missed++;
            }
        }
        Assert.True(met > 300 && missed > 300, $"{met} met, {missed} missed");
    }

    /// <summary>An offset along one axis near the face at <paramref name="half"/>: inside, at the face, a radius out (exactly, or a hair either side) or beyond.</summary>
    private static float Near(Rng random, float half, float radius)
    {
        var sign = random.Range(0, 2) == 0 ? -1f : 1f;
        var gap = random.Range(0, 6) switch
        {
            0 => -random.Range(0f, half),
            1 => 0f,
            2 => radius,
            3 => MathF.BitDecrement(radius),
            4 => MathF.BitIncrement(radius),
            _ => random.Range(0f, 2f * radius),
        };
        return sign * (half + gap);
    }
}
