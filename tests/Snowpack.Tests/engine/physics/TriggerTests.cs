/*
 * Moves, switches, destroys and rewires colliders in a headless physics scene, runs a fixed number
 * of frames and compares the logged trigger events with those the geometry predicts. Objects built
 * through the scene's helpers log under their own name, and tests hook into a callback through the
 * TriggerLog found on a zone. Entries start with a step number that keeps counting when the event
 * list is cleared, so later expectations continue from the frames already run. A frame is one
 * physics step except where a test asks for two. Most expectations are exact ordered lists, which
 * makes silence as much a part of the result as the events.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// One trigger in the pair is enough for events: three cases flag the zone and one flags the
    /// racer instead.
    /// </summary>
    public enum ZoneKind
    {
        TriggerBoxSolidRacer,
        SolidBoxTriggerRacer,
        TriggerSphereSolidRacer,
        TriggerBoxWalkingRacer,
    }

    [Theory]
    [InlineData(ZoneKind.TriggerBoxSolidRacer)]
    [InlineData(ZoneKind.SolidBoxTriggerRacer)]
    [InlineData(ZoneKind.TriggerSphereSolidRacer)]
    [InlineData(ZoneKind.TriggerBoxWalkingRacer)]
    public void A_racer_crossing_a_zone_gets_one_enter_a_stay_per_step_inside_and_one_exit(ZoneKind kind)
    {
        var scene = new PhysicsScene();
        // The box is 2 wide and the sphere has radius 1 at the racer's mid-height, so both reach x
        // 4..6 along its path and one expected list serves all the kinds.
        var zoneCenter = new Vector3(5f, 0.5f, 0f);
        switch (kind)
        {
            case ZoneKind.SolidBoxTriggerRacer:
                scene.Box("zone", zoneCenter, new Vector3(2f, 1f, 2f), trigger: false);
                break;
            case ZoneKind.TriggerSphereSolidRacer:
                scene.Sphere("zone", zoneCenter, 1f);
                break;
            default:
                scene.Box("zone", zoneCenter, new Vector3(2f, 1f, 2f), trigger: true);
                break;
        }
        var walking = kind == ZoneKind.TriggerBoxWalkingRacer;
        if (walking)
        {
            // A racer that is not kinematic needs something to stand on all the way to x 8, where
            // 16 steps take it. The expected list has no line for the ground, so resting on it
            // must not count as a trigger event.
            scene.Plane("ground", new Vector3(5f, 0f, 0f), new Vector2(40f, 10f));
        }
        var racer = scene.Racer("racer", Vector3.Zero, trigger: kind == ZoneKind.SolidBoxTriggerRacer, kinematic: !walking);
        racer.gameObject.AddComponent(new StepMover { PerStep = new Vector3(0.5f, 0f, 0f) });

        // Three steps run on after the exit at step 13, so a second exit or a stray stay would be
        // caught.
        scene.Host.Frames(16);

        // After step k the racer's box spans 0.5k ± 0.25 on x: inside the zone (4..6) for k = 8..12.
        var expected = new List<string> { "8:racer:Enter:zone", "8:zone:Enter:racer" };
        for (var k = 9; k <= 12; k++)
        {
            expected.Add($"{k}:racer:Stay:zone");
            expected.Add($"{k}:zone:Stay:racer");
        }
        expected.Add("13:racer:Exit:zone");
        expected.Add("13:zone:Exit:racer");
        Assert.Equal(expected, scene.Events);
        // Exact equality: neither the zone nor the ground may lift or drop the racer, even when
        // the zone is solid and the racer is the trigger.
        Assert.Equal(0f, racer.transform.position.Y);
    }

    public enum SwitchOff
    {
        ZoneCollider,
        ZoneObject,
        RacerCollider,
        RacerObject,
    }

    [Theory]
    [InlineData(SwitchOff.ZoneCollider)]
    [InlineData(SwitchOff.ZoneObject)]
    [InlineData(SwitchOff.RacerCollider)]
    [InlineData(SwitchOff.RacerObject)]
    public void Switching_a_collider_off_sends_no_exit_and_switching_it_on_inside_sends_a_fresh_enter(SwitchOff what)
    {
        var scene = new PhysicsScene();
        var zone = scene.Box("zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var racer = scene.Racer("racer", Vector3.Zero, kinematic: true).gameObject;
        // Two choices make the four cases: which side is switched, and whether through its whole
        // object or just its collider.
        var target = what is SwitchOff.ZoneCollider or SwitchOff.ZoneObject ? zone : racer;
        var byObject = what is SwitchOff.ZoneObject or SwitchOff.RacerObject;
        void Set(bool on)
        {
            if (byObject)
            {
                target.SetActive(on);
            }
            else
            {
                target.GetComponent<BoxCollider>()!.enabled = on;
            }
        }

        scene.Host.Frames(2);
        Assert.Equal(new[] { "1:racer:Enter:zone", "1:zone:Enter:racer", "2:racer:Stay:zone", "2:zone:Stay:racer" }, scene.Events);

        // Clearing drops the lines but not the step count: 2 frames before and 3 silent ones put
        // the first event after switching on at step 6.
        scene.Events.Clear();
        Set(false);
        scene.Host.Frames(3);
        Assert.Empty(scene.Events);

        Set(true);
        scene.Host.Frames(2);
        // The racer has not moved, yet step 6 brings an enter and not a stay: switching off must
        // forget the pair, whichever side it happened on.
        Assert.Equal(new[] { "6:racer:Enter:zone", "6:zone:Enter:racer", "7:racer:Stay:zone", "7:zone:Stay:racer" }, scene.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Overlaps_without_an_active_body_report_nothing(bool bodyPresentButDisabled)
    {
        var scene = new PhysicsScene();
        scene.Box("zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        // Spans x 0..1 inside the zone's -1..1, so two resting triggers overlap throughout with no
        // body on either.
        scene.Sphere("other", new Vector3(0.5f, 0.5f, 0f), 0.5f);
        var mover = scene.Box("mover", new Vector3(-3f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), trigger: true);
        Body? body = null;
        if (bodyPresentButDisabled)
        {
            body = mover.AddComponent<Body>();
            body.isKinematic = true;
            body.enabled = false;
        }
        // Goes from x -3 to 2 in 20 steps of 0.25, right through the zone and out, so both an
        // enter and an exit would be logged if a pair without an active body counted.
        mover.AddComponent(new TransformSweeper { PerStep = new Vector3(0.25f, 0f, 0f) });

        scene.Host.Frames(20);
        Assert.Empty(scene.Events);

        if (body is not null)
        {
            // The same scene does report once the body is switched on: the silence came from the missing body.
            mover.transform.position = new Vector3(0f, 0.5f, 0f);
            // Keeps the mover where it was just placed, in the middle of the zone.
            mover.GetComponent<TransformSweeper>()!.enabled = false;
            body.enabled = true;
            scene.Host.Frame();
            // Looks for one entry and not an exact list, because the mover at -0.25..0.25 also
            // overlaps the sphere and may log that pair too.
            Assert.Contains(scene.Events, e => e.EndsWith(":mover:Enter:zone", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void An_object_destroyed_by_an_enter_callback_sends_and_gets_nothing_more()
    {
        // Two physics steps per frame: the destroy is queued in the first and carried out after both.
        var scene = new PhysicsScene(frameSeconds: 2 * GameTime.FixedStep);
        var zone = scene.Box("zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        scene.Box("neighbour", new Vector3(0.5f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var racer = scene.Racer("racer", Vector3.Zero, kinematic: true);
        // The zone's own line is logged as well, so the destroy is queued once both halves of the
        // first enter are out. The neighbour spans -0.5..1.5 and overlaps the racer too, which
        // leaves an enter still pending in that step.
        zone.GetComponent<TriggerLog>()!.OnEnter = other => scene.Engine.Destroy(other.gameObject);

        // The second step of the first frame matters most: the racer is queued but not yet
        // destroyed, and a stay there would show that it still takes part.
        scene.Host.Frames(3);

        Assert.True(racer.gameObject.IsDestroyed);
        // Once the destroy is queued the racer is out: not even this step's neighbour enter reaches anyone.
        Assert.Equal(new[] { "1:racer:Enter:zone", "1:zone:Enter:racer" }, scene.Events);
    }

    [Fact]
    public void A_zone_destroyed_while_a_racer_stands_in_it_sends_no_exit()
    {
        var scene = new PhysicsScene();
        var zone = scene.Box("zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        scene.Racer("racer", Vector3.Zero, kinematic: true);
        scene.Host.Frames(2);
        scene.Events.Clear();

        // Destroyed between frames, not from a callback, with the pair already inside; the racer
        // must not hear an exit for a zone that is gone.
        scene.Engine.Destroy(zone);
        scene.Host.Frames(3);

        Assert.True(zone.IsDestroyed);
        Assert.Empty(scene.Events);
    }

    [Fact]
    public void A_zone_that_hands_over_to_a_partner_in_its_callback_is_followed_by_the_partner_enter()
    {
        // Road entry and exit zones swap like this: the entered one switches itself off and its partner on.
        var scene = new PhysicsScene();
        var entry = scene.Box("entry", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var exit = scene.Box("exit", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        // Both zones fill the same space, so this one has to be off before the first frame or the
        // racer would enter both at step 1.
        exit.SetActive(false);
        // The entry is switched off with the racer inside it, so no exit for it is expected at any
        // step.
        entry.GetComponent<TriggerLog>()!.OnEnter = _ =>
        {
            entry.SetActive(false);
            exit.SetActive(true);
        };
        scene.Racer("racer", Vector3.Zero, kinematic: true);

        scene.Host.Frames(3);

        // The racer heard of the entry before the entry switched itself off; the exit zone joins next step.
        Assert.Equal(
            new[]
            {
                "1:racer:Enter:entry", "1:entry:Enter:racer",
                "2:racer:Enter:exit", "2:exit:Enter:racer",
                "3:racer:Stay:exit", "3:exit:Stay:racer",
            },
            scene.Events);
    }

    [Fact]
    public void Colliders_of_one_body_do_not_report_each_other_but_two_bodies_do()
    {
        var scene = new PhysicsScene();
        var a = scene.Racer("a", Vector3.Zero, kinematic: true);
        // The ball has no body of its own and belongs to its parent's, which is why its overlap
        // with a's box stays silent in the first frame.
        var ball = scene.Engine.CreateObject("ball", a.transform);
        ball.AddComponent<SphereCollider>().isTrigger = true;
        ball.AddComponent(new TriggerLog { Scene = scene });
        scene.Host.Frame();
        Assert.Empty(scene.Events);

        scene.Racer("b", new Vector3(0.3f, 0f, 0f), kinematic: true);
        scene.Host.Frame();
        // The boxes of a and b overlap as well (-0.25..0.25 and 0.05..0.55), but neither is a
        // trigger, so they add no line. Nor does a log the ball's enter: the event goes to the
        // collider's own object, not to the one holding the body.
        Assert.Equal(new[] { "2:ball:Enter:b", "2:b:Enter:ball" }, scene.Events);
    }

    [Fact]
    public void A_zone_that_grows_reaches_a_racer_standing_beyond_its_old_end()
    {
        // The road's trigger box follows the road's end as the road lengthens.
        var scene = new PhysicsScene();
        var road = scene.Box("road", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        scene.Racer("racer", new Vector3(0f, 0f, 3f), kinematic: true);
        var box = road.GetComponent<BoxCollider>()!;
        scene.Host.Frames(2);
        Assert.Empty(scene.Events);

        // Only the collider's centre changes, while the transform stays put, so the step has to
        // notice an edit to the collider itself. The box now spans z 2..3 and meets the racer at
        // 2.75..3.25; before, it ended at 0.5.
        box.center = new Vector3(0f, 0f, 2.5f);
        scene.Host.Frame();
        Assert.Equal(new[] { "3:racer:Enter:road", "3:road:Enter:racer" }, scene.Events);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    public void Every_listener_on_an_object_hears_in_its_order_and_one_added_by_a_callback_hears_from_the_next_step(int listeners)
    {
        var scene = new PhysicsScene();
        // Built by hand and not through scene.Box, so that the numbered listeners are the sole
        // loggers on it.
        var zone = scene.Engine.CreateObject("zone");
        zone.transform.position = new Vector3(0f, 0.5f, 0f);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        for (var i = 0; i < listeners; i++)
        {
            // Components that hear no trigger in between: they are passed over.
            zone.AddComponent(new TransformSweeper());
            zone.AddComponent(new NumberedListener { Scene = scene, Number = i });
        }
        var first = zone.GetComponent<NumberedListener>()!;
        // Adds a component while the step 1 enter is still being handed round the same object. The
        // newcomer must not disturb that round or be called in it.
        first.OnEnter = () => zone.AddComponent(new NumberedListener { Scene = scene, Number = 99 });
        scene.Racer("racer", Vector3.Zero, kinematic: true);

        scene.Host.Frames(2);

        var expected = new List<string> { "1:racer:Enter:zone" };
        expected.AddRange(Enumerable.Range(0, listeners).Select(i => $"1:#{i}:Enter:racer"));
        expected.Add("2:racer:Stay:zone");
        expected.AddRange(Enumerable.Range(0, listeners).Select(i => $"2:#{i}:Stay:racer"));
        // Number 99 comes last, having been added last, and starts with a stay: the pair was
        // already inside when it joined, so it gets no enter of its own. With 4 listeners the
        // whole list has 11 lines.
        expected.Add("2:#99:Stay:racer");
        Assert.Equal(expected, scene.Events);
    }

    /// <summary>
    /// Logs a number in place of the object's name, since listeners sharing one object would
    /// otherwise write identical lines and their order could not be checked.
    /// </summary>
    private sealed class NumberedListener : Component
    {
        public PhysicsScene? Scene { get; set; }

        public int Number { get; set; }

        public Action? OnEnter { get; set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Scene!.Log($"#{Number}:Enter:{other.name}");
            OnEnter?.Invoke();
        }

        protected internal override void OnTriggerStay(Collider other) => Scene!.Log($"#{Number}:Stay:{other.name}");
    }

    /// <summary>
    /// Moves the transform directly, so it works on an object without a body. PerStep is zero
    /// unless set, and then the object stays where it is.
    /// </summary>
    private sealed class TransformSweeper : Component
    {
        public Vector3 PerStep { get; set; }

        protected internal override void FixedUpdate() => transform.position += PerStep;
    }
}
