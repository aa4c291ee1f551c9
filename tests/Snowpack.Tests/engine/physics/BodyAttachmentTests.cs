using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// Which body carries a collider is looked up again only when the chain above it can have
/// changed (a re-parent of it or of any object above it, a body added or removed), not on every
/// move: moving racers must still be carried, and a re-parent must still be seen.
/// </summary>
public sealed class BodyAttachmentTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zone_moved_under_a_racer_is_carried_by_it_and_moved_out_is_level_geometry_again(bool viaAncestor)
    {
        var scene = new PhysicsScene();
        var racer = scene.Racer("racer", Vector3.Zero, kinematic: true);
        var carrier = scene.Engine.CreateObject("carrier");
        var zone = scene.Engine.CreateObject("zone", carrier.transform);
        zone.AddComponent<SphereCollider>().isTrigger = true;
        zone.AddComponent(new TriggerLog { Scene = scene });
        var moved = viaAncestor ? carrier.transform : zone.transform;
        scene.Host.Frames(3);
        Assert.Contains("3:zone:Stay:racer", scene.Events);

        // The racer walks a while first, so its colliders have been synced after many moves.
        racer.transform.position = new Vector3(0.1f, 0f, 0f);
        scene.Host.Frame();
        moved.SetParent(racer.transform);
        scene.Events.Clear();
        scene.Host.Frames(3);
        Assert.DoesNotContain(scene.Events, e => e.StartsWith("7:zone:", StringComparison.Ordinal));

        moved.SetParent(null);
        scene.Host.Frames(2);
        Assert.Contains(scene.Events, e => e.StartsWith("9:zone:", StringComparison.Ordinal) && e.EndsWith(":racer", StringComparison.Ordinal));
    }
}
