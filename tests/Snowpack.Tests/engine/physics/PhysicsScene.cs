/*
 * Wraps an Engine and its headless host so that physics tests can place colliders and racers in a
 * line each, run frames and read back what happened. Box, Sphere and Racer attach a TriggerLog
 * tied to the scene, and its callbacks go through Log into the shared Events list, stamped with
 * the step count. StepMover is added by the tests themselves when a racer has to walk.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>Small scenes for the physics tests: boxes, racers and a log of trigger callbacks.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// The default makes each frame last one physics step, so running n frames runs n steps; pass
    /// another length to let the two drift apart.
    /// </summary>
    public PhysicsScene(float frameSeconds = GameTime.FixedStep)
    {
        Engine = new Engine();
        Host = new HeadlessHost(Engine, frameSeconds);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public List<string> Events { get; } = new();

    public SceneObject Box(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var obj = Engine.CreateObject(name);
        obj.transform.position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        obj.AddComponent(new TriggerLog { Scene = this });
        return obj;
    }

    public SceneObject Sphere(string name, Vector3 center, float radius, bool trigger = true)
    {
        var obj = Engine.CreateObject(name);
        obj.transform.position = center;
        var s = obj.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        obj.AddComponent(new TriggerLog { Scene = this });
        return obj;
    }

    /// <summary>A racer: a body whose feet are at its position, with a 0.5 × 1 × 0.5 box.</summary>
    public Body Racer(string name, Vector3 feet, bool trigger = false, bool kinematic = false)
    {
        var obj = Engine.CreateObject(name);
        obj.transform.position = feet;
        var body = obj.AddComponent<Body>();
        body.isKinematic = kinematic;
        var box = obj.AddComponent<BoxCollider>();
        // Half the height up, so the bottom of the box is level with the object's position and
        // feet at 0 rest on a plane whose top is 0.
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(0.5f, 1f, 0.5f);
        box.isTrigger = trigger;
        obj.AddComponent(new TriggerLog { Scene = this });
        return body;
    }

    /// <summary>A flat slab whose top is at <paramref name="top"/>.</summary>
    public SceneObject Plane(string name, Vector3 center, Vector2 sizeXZ, float top = 0f) =>
        Box(name, new Vector3(center.X, top - 0.5f, center.Z), new Vector3(sizeXZ.X, 1f, sizeXZ.Y));

    /// <summary>
    /// Gives lines such as "3:zone:Stay:racer", so tests can check the step as well as the event.
    /// </summary>
    public void Log(string line) => Events.Add($"{Engine.Physics.StepCount}:{line}");
}

/// <summary>Writes every trigger callback it gets as "step:self:Kind:other".</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Has to be set before the first callback, which uses it without a null check.
    /// </summary>
    public PhysicsScene? Scene { get; set; }

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Scene!.Log($"{name}:Enter:{other.name}");
        // Runs after the line is logged, so the entry is on record before the hook changes
        // anything.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Scene!.Log($"{name}:Stay:{other.name}");

    protected internal override void OnTriggerExit(Collider other) => Scene!.Log($"{name}:Exit:{other.name}");
}

/// <summary>Moves its body by a fixed amount every physics step, the way game code drives racers.</summary>
internal sealed class StepMover : Component
{
    public Vector3 PerStep { get; set; }

    /// <summary>
    /// Lets a test tell how many steps reached this component, even when the body did not move.
    /// </summary>
    public int FixedUpdates { get; private set; }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        var body = GetComponent<Body>()!;
        // Aims from where the body is now, not from a running total, so a racer held at 2.75 by a
        // wall asks for 2.85 each step instead of a target ever further behind the wall.
        body.MovePosition(body.position + PerStep);
    }
}
