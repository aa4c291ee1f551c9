using System.Diagnostics;
using System.Globalization;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// How much faster than real time the headless game runs a whole level with the bot: each level
/// is a fresh start-up (seed 3, no ad fill, first level), the tap, the race, the finish wait and
/// the win panel's reward, timed with a stopwatch from before the first start-up, so the first
/// level's JIT work counts as it would in a fresh headless run. Pin the process to one core
/// (<c>taskset -c 3 dotnet run ...</c>) to keep the JIT's background threads off other cores.
/// </summary>
public static class SimSpeed
{
    public static void Run(int levels)
    {
        var root = Directory.CreateTempSubdirectory("snowpack-simspeed").FullName;
        try
        {
            var simulated = 0.0;
            var simulatedAfterFirst = 0.0;
            var afterFirst = TimeSpan.Zero;
            var firstStartUp = TimeSpan.Zero;
            var firstLevel = TimeSpan.Zero;
            var total = Stopwatch.StartNew();
            for (var i = 0; i < levels; i++)
            {
                var started = total.Elapsed;
                var data = Path.Combine(root, i.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(data);
                using (var game = HeadlessGame.Start(data, seed: 3, adsMode: "nofill"))
                {
                    if (i == 0)
                    {
                        firstStartUp = total.Elapsed - started;
                    }
                    game.Engine.Rendered = false;
                    RaceSeries.Attach(game.Engine, races: 1, output: null);
                    var control = game.Engine.Services.Get<HostControl>()!;
                    if (!game.RunUntil(() => control.ExitRequested, 60 * 600))
                    {
                        throw new InvalidOperationException("The level did not end within 600 game seconds.");
                    }
                    simulated += game.Engine.Time.unscaledTime;
                    if (i > 0)
                    {
                        simulatedAfterFirst += game.Engine.Time.unscaledTime;
                    }
                }
                if (i > 0)
                {
                    afterFirst += total.Elapsed - started;
                }
                else
                {
                    firstLevel = total.Elapsed - started;
                }
            }
            var wall = total.Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{levels} levels, {simulated:F1} simulated s in {wall:F3} wall s: {simulated / wall:F0}x real time"));
            // Where a fresh process spends its first level: building the game, then playing it.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first level: start-up {firstStartUp.TotalMilliseconds:F1} ms, play {(firstLevel - firstStartUp).TotalMilliseconds:F1} ms"));
            if (levels > 1)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"after the first level: {simulatedAfterFirst / afterFirst.TotalSeconds:F0}x ({afterFirst.TotalMilliseconds / (levels - 1):F1} ms a level)"));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
