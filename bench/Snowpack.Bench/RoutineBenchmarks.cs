using BenchmarkDotNet.Attributes;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// Yielding from routines: each operation is one resumed yield, measured over a frame in which
/// 100 routines each resume once. Yields must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private const int Routines = 100;

    private Engine _nextFrame = null!;
    private Engine _seconds = null!;
    private Engine _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _nextFrame = Build(seconds: false);
        _seconds = Build(seconds: true);
        _empty = new Engine();
        _empty.CreateObject("routines").AddComponent<Yielder>();
    }

    private static Engine Build(bool seconds)
    {
        var engine = new Engine();
        var owner = engine.CreateObject("routines").AddComponent<Yielder>();
        for (var i = 0; i < Routines; i++)
        {
            owner.StartRoutine(seconds ? Yielder.EverySeconds() : Yielder.EveryFrame());
        }
        for (var i = 0; i < 100; i++)
        {
            engine.Tick(1f / 60f);
        }
        return engine;
    }

    /// <summary>The frame without routines, to tell the yield from the frame around it.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Routines)]
    public void EmptyFrame() => _empty.Tick(1f / 60f);

    [Benchmark(OperationsPerInvoke = Routines)]
    public void YieldNextFrame() => _nextFrame.Tick(1f / 60f);

    /// <summary>A wait shorter than the frame, so every routine resumes every frame.</summary>
    [Benchmark(OperationsPerInvoke = Routines)]
    public void YieldSeconds() => _seconds.Tick(1f / 60f);

    private sealed class Yielder : Component
    {
        public static IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }

        public static IEnumerator<Wait> EverySeconds()
        {
            while (true)
            {
                yield return Wait.Seconds(0.01f);
            }
        }
    }
}
