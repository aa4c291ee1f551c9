using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// One engine frame of a level-sized scene: ten planes in a row along +z with walls and
/// obstacles (300 solid colliders), 300 trigger zones (ten of them road ends that grow every
/// physics step), 12 racers walking about with a trigger ball each, 40 looping tweens and 20
/// routines. Measured after a warm-up, so the figures are the steady state. <see cref="Scale"/>
/// makes the world that many times longer at the same density (every count above times the
/// scale, racers included), so a frame that grows faster than the scale has a cost that is not
/// linear in the level's length.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int PlanesAtScale1 = 10;
    private const float PlaneWidth = 24f;
    private const float PlaneLength = 40f;
    private const float Gap = 4f;

    private Engine _engine = null!;

    [Params(1, 4, 16)]
    public int Scale { get; set; } = 1;

    private int Planes => PlanesAtScale1 * Scale;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(seed: 5);
        var rng = _engine.Random;
        var solids = 0;
        var triggers = 0;
        for (var p = 0; p < Planes; p++)
        {
            var z0 = p * (PlaneLength + Gap);
            var mid = z0 + PlaneLength / 2f;
            Solid(new Vector3(0f, -0.5f, mid), new Vector3(PlaneWidth, 1f, PlaneLength));
            Solid(new Vector3(-PlaneWidth / 2f - 0.5f, 1f, mid), new Vector3(1f, 2f, PlaneLength));
            Solid(new Vector3(PlaneWidth / 2f + 0.5f, 1f, mid), new Vector3(1f, 2f, PlaneLength));
            solids += 3;
            // The road over the gap after this plane, and its growing trigger.
            Solid(new Vector3(0f, -0.25f, z0 + PlaneLength + Gap / 2f), new Vector3(2f, 0.5f, Gap));
            solids++;
            var road = Trigger(new Vector3(0f, 0.5f, z0 + PlaneLength), new Vector3(2f, 1f, 1f));
            road.gameObject.AddComponent(new GrowingEnd { Box = road });
            triggers++;
        }
        while (solids < 300 * Scale)
        {
            var p = rng.Range(0, Planes);
            var at = new Vector3(rng.Range(-10f, 10f), 0.6f, p * (PlaneLength + Gap) + rng.Range(2f, PlaneLength - 2f));
            // Low steps and tall blocks: both ground and walls get exercised.
            var tall = solids % 2 == 0;
            Solid(at with { Y = tall ? 1f : 0.15f }, new Vector3(1.5f, tall ? 2f : 0.3f, 1.5f));
            solids++;
        }
        while (triggers < 300 * Scale)
        {
            var p = rng.Range(0, Planes);
            var at = new Vector3(rng.Range(-10f, 10f), 0.5f, p * (PlaneLength + Gap) + rng.Range(2f, PlaneLength - 2f));
            Trigger(at, new Vector3(2f, 1f, 2f)).gameObject.AddComponent<ZoneCounter>();
            triggers++;
        }

        for (var i = 0; i < 12 * Scale; i++)
        {
            var racer = _engine.CreateObject($"racer {i}");
            racer.transform.position = new Vector3(-9f + 1.6f * (i % 12), 0f, (i % Planes) * (PlaneLength + Gap) + 5f);
            racer.AddComponent<Body>();
            var box = racer.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0.5f, 0f);
            box.size = new Vector3(0.5f, 1f, 0.5f);
            var ball = _engine.CreateObject("ball", racer.transform);
            ball.transform.localPosition = new Vector3(0f, 0.5f, 0.7f);
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.radius = 0.5f;
            sphere.isTrigger = true;
            ball.AddComponent<ZoneCounter>();
            racer.AddComponent(new Walker { Heading = i * 0.7f, Speed = 2f + 0.25f * (i % 12), MidZ = (i % Planes) * (PlaneLength + Gap) + PlaneLength / 2f });
        }

        for (var i = 0; i < 40 * Scale; i++)
        {
            var deco = _engine.CreateObject($"deco {i}");
            deco.transform.position = new Vector3(i % 2 == 0 ? -11f : 11f, 3f, i * 10f);
            deco.transform.TweenPosition(deco.transform.position + new Vector3(0f, 1f, 0f), 0.5f + 0.05f * (i % 40))
                .SetLoops(-1, LoopType.Yoyo);
        }

        var ticker = _engine.CreateObject("routines").AddComponent<RoutineHost>();
        for (var i = 0; i < 20 * Scale; i++)
        {
            ticker.StartRoutine(i % 2 == 0 ? ticker.EverySeconds(0.1f + 0.01f * (i % 20)) : ticker.EveryFrame());
        }

        for (var i = 0; i < 600; i++)
        {
            _engine.Tick(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);

    private void Solid(Vector3 center, Vector3 size)
    {
        var obj = _engine.CreateObject("solid");
        obj.transform.position = center;
        obj.AddComponent<BoxCollider>().size = size;
    }

    private BoxCollider Trigger(Vector3 center, Vector3 size)
    {
        var obj = _engine.CreateObject("zone");
        obj.transform.position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    /// <summary>Walks its racer about its plane, turning back near the edges, once per physics step.</summary>
    private sealed class Walker : Component
    {
        public float Heading { get; set; }

        public float Speed { get; set; }

        public float MidZ { get; set; }

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Body>()!;
            var p = body.position;
            if ((p.X > 10f && MathF.Sin(Heading) > 0f) || (p.X < -10f && MathF.Sin(Heading) < 0f))
            {
                Heading = -Heading;
            }
            var dz = p.Z - MidZ;
            if ((dz > PlaneLength / 2f - 3f && MathF.Cos(Heading) > 0f) || (dz < 3f - PlaneLength / 2f && MathF.Cos(Heading) < 0f))
            {
                Heading = MathF.PI - Heading;
            }
            Heading += 0.01f;
            var dir = new Vector3(MathF.Sin(Heading), 0f, MathF.Cos(Heading));
            body.MovePosition(p + dir * (Speed * Time.deltaTime));
        }
    }

    /// <summary>A road end: its trigger's centre follows a length that grows each step and starts over.</summary>
    private sealed class GrowingEnd : Component
    {
        private float _length;

        public BoxCollider? Box { get; set; }

        protected internal override void FixedUpdate()
        {
            _length = _length > 4f ? 0f : _length + 0.4f;
            Box!.center = new Vector3(0f, 0f, _length);
        }
    }

    private sealed class ZoneCounter : Component
    {
        public int Events { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Events++;

        protected internal override void OnTriggerStay(Collider other) => Events++;

        protected internal override void OnTriggerExit(Collider other) => Events++;
    }

    private sealed class RoutineHost : Component
    {
        public int Ticks { get; private set; }

        public IEnumerator<Wait> EverySeconds(float seconds)
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Seconds(seconds);
            }
        }

        public IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }
}
