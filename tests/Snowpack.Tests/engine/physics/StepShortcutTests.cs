using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// The step saves work it can prove changes nothing: it keeps each body's grid queries while the
/// body's box stays over the same cells and nothing is filed or unfiled, it works out the
/// bounds of a trigger a body carries once, after the move, however often the racer turns
/// before it, and it reads a race's few pairs of racers off by index instead of sweeping. A crowded, restless course raced with and without each of them must come out the
/// same to the last bit: every position, every ground and every trigger callback in order.
/// </summary>
public sealed class StepShortcutTests
{
    public enum Shortcut
    {
        KeptQueries,
        DeferredTriggers,
        PairsByIndex,
    }

    [Theory]
    [InlineData(1, Shortcut.KeptQueries)]
    [InlineData(2, Shortcut.KeptQueries)]
    [InlineData(3, Shortcut.KeptQueries)]
    [InlineData(1, Shortcut.DeferredTriggers)]
    [InlineData(2, Shortcut.DeferredTriggers)]
    [InlineData(3, Shortcut.DeferredTriggers)]
    [InlineData(1, Shortcut.PairsByIndex)]
    [InlineData(2, Shortcut.PairsByIndex)]
    [InlineData(3, Shortcut.PairsByIndex)]
    public void A_restless_course_runs_the_same_with_and_without_the_step_shortcut(int seed, Shortcut off)
    {
        var kept = Race(seed, off: null);
        var fresh = Race(seed, off);

        Assert.Equal(fresh.Trace.Count, kept.Trace.Count);
        for (var i = 0; i < fresh.Trace.Count; i++)
        {
            Assert.Equal(fresh.Trace[i], kept.Trace[i]);
        }
        Assert.Equal(fresh.Events, kept.Events);
        // Busy enough to mean something: zones met and left, walls pushed, grounds changed.
        Assert.True(kept.Events.Count(e => e.Contains(":Enter:", StringComparison.Ordinal)) > 40, "racers meet zones and each other");
        Assert.Contains(kept.Events, e => e.Contains(":Exit:", StringComparison.Ordinal));
        Assert.True(kept.Grounds.Count >= 4, $"racers stood on {kept.Grounds.Count} different surfaces");
        Assert.True(kept.Blocked > 0, "walls stopped some moves");
    }

