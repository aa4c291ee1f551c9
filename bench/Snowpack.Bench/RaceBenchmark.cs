using BenchmarkDotNet.Attributes;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// The headless game with the bot at the joystick on the first shipped level (two opponents race
/// it) and the second (three); with <see cref="Opponents"/> false the same level is built without them,
/// so the two rows show what the opponents cost. <see cref="WholeLevel"/> runs start-up through
/// the race, the finish wait and the win panel's reward (its game seconds, printed at the end
/// of the run, divided by the mean give the real-time factor of a warm process);
/// <see cref="RacingFrame"/> is one frame of a race under way, so the memory column reads bytes
/// allocated per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class RaceBenchmark
{
    private const int FramesPerOp = 600;

    private string _dir = "";
    private HeadlessGame? _game;
    private GameContent? _content;

    [Params(false, true)]
    public bool Opponents { get; set; } = true;

    /// <summary>Stored level index: 0 is the first level (two opponents), 1 the second (three).</summary>
    [Params(0, 1)]
    public int Level { get; set; } = 1;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("snowpack-bench").FullName;
        _content = LoadContent(Opponents);
    }

    /// <summary>The shipped content, with or without every level's opponents.</summary>
    public static GameContent LoadContent(bool opponents) =>
        opponents ? GameContent.Load(ContentPaths.Find()) : WithoutOpponents(ContentPaths.Find());

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_game is not null)
        {
            Console.WriteLine($"// last run: {_game.Engine.Time.unscaledTime:F1} game seconds, opponents {Opponents}");
        }
        _game?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The shipped content with every level's opponents left out.</summary>
    private static GameContent WithoutOpponents(string contentDir)
    {
        var shipped = GameContent.Load(contentDir);
        var maps = LevelLoader.LoadAll(contentDir)
            .Select(l => new Map(l.Data.name, LevelBuilder.Build(l with { Data = l.Data with { opponents = [] } })))
            .ToArray();
        return shipped.WithMaps(maps);
    }

    private HeadlessGame StartRace()
    {
        _game?.Dispose();
        _game = StartLevel(_dir, Level, _content!);
        return _game;
    }

    /// <summary>A fresh game in its own folder under <paramref name="root"/> with the bot at the joystick, stored at level index <paramref name="level"/>.</summary>
    public static HeadlessGame StartLevel(string root, int level, GameContent content)
    {
        var data = Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var before = new KeyValueStore(Path.Combine(data, KeyValueStore.FileName), new Log());
        before.SetInt(PreConsts.LEVEL_L, level);
        before.Flush();
        var game = HeadlessGame.Start(data, seed: 3, adsMode: "nofill", content: content);
        game.Engine.Rendered = false;
        RaceSeries.Attach(game.Engine, races: 1, output: null);
        return game;
    }

    /// <summary>One whole level, start-up to the reward.</summary>
    [Benchmark]
    public int WholeLevel()
    {
        var game = StartRace();
        var control = game.Engine.Services.Get<HostControl>()!;
        game.RunUntil(() => control.ExitRequested, 60 * 600);
        return game.Engine.Time.frameCount;
    }

    [IterationSetup(Target = nameof(RacingFrame))]
    public void IntoTheRace()
    {
        var game = StartRace();
        // Start-up, the tap, and a few seconds of racing, so every pool has grown to size.
        game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30);
        game.RunFor(4f);
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void RacingFrame() => _game!.Frames(FramesPerOp);
}
