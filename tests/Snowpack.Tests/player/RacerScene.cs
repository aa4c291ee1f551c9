using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Player;

/// <summary>
/// A real level from the level builder, the real racer template, the sound manager and a
/// joystick the test steers through its override, ticked by the headless host at 60 frames a second.
/// </summary>
internal sealed class RacerScene : LevelScene
{
    public static readonly PlayerTuning Tuning = new() { Speed = 4f, rotateSpeed = 720f, rotateSpeedRoad = 360f, timeFasterSpeed = 5f, ballSpeed = 7f };

    private RacerScene()
        : base(seed: 11)
    {
    }

    public PlayerControler Player { get; private set; } = null!;

    public SnowBall Ball => Player.Ball!;

    public Body Body => Player.mybody!;

    /// <summary>One plane, 16 wide and 30 long.</summary>
    public static LevelData OnePlane(float length = 30f) => new()
    {
        name = "flat",
        planes = [new PlaneData { width = 16f, length = length }],
        spawn = new SpawnData { z = 3f },
        finish = new FinishData { z = length - 6f, runOut = 3f },
    };

    /// <summary>Two planes joined by a road (or ice) gap; the racer starts near the road's entry.</summary>
    public static LevelData TwoPlanes(float gap = 6f, string kind = "road", float startLength = 0f, float spawnZ = 14f) => new()
    {
        name = "gap",
        planes = [new PlaneData { width = 16f, length = 20f }, new PlaneData { width = 16f, length = 20f }],
        gaps = [new GapData { kind = kind, length = gap, startLength = startLength }],
        spawn = new SpawnData { z = spawnZ },
        finish = new FinishData { z = 10f, runOut = 3f },
    };

    public static RacerScene Build(LevelData data, PlayerTuning? tuning = null, AdSimulationMode? ads = null)
    {
        var scene = new RacerScene();
        var engine = scene.Engine;
        scene.AddSound();
        if (ads is { } mode)
        {
            SimulatedAdNetwork.Install(engine, AdSimulationSettings.For(mode));
            ManagerAds.CreateObject(engine);
        }
        scene.AddJoystick();
        scene.AddLevel("test.json", data);
        var racer = engine.Instantiate(PlayerTemplate.Create(tuning ?? Tuning), scene.Level.posSpawnPlayer.position, Quaternion.Identity);
        scene.Player = racer.GetComponent<PlayerControler>()!;
        scene.Player._joystick = scene.Joystick;
        // Let everything start and the racer settle on the ground.
        scene.Host.Frames(3);
        return scene;
    }

    public void Steer(float h, float v) => Joystick.Override = new Vector2(h, v);

    private float _circleAngle;

    /// <summary>Runs in a small circle in the middle of the plane (the input direction turns 180 degrees a second).</summary>
    public void Circle(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60f - 1e-3f);
        for (var i = 0; i < frames; i++)
        {
            _circleAngle += MathF.PI / 60f;
            Steer(MathF.Sin(_circleAngle), MathF.Cos(_circleAngle));
            Host.Frame();
        }
    }

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    /// <summary>Gives the ball a size (and the matching scale) as if it had grown to it.</summary>
    public void GrowBall(float size)
    {
        Ball.Size = size;
        Ball.transform.localScale = new Vector3(size);
        // A ball that grew past half size did so at the band's rate.
        Ball.valueIncreas = 0.2f;
    }

    public int PlaysOf(AudioClip clip) => Audio.PlaysOf(clip.name).Count;
}
