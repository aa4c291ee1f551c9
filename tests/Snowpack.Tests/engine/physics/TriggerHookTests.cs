/*
 * Runs small headless physics scenes in which racers and zones carry log components that override
 * different subsets of the trigger hooks, then compares the scene's whole event log with a list
 * worked out from positions. Attach turns a Listener value into a component, and that component
 * writes through the scene it was given, so both sides of an overlap land in one shared, ordered
 * list. The step number at the front of an entry is added by the scene, not by the components. The
 * lists are compared in order, so a missing call, an extra call and a swapped call all fail.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>Only the trigger hooks a component overrides are called; the rest of the events are still heard by whoever overrides them.</summary>
public sealed class TriggerHookTests
{
    public enum Listener
    {
        StayOnly,
        EnterExitOnly,
        /// <summary>
        /// Stay comes from the base class and enter from the derived one, so the overrides have to
        /// be found at both levels of the inheritance chain.
        /// </summary>
        StayThenEnterInSubclass,
        None,
    }

    [Theory]
    [InlineData(Listener.StayOnly, Listener.None)]
    [InlineData(Listener.None, Listener.StayOnly)]
    [InlineData(Listener.EnterExitOnly, Listener.StayOnly)]
    [InlineData(Listener.StayThenEnterInSubclass, Listener.EnterExitOnly)]
    [InlineData(Listener.EnterExitOnly, Listener.EnterExitOnly)]
    public void Each_side_hears_the_events_its_components_override_and_no_others(Listener onRacer, Listener onZone)
    {
        var scene = new PhysicsScene();
        var zone = scene.Engine.CreateObject("zone");
        zone.transform.position = new Vector3(3f, 0.5f, 0f);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        Attach(zone, onZone, scene);
        var racer = Racer(scene, "racer", Vector3.Zero, onRacer);
        racer.AddComponent(new StepMover { PerStep = new Vector3(0.5f, 0f, 0f) });

        // Twelve steps carry the racer to x 6, well past the zone, so a late or repeated exit
        // would show up.
        scene.Host.Frames(12);

        // After step k the racer spans 0.5k ± 0.25 on x: inside the zone (2.5..3.5) for k = 5..7.
        var expected = new List<string>();
        // Mirrors by hand which hooks the log classes override; a new Listener value needs its
        // place here as well as in Attach.
        void Add(int step, Listener who, string self, string other, string kind)
        {
            var heard = kind switch
            {
                "Stay" => who is Listener.StayOnly or Listener.StayThenEnterInSubclass,
                "Enter" => who is Listener.EnterExitOnly or Listener.StayThenEnterInSubclass,
                _ => who is Listener.EnterExitOnly,
            };
            if (heard)
            {
                expected.Add($"{step}:{self}:{kind}:{other}");
            }
        }
        // The racer's line precedes the zone's within a step, and the comparison below holds the
        // engine to that order.
        Add(5, onRacer, "racer", "zone", "Enter");
        Add(5, onZone, "zone", "racer", "Enter");
        for (var k = 6; k <= 7; k++)
        {
            Add(k, onRacer, "racer", "zone", "Stay");
            Add(k, onZone, "zone", "racer", "Stay");
        }
        Add(8, onRacer, "racer", "zone", "Exit");
        Add(8, onZone, "zone", "racer", "Exit");
        Assert.Equal(expected, scene.Events);
        // Two empty lists would also be equal, so this rejects a pairing that tests nothing. None
        // with StayOnly still leaves two lines, the zone's stays at steps 6 and 7.
        Assert.NotEmpty(expected);
    }

    [Fact]
    public void A_stay_listener_added_by_an_earlier_callback_of_the_step_hears_that_steps_stay()
    {
        var scene = new PhysicsScene();
        // The second racer stands in a zone nobody listens to for stays; the first walks into a
        // gate whose enter gives that zone a stay listener. The first racer's enters and
        // stays come first; exits follow them all.
        var walker = Racer(scene, "walker", new Vector3(-2f, 0f, 5f), Listener.None);
        walker.AddComponent(new StepMover { PerStep = new Vector3(0.5f, 0f, 0f) });
        // Created after the walker, so at step 3 the gate's enter runs before this racer's stay is
        // handed out, and the new listener is in time for it.
        var stander = Racer(scene, "stander", Vector3.Zero, Listener.EnterExitOnly);
        var gate = scene.Engine.CreateObject("gate");
        gate.transform.position = new Vector3(0f, 0.5f, 5f);
        gate.AddComponent<BoxCollider>().isTrigger = true;
        var zone = scene.Engine.CreateObject("zone");
        zone.transform.position = new Vector3(0f, 0.5f, 0f);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        gate.AddComponent(new EnterExitLog { Scene = scene, OnEnter = () => zone.AddComponent(new StayLog { Scene = scene }) });

        // At step 6 the walker spans 0.75..1.25 and has left the gate, which gives the closing
        // exit after that step's stay.
        scene.Host.Frames(6);

        // The walker spans -2 + 0.5k ± 0.25: it is on the gate (-0.5..0.5) for steps 3 to 5.
        Assert.Equal(
            new[]
            {
                "1:stander:Enter:zone",
                "3:gate:Enter:walker",
                "3:zone:Stay:stander",
                "4:zone:Stay:stander",
                "5:zone:Stay:stander",
                "6:zone:Stay:stander",
                "6:gate:Exit:walker",
            },
            scene.Events);
    }

    /// <summary>
    /// The position is the racer's feet: the box is 1 high and centred 0.5 up, so it spans y 0..1
    /// above them.
    /// </summary>
    private static SceneObject Racer(PhysicsScene scene, string name, Vector3 feet, Listener listener)
    {
        var obj = scene.Engine.CreateObject(name);
        obj.transform.position = feet;
        obj.AddComponent<Body>().isKinematic = true;
        var box = obj.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(0.5f, 1f, 0.5f);
        Attach(obj, listener, scene);
        return obj;
    }

    /// <summary>
    /// None matches no case and adds nothing, which leaves an object that overlaps but logs
    /// nothing. Scene is set before the component is attached, because the hooks use it without a
    /// null check.
    /// </summary>
    private static void Attach(SceneObject obj, Listener listener, PhysicsScene scene)
    {
        switch (listener)
        {
            case Listener.StayOnly:
                obj.AddComponent(new StayLog { Scene = scene });
                break;
            case Listener.EnterExitOnly:
                obj.AddComponent(new EnterExitLog { Scene = scene });
                break;
            case Listener.StayThenEnterInSubclass:
                obj.AddComponent(new StayAndEnterLog { Scene = scene });
                break;
        }
    }

    private class StayLog : Component
    {
        public PhysicsScene? Scene { get; set; }

        protected internal override void OnTriggerStay(Collider other) => Scene!.Log($"{name}:Stay:{other.name}");
    }

    private sealed class StayAndEnterLog : StayLog
    {
        protected internal override void OnTriggerEnter(Collider other) => Scene!.Log($"{name}:Enter:{other.name}");
    }

    private sealed class EnterExitLog : Component
    {
        public PhysicsScene? Scene { get; set; }

        public Action? OnEnter { get; set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Scene!.Log($"{name}:Enter:{other.name}");
            // Runs after the log line, so whatever the callback sets off is listed behind the
            // enter that caused it.
            OnEnter?.Invoke();
        }

        protected internal override void OnTriggerExit(Collider other) => Scene!.Log($"{name}:Exit:{other.name}");
    }
}
