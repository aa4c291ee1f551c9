using System.Globalization;

namespace Snowpack.Desktop;

/// <summary><c>--headless</c>: the game the tests drive, fixed 60 Hz frames as fast as the CPU allows.</summary>
internal static class HeadlessRunner
{
    public static int Run(LaunchOptions options, GameBuilder build)
    {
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
        // The process ends here, so the game is quit but not torn down object by object as a test's is.
        using var log = game.Log;
        using (HostSignals.Trap(game.Host.RequestStop))
        {
            var meter = options.BenchFrames is { } n ? new TickMeter(n) : null;
            var code = game.Run(options.FrameLimit, meter);
            meter?.Report(Console.Out);
            return code;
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