    private static Run Race(int seed, Shortcut? off)
    {
        var random = new Rng(seed);
        var scene = new PhysicsScene();
        scene.Engine.Physics.ReuseQueries = off != Shortcut.KeptQueries;
        scene.Engine.Physics.DeferCarriedTriggers = off != Shortcut.DeferredTriggers;
        // The course carries more than a race's colliders: read all of them off by index, or sweep them all.
        scene.Engine.Physics.PairsByIndexUpTo = off == Shortcut.PairsByIndex ? 0 : 64;
        float Next(float from, float to) => random.Range(from, to);

        // Ground on both sides of the origin at a few heights, a sea of trigger under it all.
        scene.Plane("ground", Vector3.Zero, new Vector2(80f, 80f));
        scene.Plane("terrace", new Vector3(-12f, 0f, 8f), new Vector2(16f, 12f), top: 0.2f);
        scene.Plane("dais", new Vector3(8f, 0f, -8f), new Vector2(8f, 8f), top: 0.35f);
        scene.Box("sea", new Vector3(0f, -2f, 0f), new Vector3(600f, 1f, 600f), trigger: true);
        for (var i = 0; i < 40; i++)
        {
            // Half of them low enough to step onto.
            var height = i % 2 == 0 ? Next(0.1f, 0.45f) : Next(0.5f, 2.5f);
            var wall = scene.Box($"wall {i}", new Vector3(Next(-36f, 36f), height / 2f, Next(-36f, 36f)), new Vector3(Next(0.3f, 4f), height, Next(0.3f, 4f)));
            wall.GetComponent<BoxCollider>()!.walkable = i % 5 != 0;
        }
        for (var i = 0; i < 40; i++)
        {
            scene.Box($"zone {i}", new Vector3(Next(-36f, 36f), 0.5f, Next(-36f, 36f)), new Vector3(Next(0.5f, 6f), 1f, Next(0.5f, 6f)), trigger: true);
        }
        // Zones and walls that roam across cells, as pigs and moving platforms do.
        for (var i = 0; i < 8; i++)
        {
            var roamer = i < 6
                ? scene.Box($"roaming zone {i}", Vector3.Zero, new Vector3(2f, 1f, 2f), trigger: true)
                : scene.Box($"roaming wall {i}", Vector3.Zero, new Vector3(1f, 2f, 1f));
            roamer.AddComponent(new Roam { Centre = new Vector3(Next(-20f, 20f), i < 6 ? 0.5f : 1f, Next(-20f, 20f)), Radius = Next(2f, 10f), Speed = Next(0.3f, 1.5f) });
        }
        var racers = new List<Body>();
        for (var i = 0; i < 12; i++)
        {
            // Some start exactly on cell edges, one on the origin; two stand still.
            var start = i < 3 ? new Vector3(4f * (i - 1), 0.5f, 0f) : new Vector3(Next(-30f, 30f), 0.5f, Next(-30f, 30f));
            var racer = scene.Racer($"racer {i}", start, trigger: i % 2 == 0);
            if (i >= 2)
            {
                racer.gameObject.AddComponent(new Wander { Seed = seed * 100 + i, Speed = Next(0.02f, 0.2f) });
            }
            // A ball out in front that swings as the racer turns, and a camera-like look at the
            // world between frames; one ball in three is made solid for a while now and then.
            var ball = new SceneObject(scene.Engine, $"ball {i}", racer.transform);
            ball.transform.localPosition = new Vector3(0f, 0.5f, 1.2f);
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.radius = Next(0.3f, 0.6f);
            sphere.isTrigger = true;
            ball.AddComponent(new TriggerLog { Scene = scene });
            racer.gameObject.AddComponent(new Turn { Seed = seed * 1000 + i, Ball = i % 3 == 0 ? sphere : null });
            racers.Add(racer);
        }

        var run = new Run(scene.Events);
        for (var frame = 0; frame < 900; frame++)
        {
            var before = racers.Select(r => r.position).ToArray();
            scene.Host.Frame();
            for (var i = 0; i < racers.Count; i++)
            {
                var r = racers[i];
                var p = r.transform.position;
                run.Trace.Add($"{frame} {i} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)} {r.IsGrounded} {r.Ground?.name}");
                if (r.Ground is not null)
                {
                    run.Grounds.Add(r.Ground.name);
                }
                var wander = r.GetComponent<Wander>();
                if (wander is not null && Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(before[i].X + wander.Last.X, 0f, before[i].Z + wander.Last.Z)) > 1e-3f)
                {
                    run.Blocked++;
                }
            }
        }
        return run;
    }

    private sealed class Run(List<string> events)
    {
        public List<string> Trace { get; } = new();

        public List<string> Events { get; } = events;

        public HashSet<string> Grounds { get; } = new();

        public int Blocked { get; set; }
    }

    /// <summary>Walks its body about, turning now and then, from its own seeded draws.</summary>
    private sealed class Wander : Component
    {
        private Rng? _random;
        private Vector3 _heading;

        public int Seed { get; set; }

        public float Speed { get; set; }

        public Vector3 Last { get; private set; }

        protected internal override void FixedUpdate()
        {
            _random ??= new Rng(Seed);
            if (_heading == Vector3.Zero || _random.Range(0, 40) == 0)
            {
                var angle = _random.Range(0f, MathF.Tau);
                _heading = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            }
            var body = GetComponent<Body>()!;
            Last = _heading * Speed;
            body.MovePosition(body.position + Last);
        }
    }

    /// <summary>
    /// Turns its racer a little every frame (so its ball swings), asks the world for the ground
    /// and for solids around it from time to time, brings the world up to date late in the frame
    /// as a camera does, and may switch its ball between trigger and solid.
    /// </summary>
    private sealed class Turn : Component
    {
        private Rng? _random;

        public int Seed { get; set; }

        public SphereCollider? Ball { get; set; }

        protected internal override void Update()
        {
            _random ??= new Rng(Seed);
            transform.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, _random.Range(-0.2f, 0.2f));
            if (_random.Range(0, 2) == 0)
            {
                Engine.Physics.GroundHeight(transform.position + new Vector3(0f, 1f, 0f), out _);
            }
            if (Ball is not null && _random.Range(0, 20) == 0)
            {
                Ball.isTrigger = !Ball.isTrigger;
            }
        }

        protected internal override void LateUpdate()
        {
            if (_random!.Range(0, 40) == 0)
            {
                Engine.Physics.OverlapBox(transform.position, new Vector3(1.5f), _found, includeTriggers: _random.Range(0, 2) == 0);
            }
            Engine.Physics.SyncPending();
        }

        private readonly List<Collider> _found = new();
    }

    /// <summary>Moves a collider no body carries round a circle, every step.</summary>
    private sealed class Roam : Component
    {
        private float _angle;

        public Vector3 Centre { get; set; }

        public float Radius { get; set; }

        public float Speed { get; set; }

        protected internal override void FixedUpdate()
        {
            _angle += Speed * Time.fixedDeltaTime;
            transform.position = Centre + new Vector3(MathF.Cos(_angle) * Radius, 0f, MathF.Sin(_angle) * Radius);
        }
    }
}
