using BenchmarkDotNet.Attributes;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// The ball's hot path: a scale tween started per physics step. "Start" is the cost of starting
/// one tween (plus its share of the frame that runs it to the end at once); "RunToCompletion"
/// is one tween carried through the six frames of its 0.1 s.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TweensPerFrame = 100;

    private Engine _engine = null!;
    private Transform[] _balls = null!;
    private Action _onDone = null!;
    private int _completed;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _balls = new Transform[TweensPerFrame];
        for (var i = 0; i < _balls.Length; i++)
        {
            _balls[i] = _engine.CreateObject($"ball{i}").transform;
        }
        _onDone = () => _completed++;
        // Warm the pool past what any iteration needs.
        for (var i = 0; i < 10; i++)
        {
            StartBatchAndFinishIt();
            RunOneToCompletion();
        }
    }

    [Benchmark(OperationsPerInvoke = TweensPerFrame)]
    public void StartBatchAndFinishIt()
    {
        for (var i = 0; i < _balls.Length; i++)
        {
            _balls[i].TweenScale(1f + i * 0.01f, 0.01f).OnComplete(_onDone);
        }
        // One frame longer than the tweens: each is started, read, applied and completed.
        _engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void RunOneToCompletion()
    {
        var tween = _balls[0].TweenScale(2f, 0.1f).SetEase(Ease.OutQuad).OnComplete(_onDone);
        while (tween.IsActive)
        {
            _engine.Tick(1f / 60f);
        }
    }
}
