using System.Globalization;
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// Whether every level can be played through and every race ends: each shipped level over
/// seeded races, once with the joystick only held forward (as a newcomer plays), once with the
/// player standing idle (a rival must win) and once with the bot. Prints per level the forward
/// win count and median recoveries, the idle median and longest race (and how many never ended),
/// the bot's wins, and the most recoveries of the player on one spot in any race of the three.
/// Races run in the game's own frame loop and end as the game ends them (the first racer through
/// the gate), or at the time limit.
/// </summary>
public static class Playability
{
    /// <summary>Game seconds a race may take before it counts as never ending.</summary>
    public const double LimitSeconds = 300;

    /// <summary>Two put-backs closer than this are the same spot.</summary>
    public const float SpotRadius = 2f;

    public readonly record struct Race(bool Ended, bool Won, double Seconds, int Recoveries, int MostOnOneSpot, int WallNudges = 0, int CarriedAcross = 0, int PigKnockOvers = 0);

    public static void Run(int seeds, int onlyLevel, int threads)
    {
        var root = Directory.CreateTempSubdirectory("snowpack-playability").FullName;
        try
        {
            var levels = LevelLoader.LoadAll(ContentPaths.Find());
            var picked = Enumerable.Range(0, levels.Count).Where(l => onlyLevel <= 0 || l == onlyLevel - 1).ToArray();
            var jobs = new List<(int Level, int Seed, string Mode)>();
            foreach (var l in picked)
            {
                for (var s = 1; s <= seeds; s++)
                {
                    foreach (var m in (string[])["forward", "idle", "bot"])
                    {
                        jobs.Add((l, s, m));
                    }
                }
            }
            var results = new Race[jobs.Count];
            var next = -1;
            var workers = new List<Thread>();
            for (var t = 0; t < Math.Max(1, threads); t++)
            {
                // One game per thread at a time: the game's statics are one per thread.
                var worker = new Thread(() =>
                {
                    int i;
                    while ((i = Interlocked.Increment(ref next)) < jobs.Count)
                    {
                        var (l, s, m) = jobs[i];
                        results[i] = RunOne(Path.Combine(root, $"{l}-{s}-{m}"), l, s, m);
                        if (Environment.GetEnvironmentVariable("SNOWPACK_PLAYABILITY_EACH") == "1")
                        {
                            var r = results[i];
                            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                                $"  level {l + 1} seed {s} {m}: {(r.Ended ? (r.Won ? "won" : "lost") : "never ended")} {r.Seconds:F1} s, recoveries {r.Recoveries} (wall nudges {r.WallNudges}, carried across {r.CarriedAcross}), most on one spot {r.MostOnOneSpot}"));
                        }
                    }
                }, 64 * 1024 * 1024);
                worker.Start();
                workers.Add(worker);
            }
            foreach (var w in workers)
            {
                w.Join();
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seeds} seeds a level; a race ends at the gate or after {LimitSeconds:F0} game s"));
            Console.WriteLine("level | forward won | forward median rec | idle ended | idle median s | idle longest s | bot won | most rec on one spot (fwd/idle/bot) | idle median pig knock-overs");
            foreach (var l in picked)
            {
                Race[] Of(string mode) => jobs.Select((j, i) => (j, i)).Where(x => x.j.Level == l && x.j.Mode == mode).Select(x => results[x.i]).ToArray();
                var forward = Of("forward");
                var idle = Of("idle");
                var bot = Of("bot");
                var idleTimes = idle.Select(r => r.Ended ? r.Seconds : double.PositiveInfinity).ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{l + 1,5} | {forward.Count(r => r.Won),5}/{seeds,-5} | {Median(forward.Select(r => (double)r.Recoveries).ToList()),17:F1} | {idle.Count(r => r.Ended && !r.Won),5}/{seeds,-4} | {Median(idleTimes),13:F1} | {idleTimes.Max(),14:F1} | {bot.Count(r => r.Won),3}/{seeds,-3} | {forward.Max(r => r.MostOnOneSpot)}/{idle.Max(r => r.MostOnOneSpot)}/{bot.Max(r => r.MostOnOneSpot)} | {Median(idle.Select(r => (double)r.PigKnockOvers).ToList()):F1}"));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    /// <summary>One race of level <paramref name="level"/> (0-based) with the player driven as <paramref name="mode"/> says.</summary>
    public static Race RunOne(string data, int level, int seed, string mode)
    {
        RaceTally tally = null!;
        using var race = BenchRace.Begin(data, level, seed, idle: mode == "idle", forward: mode == "forward", prepare: engine => tally = RaceTally.Install(engine));
        var game = race.Game;
        var bot = race.Bot;
        var start = race.Start;
        var course = LevelManager.instance!;
        var player = PlayerControler.ins!;
        var recovery = player.GetComponent<RaceRecovery>()!;
        var spots = new List<(Vector3 At, int Count)>();
        var seen = 0;
        var trace = Environment.GetEnvironmentVariable("SNOWPACK_PLAYABILITY_TRACE") == $"{level + 1}:{seed}:{mode}";
        for (var frame = 0; frame < 60 * LimitSeconds; frame++)
        {
            game.Frame();
            if (trace && frame % 60 == 0)
            {
                // Where every racer is, every 2 s: for working out why a race runs long.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t {frame / 60f:F1}: player {player.transform.position:F1} ball {player.Ball?.Size:F2} {bot.Activity} fall {player.isPlayerFall}")
                    + string.Concat(course.enemys.Select(e => string.Create(CultureInfo.InvariantCulture,
                        $" | {e.GetComponent<HolderControler>()!.id}: p{e.indexPlane} {e.enemyState} ball {e.GetComponent<HolderControler>()!.ball.Size:F2} at {e.transform.position:F1} gaveUp {e.GetComponent<OpponentRecovery>()?.GaveUp} rec {e.GetComponent<OpponentRecovery>()?.Recoveries}"))));
            }
            if (recovery.Recoveries > seen)
            {
                seen = recovery.Recoveries;
                var at = recovery.LastRespawn;
                var k = spots.FindIndex(s => Vector3.Distance(s.At, at) < SpotRadius);
                if (k < 0)
                {
                    spots.Add((at, 1));
                }
                else
                {
                    spots[k] = (spots[k].At, spots[k].Count + 1);
                }
            }
            var won = player.win;
            var lost = course.enemys.Any(e => e.win);
            if (won || lost)
            {
                return new Race(true, won, game.Engine.Time.timeAsDouble - start, recovery.Recoveries, spots.Count == 0 ? 0 : spots.Max(s => s.Count), recovery.WallNudges, recovery.CarriedAcross, tally.PigKnockOvers);
            }
        }
        return new Race(false, false, double.PositiveInfinity, recovery.Recoveries, spots.Count == 0 ? 0 : spots.Max(s => s.Count), recovery.WallNudges, recovery.CarriedAcross, tally.PigKnockOvers);
    }
}
