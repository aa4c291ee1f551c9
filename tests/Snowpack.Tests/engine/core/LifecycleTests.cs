/*
 * Drives an engine through fixed-length frames and checks when components are called, when
 * routines and delayed calls run or stop, and how physics steps, scenes, placement and the root
 * list behave. Most tests take an engine, a host and a shared list of calls from one helper, build
 * objects, advance frames through the host and compare what was recorded or counted. Small
 * components at the end serve as probes: they log their callbacks, count steps, or destroy and
 * spawn from inside an update. Changes that wait for the end of a frame can be checked only after
 * another frame has run.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// The host advances 0.02 s per frame, so fifty frames make one game second and each frame
    /// normally holds one physics step. The frame counts in the tests below rest on that length.
    /// The list is empty and unconnected until a probe is given it.
    /// </summary>
    private static (Engine engine, HeadlessHost host, List<string> calls) Make()
    {
        var engine = new Engine();
        var calls = new List<string>();
        return (engine, new HeadlessHost(engine, 0.02f), calls);
    }

    /// <summary>
    /// The builder adds the recorder before it switches the object off, so the inactive case also
    /// checks that a component added while a template is being built isn't woken on the spot.
    /// </summary>
    private static ObjectTemplate ProbeTemplate(List<string> calls, string label, bool active = true) => new("probe", e =>
    {
        var root = new SceneObject(e, label);
        root.AddComponent(new Recorder { Calls = calls, Label = label });
        if (!active)
        {
            root.SetActive(false);
        }
        return root;
    });

    [Fact]
    public void Awake_and_OnEnable_run_inside_instantiate_and_Start_before_the_first_update()
    {
        var (engine, host, calls) = Make();
        engine.Instantiate(ProbeTemplate(calls, "a"), Vector3.Zero);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, calls);

        host.Frame();
        // The comparison covers the whole list in order, so a repeated Awake or an Update ahead of
        // Start fails as surely as a missing call.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, calls);
    }

    [Fact]
    public void Inactive_template_wakes_only_when_activated()
    {
        var (engine, host, calls) = Make();
        var obj = engine.Instantiate(ProbeTemplate(calls, "a", active: false), Vector3.Zero);
        host.Frame();
        Assert.Empty(calls);

        // The first activation delivers the postponed Awake. Switching off and on again must add
        // only OnDisable and OnEnable, because Awake runs once in an object's life.
        obj.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, calls);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable" }, calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var (engine, host, calls) = Make();
        var obj = engine.Instantiate(ProbeTemplate(calls, "a"), Vector3.Zero);
        var killer = engine.CreateObject("killer").AddComponent(new Killer { Target = obj });
        host.Frame();
        // Drops the wake-up and first-frame calls, so the next comparison holds just the frame in
        // which the target is destroyed.
        calls.Clear();

        killer.Armed = true;
        host.Frame();
        // The target still ran its LateUpdate in the frame it was destroyed, then went.
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, calls);
        Assert.True(obj.IsDestroyed);
        Assert.True(killer.SawTargetAliveAfterDestroyCall);
        Assert.DoesNotContain(obj, engine.Roots);

        calls.Clear();
        host.Frame();
        Assert.Empty(calls);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines_but_disabling_the_component_does_not()
    {
        var (engine, host, _) = Make();
        var obj = engine.CreateObject("r");
        var counter = obj.AddComponent<Counter>();
        counter.StartRoutine(counter.CountFrames());
        host.Frames(3);
        // Starting the routine runs it to its first yield, which counts 1 before any frame. Three
        // frames then resume it once each, giving 4.
        Assert.Equal(4, counter.Count);

        counter.enabled = false;
        host.Frames(2);
        // A disabled component's routine still resumes, so two more frames take the count from 4
        // to 6.
        Assert.Equal(6, counter.Count);

        obj.SetActive(false);
        host.Frames(2);
        // Switching the object back on must not revive the routine: the count stays at 6 and
        // nothing is left running.
        obj.SetActive(true);
        host.Frames(2);
        Assert.Equal(6, counter.Count);
        Assert.Equal(0, engine.Routines.RunningCount);
    }

    // Routines that ended on their own, were stopped or were never allowed to start leave the
    // object's later routines and calls to be stopped all the same, on another component too.
    [Fact]
    public void Routines_started_after_others_ended_still_stop_with_their_object()
    {
        var (engine, host, _) = Make();
        var obj = engine.CreateObject("r");
        var counter = obj.AddComponent<Counter>();
        var other = obj.AddComponent<Counter>();
        // Sets up three different endings: this wait runs out by itself, the frame counter is
        // stopped by hand, and the delayed call fires once and adds 100. Three frames, 0.06 s,
        // outlast both 0.02 s delays.
        counter.StartRoutine(counter.WaitSeconds(0.02f));
        var stopped = other.StartRoutine(other.CountFrames());
        other.Invoke(() => other.Count += 100, 0.02f);
        host.Frames(3);
        other.StopRoutine(stopped);
        var idle = engine.CreateObject("idle");
        idle.SetActive(false);
        // The owner is inactive, so the routine is refused. The enumerator comes from another
        // object's counter, but the component that starts it decides whether it may run.
        idle.AddComponent<Counter>().StartRoutine(counter.CountFrames());
        Assert.Equal(0, engine.Routines.RunningCount);

        counter.StartRoutine(counter.CountFrames());
        other.Invoke(() => other.Count += 1000, 1f);
        // Read after the routine has started, so its immediate first count is already included and
        // any later change means something ran that should not have.
        var before = (counter.Count, other.Count);
        obj.SetActive(false);
        host.Frames(2);
        Assert.Equal(before.Item1, counter.Count);
        // Deactivation stops the routine but keeps the pending delayed call, which is the one
        // entry still counted as running.
        Assert.Equal(1, engine.Routines.RunningCount);

        engine.Destroy(obj);
        host.Frame();
        Assert.Equal(0, engine.Routines.RunningCount);
        // Sixty frames are 1.2 s, past the 1 s delay, so a delayed call that had outlived its
        // object would show up as an extra 1000.
        host.Frames(60);
        Assert.Equal(before, (counter.Count, other.Count));
    }

    [Fact]
    public void Time_scale_zero_freezes_physics_steps_and_routines_but_not_updates()
    {
        var (engine, host, calls) = Make();
        engine.Instantiate(ProbeTemplate(calls, "a"), Vector3.Zero);
        var counter = engine.CreateObject("r").AddComponent<Counter>();
        counter.StartRoutine(counter.WaitSeconds(0.1f));
        // Uses up 0.02 s of the 0.1 s wait before time is frozen, so the test covers a wait that
        // is already under way.
        host.Frame();
        calls.Clear();

        engine.Time.timeScale = 0f;
        host.Frames(20);
        Assert.DoesNotContain("a:FixedUpdate", calls);
        Assert.Equal(20, calls.Count(c => c == "a:Update"));
        Assert.Equal(0, counter.Count);

        engine.Time.timeScale = 1f;
        // Five frames add 0.1 s to the 0.02 s already waited, enough to finish. Had the twenty
        // frozen frames counted, the wait would have ended before the earlier check for zero.
        host.Frames(5);
        Assert.Equal(1, counter.Count);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.1f, 10, 50)]
    public void Physics_runs_at_fifty_steps_per_second_whatever_the_frame_rate(float frame, int frames, int expectedSteps)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, frame);
        var steps = engine.CreateObject("s").AddComponent<StepCounter>();
        host.Frames(frames);
        // Each row covers about one second: ten frames of 0.1 s, for example, hold five steps
        // each. One step fewer is accepted, since rounding in the summed frame times can leave the
        // last step just short.
        Assert.InRange(steps.Steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void A_long_hitch_is_clamped_to_a_third_of_a_second_of_physics()
    {
        var engine = new Engine();
        var steps = engine.CreateObject("s").AddComponent<StepCounter>();
        engine.Tick(0.001f);
        engine.Tick(5f);
        // A third of a second holds 16.7 steps of 0.02 s, hence 16 or 17. Without the clamp, five
        // seconds would bring about 250.
        Assert.InRange(steps.Steps, 16, 17);
    }

    [Fact]
    public void Routine_waits_count_game_seconds_and_first_step_runs_at_once()
    {
        var (engine, host, _) = Make();
        var counter = engine.CreateObject("r").AddComponent<Counter>();
        counter.StartRoutine(counter.WaitSeconds(1f));
        Assert.Equal(0, counter.Count);
        Assert.True(counter.Began);
        // Forty-nine frames reach 0.98 s and the fiftieth completes the second, which pins the
        // wait to the exact frame.
        host.Frames(49);
        Assert.Equal(0, counter.Count);
        host.Frames(1);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void Invoke_runs_once_after_the_delay_and_survives_deactivation_but_not_destroy()
    {
        var (engine, host, _) = Make();
        var obj = engine.CreateObject("i");
        var counter = obj.AddComponent<Counter>();
        counter.Invoke(() => counter.Count++, 0.5f);
        obj.SetActive(false);
        // The 0.5 s delay is 25 frames, so thirty frames leave room for a second, unwanted call to
        // show. The object is inactive throughout.
        host.Frames(30);
        Assert.Equal(1, counter.Count);

        obj.SetActive(true);
        counter.Invoke(() => counter.Count++, 0.5f);
        engine.Destroy(obj);
        host.Frames(30);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void Objects_created_during_update_start_next_frame_and_destroy_during_update_is_safe()
    {
        var (engine, host, calls) = Make();
        var spawner = engine.CreateObject("spawner").AddComponent(new Spawner { Template = ProbeTemplate(calls, "b") });
        host.Frame();
        // The spawned object is woken inside the spawner's Update but gets neither Start nor
        // LateUpdate in that frame.
        Assert.Equal(new[] { "b:Awake", "b:OnEnable" }, calls);
        host.Frame();
        Assert.Contains("b:Start", calls);
        Assert.Single(spawner.Spawned);
    }

    [Fact]
    public void Scene_load_replaces_everything_that_does_not_persist()
    {
        var (engine, host, _) = Make();
        var made = 0;
        engine.RegisterScene(0, e => { e.CreateObject("zero"); made++; });
        engine.RegisterScene(1, e => e.CreateObject("one"));
        engine.LoadSceneImmediate(0);
        var keeper = engine.CreateObject("keeper");
        keeper.PersistAcrossScenes = true;

        engine.LoadScene(1);
        // LoadScene only queues the change, so the old scene can still be found until the next
        // frame has run. LoadSceneImmediate above needed no frame.
        Assert.NotNull(engine.Find("zero"));
        host.Frame();
        Assert.Null(engine.Find("zero"));
        Assert.NotNull(engine.Find("one"));
        Assert.Same(keeper, engine.Find("keeper"));
        Assert.Equal(1, engine.ActiveScene);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Child_placement_follows_the_parent_and_set_parent_keeps_world_position()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localRotation = MathEx.Euler(0, 90, 0);
        var child = engine.CreateObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // The parent's 90 degree yaw turns the child's local +Z into world +X, so one unit ahead
        // of (10, 0, 0) is (11, 0, 0).
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
        AssertNear(Vector3.UnitX, child.transform.forward);

        child.transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
        Assert.Contains(child, engine.Roots);
    }

    [Fact]
    public void The_root_list_follows_re_parenting_and_destroys_each_object_once_in_arrival_order()
    {
        var (engine, host, _) = Make();
        var a = engine.CreateObject("a");
        var b = engine.CreateObject("b");
        var c = engine.CreateObject("c", a.transform);
        Assert.Equal(new[] { a, b }, engine.Roots);

        c.transform.SetParent(null, true);
        // Detaching an object that is already a root must not list it twice.
        c.transform.SetParent(null, true);
        Assert.Equal(new[] { a, b, c }, engine.Roots);

        // A root moved under another leaves the list; back out, it comes last.
        a.transform.SetParent(b.transform, false);
        Assert.Equal(new[] { b, c }, engine.Roots);
        a.transform.SetParent(null, false);
        Assert.Equal(new[] { b, c, a }, engine.Roots);

        engine.Destroy(c);
        engine.Destroy(a);
        host.Frame();
        Assert.Equal(new[] { b }, engine.Roots);
        Assert.Same(b, engine.Find("b"));
        Assert.Null(engine.Find("a"));

        // A dormant root built and spawned is listed once.
        var built = engine.Instantiate(new ObjectTemplate("t", e => new SceneObject(e, "t")), Vector3.Zero);
        engine.Spawn(built);
        Assert.Equal(new[] { b, built }, engine.Roots);
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(20, 130, 10)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        AssertNear(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void Positive_pitch_tilts_forward_down_like_the_engine_the_content_was_made_for()
    {
        AssertNear(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90, 0, 0)));
        AssertNear(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, 0, 90)));
    }

    /// <summary>
    /// The comparison is strict, and a NaN distance fails it too, so broken maths can't pass as
    /// near.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Calls has to be set before the component is added, because Awake may run inside AddComponent
    /// and writes to the list straight away.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls = null!;
        public string Label = "";

        private void Note(string what) => Calls.Add($"{Label}:{what}");

        protected internal override void Awake() => Note("Awake");

        protected internal override void OnEnable() => Note("OnEnable");

        protected internal override void Start() => Note("Start");

        protected internal override void FixedUpdate() => Note("FixedUpdate");

        protected internal override void Update() => Note("Update");

        protected internal override void LateUpdate() => Note("LateUpdate");

        protected internal override void OnDisable() => Note("OnDisable");

        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    private sealed class Killer : Component
    {
        public SceneObject Target = null!;
        public bool Armed;
        public bool SawTargetAliveAfterDestroyCall;

        protected internal override void Update()
        {
            // The IsDestroyed check keeps an armed killer from asking again in later frames, which
            // would overwrite what it saw right after the first request.
            if (Armed && !Target.IsDestroyed)
            {
                Engine.Destroy(Target);
                SawTargetAliveAfterDestroyCall = !Target.IsDestroyed && Target.activeInHierarchy;
            }
        }
    }

    private sealed class Counter : Component
    {
        public int Count;
        public bool Began;

        /// <summary>
        /// Never ends by itself, so it stops only from outside. Count rises once at the start and
        /// once per resume, making it one more than the frames run.
        /// </summary>
        public IEnumerator<Wait> CountFrames()
        {
            while (true)
            {
                Count++;
                yield return Wait.NextFrame;
            }
        }

        /// <summary>
        /// Began is set before the first yield, which lets a test tell a routine that has started
        /// from one that has finished waiting.
        /// </summary>
        public IEnumerator<Wait> WaitSeconds(float s)
        {
            Began = true;
            yield return Wait.Seconds(s);
            Count++;
        }
    }

    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    private sealed class Spawner : Component
    {
        public ObjectTemplate Template = null!;
        public readonly List<SceneObject> Spawned = new();

        protected internal override void Update()
        {
            // Limits the spawner to one object, which is then followed by the destruction of its
            // own game object in the middle of the update pass.
            if (Spawned.Count == 0)
            {
                var o = Engine.Instantiate(Template, Vector3.Zero);
                Spawned.Add(o);
                Engine.Destroy(gameObject);
            }
        }
    }
}
