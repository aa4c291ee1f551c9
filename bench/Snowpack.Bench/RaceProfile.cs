using System.Diagnostics;
using System.Globalization;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// A quick side-by-side of the second shipped level (three opponents) with and without its
/// opponents in one warm process, run in pairs (A B A B) so a loaded machine weighs on both
/// alike: the real-time factor of the whole level (start-up to the reward), the mean µs of a
/// racing frame and the bytes a racing frame allocates on this thread.
/// </summary>
public static class RaceProfile
{
    private const int RacingFrames = 600;

    public static void Run(int pairs, int level)
    {
        var root = Directory.CreateTempSubdirectory("snowpack-raceprofile").FullName;
        try
        {
            var withThem = new Runner(root, level, RaceBenchmark.LoadContent(opponents: true));
            var without = new Runner(root, level, RaceBenchmark.LoadContent(opponents: false));
            // Warm both: tiered JIT settles after a few whole levels.
            for (var i = 0; i < 3; i++)
            {
                withThem.WholeLevel();
                without.WholeLevel();
                withThem.RacingFrame();
                without.RacingFrame();
            }
            var withLevels = new List<double>();
            var withoutLevels = new List<double>();
            var withFrames = new List<double>();
            var withoutFrames = new List<double>();
            var withCpu = new List<double>();
            var withoutCpu = new List<double>();
            var withBytes = 0L;
            var withoutBytes = 0L;
            for (var i = 0; i < pairs; i++)
            {
                withLevels.Add(withThem.WholeLevel());
                withoutLevels.Add(without.WholeLevel());
                var (us, cpu, bytes) = withThem.RacingFrame();
                withFrames.Add(us);
                withCpu.Add(cpu);
                withBytes = Math.Max(withBytes, bytes);
                (us, cpu, bytes) = without.RacingFrame();
                withoutFrames.Add(us);
                withoutCpu.Add(cpu);
                withoutBytes = Math.Max(withoutBytes, bytes);
            }
            Print("opponents", withLevels, withFrames, withCpu, withBytes);
            Print("none     ", withoutLevels, withoutFrames, withoutCpu, withoutBytes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"opponents cost {Median(withFrames) - Median(withoutFrames):F1} us a racing frame (median of medians)"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Print(string label, List<double> levels, List<double> frames, List<double> cpu, long bytes) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: whole level median {Median(levels):F0}x real time (best {levels.Max():F0}x), racing frame median {Median(frames):F2} us (best {frames.Min():F2}; thread cpu median {Median(cpu):F2} us), {bytes} B over {RacingFrames} frames"));

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private sealed class Runner(string root, int level, GameContent content)
    {
        private HeadlessGame Start() => RaceBenchmark.StartLevel(root, level, content);

        /// <summary>One whole level; its real-time factor.</summary>
        public double WholeLevel()
        {
            var clock = Stopwatch.StartNew();
            using var game = Start();
            var control = game.Engine.Services.Get<HostControl>()!;
            if (!game.RunUntil(() => control.ExitRequested, 60 * 600))
            {
                throw new InvalidOperationException("The level did not end within 600 game seconds.");
            }
            return game.Engine.Time.unscaledTime / clock.Elapsed.TotalSeconds;
        }

        /// <summary>
        /// Mean µs of a racing frame a few seconds into the race, wall and this thread's CPU (the
        /// second is not stretched by other processes taking the core), and the bytes those frames allocated.
        /// </summary>
        public (double Micros, double CpuMicros, long Bytes) RacingFrame()
        {
            using var game = Start();
            game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30);
            game.RunFor(4f);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var from = Stopwatch.GetTimestamp();
            var cpuFrom = CpuClock.ThreadMilliseconds();
            game.Frames(RacingFrames);
            var cpu = CpuClock.ThreadMilliseconds() - cpuFrom;
            var elapsed = Stopwatch.GetElapsedTime(from);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (GameController.ins is not { inGame: true })
            {
                throw new InvalidOperationException("The race ended inside the measured frames.");
            }
            return (elapsed.TotalMicroseconds / RacingFrames, cpu * 1e3 / RacingFrames, bytes);
        }
    }
}
