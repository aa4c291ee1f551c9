using BenchmarkDotNet.Attributes;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// The headless game with the bot at the joystick. <see cref="WholeLevel"/> runs the first
/// shipped level from start-up through the race (15.6 s), the finish wait and the win panel's
/// reward: 27.9 s of game time in 1674 frames, so 27.9 s divided by the mean is the real-time
/// factor of a warmed-up process (<c>--sim-speed</c> measures a fresh one, see
/// <see cref="SimSpeed"/>); <see cref="RacingFrame"/> is one frame of a race under way, so the
/// memory column reads bytes allocated per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class RaceBenchmark
{
    private const int FramesPerOp = 600;

    private string _dir = "";
    private HeadlessGame? _game;

    [GlobalSetup]
    public void Setup() => _dir = Directory.CreateTempSubdirectory("snowpack-bench").FullName;

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private HeadlessGame StartRace()
    {
        _game?.Dispose();
        var data = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var game = HeadlessGame.Start(data, seed: 3, adsMode: "nofill");
        RaceSeries.Attach(game.Engine, races: 1, output: null);
        _game = game;
        return game;
    }

    /// <summary>One whole level, start-up to the reward: 27.9 s of game time.</summary>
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
