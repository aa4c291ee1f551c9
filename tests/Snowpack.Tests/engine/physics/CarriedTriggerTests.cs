using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// A trigger a racer carries out in front (the ball) swings round with the racer every time it
/// turns, and the step works its bounds out once, after the move. Whoever looks at it before
/// then must still see it where it is now: the trigger test of the step, a box query, and the
/// move itself when the trigger has been made solid in the meantime.
/// </summary>
public sealed class CarriedTriggerTests
{
    [Fact]
    public void A_carried_trigger_swung_into_a_zone_by_a_turn_alone_enters_it()
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Vector3.Zero, new Vector2(20f, 20f));
        var racer = scene.Racer("racer", Vector3.Zero, trigger: true);
        var ball = Carried(scene, racer, "ball", trigger: true);
        scene.Box("zone", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        scene.Host.Frames(3);
        Assert.DoesNotContain(scene.Events, e => e.Contains(":Enter:zone", StringComparison.Ordinal));

        // Half a turn between frames: the racer does not move, its ball swings from +x to -x.
        racer.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        scene.Host.Frame();

        Assert.Contains(scene.Events, e => e.EndsWith(":ball:Enter:zone", StringComparison.Ordinal));
        Assert.Equal(-2f, ball.bounds.center.X, 4);
    }

    [Fact]
    public void A_box_query_finds_a_carried_trigger_where_a_turn_just_put_it()
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Vector3.Zero, new Vector2(20f, 20f));
        var racer = scene.Racer("racer", Vector3.Zero);
        var ball = Carried(scene, racer, "ball", trigger: true);
        scene.Host.Frames(3);
        var found = new List<Collider>();
        Assert.Equal(1, scene.Engine.Physics.OverlapBox(new Vector3(2f, 0.5f, 0f), new Vector3(0.3f), found));

        racer.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        Assert.Equal(0, scene.Engine.Physics.OverlapBox(new Vector3(2f, 0.5f, 0f), new Vector3(0.3f), found));
        Assert.Equal(1, scene.Engine.Physics.OverlapBox(new Vector3(-2f, 0.5f, 0f), new Vector3(0.3f), found));
        Assert.Same(ball, found[0]);
    }

    [Fact]
    public void A_carried_trigger_made_solid_after_a_turn_is_pushed_out_of_the_wall_it_swung_into()
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Vector3.Zero, new Vector2(20f, 20f));
        var racer = scene.Racer("racer", Vector3.Zero);
        var ball = Carried(scene, racer, "ball", trigger: true);
        // A tall wall whose face at x -2.3 the ball (x -2.5..-1.5 once swung) cuts 0.2 into.
        scene.Box("wall", new Vector3(-3.3f, 1.5f, 0f), new Vector3(2f, 3f, 4f));
        scene.Host.Frames(3);
        Assert.Equal(0f, racer.transform.position.X);

        // Half a turn, a ground probe in between (as a path agent makes), then solid.
        racer.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.True(scene.Engine.Physics.GroundHeight(new Vector3(5f, 1f, 5f), out _));
        ball.isTrigger = false;
        scene.Host.Frame();

        Assert.Equal(0.2f, racer.transform.position.X, 4);
    }

    /// <summary>A trigger ball 0.5 wide, 2 in front of the racer along its local x, half a unit up.</summary>
    private static SphereCollider Carried(PhysicsScene scene, Body racer, string name, bool trigger)
    {
        var obj = new SceneObject(scene.Engine, name, racer.transform);
        obj.transform.localPosition = new Vector3(2f, 0.5f, 0f);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphere.isTrigger = trigger;
        obj.AddComponent(new TriggerLog { Scene = scene });
        return sphere;
    }
}
