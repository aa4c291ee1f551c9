using BenchmarkDotNet.Attributes;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// Whole levels with the bot at the joystick, warm, side by side: the first shipped level (the
/// reference) and a level with every contraption (a sling, a railway, a long bridge, two pigs
/// and both boost boxes) from start-up through the race, the finish wait and the reward. The
/// game seconds each simulates are printed at the end; game seconds over the mean is the
/// real-time factor.
/// </summary>
[MemoryDiagnoser]
public class ContraptionLevelBenchmark
{
    private string _dir = "";
    private HeadlessGame? _game;
    private readonly Dictionary<string, double> _gameSeconds = new();

    /// <summary>Every contraption on one course, with opponents on it too.</summary>
    public static LevelData EveryContraption => new()
    {
        name = "Every contraption",
        planes =
        [
            new PlaneData { width = 16f, length = 20f },
            new PlaneData { width = 16f, length = 22f, height = 3f },
            new PlaneData { width = 16f, length = 22f, height = 3f },
            new PlaneData { width = 16f, length = 22f, height = 2f },
        ],
        gaps =
        [
            new GapData { kind = "sling", length = 5f },
            new GapData { kind = "railway", length = 10f, path = [new PathPointData { z = 5f, y = -3f }] },
            new GapData { kind = "bridge", length = 10f, path = [new PathPointData { x = 0.5f, z = 5f, y = 0.5f }] },
        ],
        spawn = new SpawnData { z = 5f },
        finish = new FinishData { z = 14f, runOut = 4f },
        opponents = [new OpponentData { id = 1, type = "normal" }, new OpponentData { id = 2, type = "normal" }, new OpponentData { id = 3, type = "hard" }],
        props =
        [
            new PropData { kind = "pig", plane = 0, x = 0f, z = 10f, width = 14f, length = 5f, speed = 2f },
            new PropData { kind = "pig", plane = 2, x = 0f, z = 11f, width = 14f, length = 5f, speed = 2f },
            new PropData { kind = "boostBox", plane = 1, x = -2f, z = 16f },
            new PropData { kind = "boostBoxReward", plane = 2, x = -2f, z = 18f },
        ],
    };

    /// <summary><see cref="EveryContraption"/> built as a level named <paramref name="name"/>.</summary>
    public static Map RidesMap(string name) => new(name, LevelBuilder.Build(new LevelFile("rides.json", "rides.json", EveryContraption)));

    [GlobalSetup]
    public void Setup() => _dir = Directory.CreateTempSubdirectory("snowpack-bench-rides").FullName;

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        foreach (var (name, seconds) in _gameSeconds)
        {
            Console.WriteLine($"// {name}: {seconds:F1} s of game time per operation");
        }
        Directory.Delete(_dir, recursive: true);
    }

    private double Run(string name, GameContent? content)
    {
        _game?.Dispose();
        var data = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var game = HeadlessGame.Start(data, seed: 3, adsMode: "fill", content: content);
        _game = game;
        RaceSeries.Attach(game.Engine, races: 1, output: null);
        var control = game.Engine.Services.Get<HostControl>()!;
        game.RunUntil(() => control.ExitRequested, 60 * 600);
        var seconds = game.Engine.Time.unscaledTime;
        _gameSeconds[name] = seconds;
        return seconds;
    }

    private GameContent? _rides;

    [GlobalSetup(Target = nameof(EveryContraptionLevel))]
    public void SetupRides()
    {
        Setup();
        var shipped = GameContent.Load(ContentPaths.Find());
        _rides = shipped.WithMaps([RidesMap("rides")]);
    }

    [Benchmark(Baseline = true)]
    public double FirstShippedLevel() => Run(nameof(FirstShippedLevel), null);

    [Benchmark]
    public double EveryContraptionLevel() => Run(nameof(EveryContraptionLevel), _rides);
}

/// <summary>
/// One engine frame of a level with a pig, its grid agent re-planning in every frame, against
/// the same frame with the agent walking a path it already has: the difference is the cost of a
/// re-plan, and the memory column shows what a re-plan allocates.
/// </summary>
[MemoryDiagnoser]
public class PigReplanBenchmark
{
    private const int FramesPerOp = 200;

    private Engine _engine = null!;
    private HeadlessHost _host = null!;
    private GridAgent _agent = null!;

    [Params(false, true)]
    public bool Replanning { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = new LevelData
        {
            name = "pen",
            planes = [new PlaneData { width = 16f, length = 40f }],
            finish = new FinishData { z = 34f, runOut = 3f },
            props = [new PropData { kind = "pig", plane = 0, x = 0f, z = 20f, width = 14f, length = 30f, speed = 2f }],
        };
        _engine = new Engine(seed: 5);
        Prefs.Bind(_engine, new KeyValueStore(null, _engine.Log));
        _engine.Instantiate(LevelBuilder.Build(new LevelFile("pen.json", "pen.json", data)), System.Numerics.Vector3.Zero);
        _host = new HeadlessHost(_engine);
        _agent = _engine.FindObjectOfType<GridAgent>()!;
        // A re-plan whenever the agent asks: every frame; else never on a timer.
        _agent.repathInterval = Replanning ? 0f : float.MaxValue;
        _host.Frames(120);
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public int PigFrame()
    {
        _host.Frames(FramesPerOp);
        return _agent.PathSearches;
    }
}
