using System.Diagnostics;
using System.Globalization;
using Snowpack.Platform;

namespace Snowpack.Desktop;

/// <summary>The same game without a window: fixed 60 Hz frames as fast as the CPU allows.</summary>
internal static class HeadlessRunner
{
    public static int Run(LaunchOptions options, GameBuilder build)
    {
        using var log = HostSetup.CreateLog(options);
        var (engine, control) = HostSetup.CreateEngine(options, log, audio: null, headless: true);
        var stop = false;
        var signals = HostSetup.TrapSignals(() => stop = true);
        try
        {
            if (!HostSetup.TryBuild(build, engine, options, log))
            {
                return 1;
            }
            var host = new HeadlessHost(engine);
            var limit = options.FrameLimit;
            var stats = options.BenchFrames is { } n ? new FrameStats(n) : null;
            var clock = new Stopwatch();
            for (var frame = 0; !stop && !control.ExitRequested && (limit is null || frame < limit); frame++)
            {
                clock.Restart();
                host.Frame();
                stats?.Add(clock.Elapsed.TotalMilliseconds);
            }
            engine.Quit();
            if (stats is not null)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"bench headless: {stats.Count} frames, update only: p50 {stats.Percentile(50):F3} ms, p99 {stats.Percentile(99):F3} ms"));
            }
            return control.ExitRequested ? control.ExitCode : 0;
        }
        finally
        {
            foreach (var s in signals)
            {
                s.Dispose();
            }
        }
    }
}
