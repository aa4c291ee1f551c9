using System.Diagnostics;
using System.Globalization;

namespace Snowpack.Desktop;

/// <summary><c>--headless</c>: the game the tests drive, fixed 60 Hz frames as fast as the CPU allows.</summary>
internal static class HeadlessRunner
{
    public static int Run(LaunchOptions options, GameBuilder build)
    {
        var clock = Stopwatch.StartNew();
        HeadlessGame game;
        try
        {
            game = HeadlessGame.Start(options, build);
        }
        catch (ContentException)
        {
            // Its message (file, entry, fix) is in the log already.
            return 1;
        }
        // Nothing is drawn: the cameras and name tags may rest.
        game.Engine.Rendered = false;
        // The process ends here, so the game is quit but not torn down object by object as a test's is.
        using var log = game.Log;
        using (HostSignals.Trap(game.Host.RequestStop))
        {
            var meter = options.BenchFrames is { } n ? new TickMeter(n) : null;
            var startUp = clock.Elapsed;
            var code = game.Run(options.FrameLimit, meter);
            var played = clock.Elapsed - startUp;
            meter?.Report(Console.Out);
            if (GameOptions.Of(options).SimSpeed)
            {
                Console.Out.WriteLine(SimSpeedLine(game.Engine.Time.unscaledTime, startUp, played, ProcessAge()));
            }
            return Bootstrap.QuitStatus(game.Engine, code);
        }
    }

    /// <summary>
    /// <c>--sim-speed</c>: game seconds against the wall time from just before the game was built
    /// to its end; the second figure also counts the process's own start (runtime, command line).
    /// </summary>
    private static string SimSpeedLine(double simulatedSeconds, TimeSpan startUp, TimeSpan played, TimeSpan? sinceProcessStart)
    {
        var wall = startUp + played;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"sim speed: {simulatedSeconds:F1} simulated s, start-up {startUp.TotalMilliseconds:F1} ms, play {played.TotalMilliseconds:F1} ms: {simulatedSeconds / wall.TotalSeconds:F0}x real time");
        return sinceProcessStart is { } age
            ? line + string.Create(CultureInfo.InvariantCulture, $" ({simulatedSeconds / age.TotalSeconds:F0}x from process start, {age.TotalMilliseconds:F1} ms)")
            : line;
    }

    private static TimeSpan? ProcessAge()
    {
        try
        {
            return TimeProvider.System.GetUtcNow().UtcDateTime - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary><c>--bench-frames</c> without a window: the engine tick alone.</summary>
    private sealed class TickMeter(int frames) : IFrameObserver
    {
        private readonly FrameStats _ticks = new(frames);

        public void OnFrame(double tickMilliseconds, double frameMilliseconds) => _ticks.Add(tickMilliseconds);

        public void Report(TextWriter output) => output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench headless: {_ticks.Count} frames, update only: p50 {_ticks.Percentile(50):F3} ms, p99 {_ticks.Percentile(99):F3} ms"));
    }
}
