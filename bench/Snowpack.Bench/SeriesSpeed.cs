using System.Diagnostics;
using System.Globalization;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// How much faster than real time a warm game plays whole levels back to back, as a
/// <c>--races N</c> series does: one game, the bot at the joystick, each race from the tap on the
/// home screen through the race, the finish wait, the reward and the way back home. Every
/// shipped level is raced in campaign order, then the level with every contraption; the first
/// passes warm the process (the JIT settles within them) and the later ones are measured.
/// The store, log and service files go to a temporary folder on disk, flushed as in play.
/// </summary>
public static class SeriesSpeed
{
    /// <param name="only">A level number to race alone, pass after pass (0: every level).</param>
    public static void Run(int passes, int warmPasses, int only = 0)
    {
        var root = Directory.CreateTempSubdirectory("snowpack-series").FullName;
        try
        {
            var shipped = GameContent.Load(ContentPaths.Find());
            var content = shipped.WithMaps([.. shipped.Maps, ContraptionLevelBenchmark.RidesMap("every contraption")]);
            var levels = content.Maps.Length;
            using var game = HeadlessGame.Start(root, seed: 3, adsMode: "nofill", content: content);
            game.Engine.Rendered = false;
            var series = RaceSeries.Attach(game.Engine, races: null, output: null);
            var prefs = Prefs.Of(game.Engine);
            prefs.LEVEL = 0;
            var factors = new List<double>[levels];
            for (var i = 0; i < levels; i++)
            {
                factors[i] = new List<double>();
            }
            double measuredGame = 0, measuredWall = 0;
            var clock = Stopwatch.StartNew();
            for (var pass = 0; pass < warmPasses + passes; pass++)
            {
                for (var level = 0; level < levels; level++)
                {
                    if (only > 0 && level != only - 1)
                    {
                        continue;
                    }
                    // Race this level next, whatever the last race left stored.
                    prefs.LEVEL = level;
                    var done = series.Finished;
                    var gameFrom = game.Engine.Time.unscaledTime;
                    var wallFrom = clock.Elapsed.TotalSeconds;
                    if (!game.RunUntil(() => series.Finished > done, 60 * 700))
                    {
                        throw new InvalidOperationException($"Level {level + 1} did not end within 700 game seconds.");
                    }
                    if (series.Failure is { } failure)
                    {
                        throw new InvalidOperationException(failure);
                    }
                    var gameSeconds = game.Engine.Time.unscaledTime - gameFrom;
                    var wallSeconds = clock.Elapsed.TotalSeconds - wallFrom;
                    if (pass >= warmPasses)
                    {
                        factors[level].Add(gameSeconds / wallSeconds);
                        measuredGame += gameSeconds;
                        measuredWall += wallSeconds;
                    }
                }
            }
            for (var level = 0; level < levels; level++)
            {
                if (factors[level].Count == 0)
                {
                    continue;
                }
                var sorted = factors[level].Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {level + 1,2} ({content.Maps[level].map}): median {sorted[sorted.Length / 2]:F0}x real time (min {sorted[0]:F0}x, max {sorted[^1]:F0}x)"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"series: {passes} warm passes of {(only > 0 ? 1 : levels)} levels, {measuredGame:F0} game s in {measuredWall:F3} wall s: {measuredGame / measuredWall:F0}x real time"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
