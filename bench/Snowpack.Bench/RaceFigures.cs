using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// How close the races are and how the campaign rises: every shipped level over seeded races,
/// played three ways: by the bot, with the joystick only held forward (a newcomer), and with
/// the player standing idle (so the rivals' own pace shows). The finish gate ends a run for
/// everyone, so to time the loser this harness lets the race go on after the gate has fired:
/// every time is taken where the racer crosses the gate line (the player's body, an opponent's
/// ball). One table, one row per level:
/// <list type="bullet">
/// <item>the bot's win rate and median time;</item>
/// <item>the fastest rival's median winning time with the player idle, and the longest such race;</item>
/// <item>the lead: that rival's median minus the bot's (what the bot has in hand);</item>
/// <item>the forward-only win rate.</item>
/// </list>
/// Below it, every race the bot lost: how far ahead the winner was, in seconds and in units of
/// course the player still had to go when the winner crossed.
/// </summary>
public static class RaceFigures
{
    private enum Driver
    {
        Bot,
        Forward,
        Idle,
    }

    /// <summary>One race: game seconds from the tap to the player's and the first rival's crossing (infinity: not within the limit), and how far short of the gate line the player was when that rival crossed.</summary>
    private readonly record struct Outcome(double Player, double Rival, float PlayerShort, int Falls);

    /// <summary>Game seconds a race may run before it counts as never finished.</summary>
    private const int LimitSeconds = 300;

    public static void Run(int races, bool each)
    {
        var root = Directory.CreateTempSubdirectory("snowpack-figures").FullName;
        try
        {
            var levels = LevelLoader.LoadAll(ContentPaths.Find());
            var outcomes = new ConcurrentDictionary<(int Level, Driver Driver, int Seed), Outcome>();
            var jobs = new List<(int Level, Driver Driver, int Seed)>();
            for (var level = 0; level < levels.Count; level++)
            {
                foreach (var driver in Enum.GetValues<Driver>())
                {
                    for (var seed = 1; seed <= races; seed++)
                    {
                        jobs.Add((level, driver, seed));
                    }
                }
            }
            // Each race is its own engine on its own thread (the game's statics are per thread),
            // so a few run side by side; the machine is shared, so only a few.
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 3, 1, 6) },
                job => outcomes[job] = RunOne(root, job.Level, job.Seed, job.Driver));

            var table = new StringBuilder();
            var lost = new StringBuilder();
            var leads = new double[levels.Count];
            table.AppendLine(Row("level", "bot wins", "bot median", "rival idle", "longest idle", "lead", "forward wins"));
            for (var level = 0; level < levels.Count; level++)
            {
                var bot = Races(outcomes, level, Driver.Bot, races);
                var idle = Races(outcomes, level, Driver.Idle, races);
                var forward = Races(outcomes, level, Driver.Forward, races);
                var botMedian = Median(bot.Select(o => o.Player));
                var rivalMedian = Median(idle.Select(o => o.Rival));
                leads[level] = rivalMedian - botMedian;
                table.AppendLine(Row(
                    $"{level + 1} {levels[level].FileName}",
                    $"{bot.Count(Won)}/{races}",
                    Seconds(botMedian),
                    Seconds(rivalMedian),
                    Seconds(idle.Max(o => o.Rival)),
                    Seconds(leads[level]),
                    $"{forward.Count(Won)}/{races}"));
                for (var seed = 1; seed <= races; seed++)
                {
                    var o = bot[seed - 1];
                    if (!Won(o))
                    {
                        lost.AppendLine(string.Create(CultureInfo.InvariantCulture,
                            $"  level {level + 1} seed {seed}: the winner {Seconds(o.Player - o.Rival)} ahead, the player {o.PlayerShort:F1} units short of the gate when it crossed, knocked over {o.Falls} times"));
                    }
                    if (each)
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"  level {level + 1} seed {seed}: bot {Seconds(o.Player)} (first rival {Seconds(o.Rival)}), idle rival {Seconds(idle[seed - 1].Rival)}, forward {Seconds(forward[seed - 1].Player)} against {Seconds(forward[seed - 1].Rival)}"));
                    }
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{races} seeded races per level and player; lead = the fastest rival's median time with the player idle minus the bot's median time"));
            Console.Write(table);
            if (levels.Count >= 12)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"mean lead: levels 4-6 {Seconds(leads[3..6].Average())}, levels 10-12 {Seconds(leads[9..12].Average())}"));
            }
            Console.WriteLine(lost.Length == 0 ? "the bot lost no race" : "races the bot lost:");
            Console.Write(lost);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static bool Won(Outcome o) => o.Player < o.Rival;

    private static Outcome[] Races(ConcurrentDictionary<(int, Driver, int), Outcome> all, int level, Driver driver, int races)
    {
        var list = new Outcome[races];
        for (var seed = 1; seed <= races; seed++)
        {
            list[seed - 1] = all[(level, driver, seed)];
        }
        return list;
    }

    private static string Row(string level, string botWins, string botMedian, string rival, string longest, string lead, string forward) =>
        $"{level,-28} {botWins,8} {botMedian,10} {rival,10} {longest,12} {lead,8} {forward,12}";

    private static string Seconds(double s) => double.IsFinite(s) ? string.Create(CultureInfo.InvariantCulture, $"{s:F1} s") : "never";

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    private static Outcome RunOne(string root, int level, int seed, Driver driver)
    {
        var data = Path.Combine(root, $"{level}-{driver}-{seed}");
        using var race = BenchRace.Begin(data, level, seed, idle: driver == Driver.Idle, forward: driver == Driver.Forward, prepare: engine => engine.Rendered = false);
        var game = race.Game;
        var start = race.Start;
        var course = LevelManager.instance!;
        var gate = course.gameObject.GetComponentInChildren<DoorWinGame>()!;
        var gateZ = gate.transform.position.Z - LevelBuilder.GateDepth / 2f;
        var player = double.PositiveInfinity;
        var rival = double.PositiveInfinity;
        var playerShort = 0f;
        var enemies = course.enemys;
        var falls = 0;
        var wasDown = false;
        for (var frame = 0; frame < 60 * LimitSeconds && (double.IsInfinity(player) || double.IsInfinity(rival)); frame++)
        {
            game.Frame();
            var now = game.Engine.Time.timeAsDouble - start;
            var me = PlayerControler.ins;
            var down = me is { isPlayerFall: true };
            if (down && !wasDown)
            {
                falls++;
            }
            wasDown = down;
            if (double.IsInfinity(player) && me is { } p && (p.win || p.transform.position.Z + 0.3f >= gateZ))
            {
                player = now;
            }
            if (double.IsInfinity(rival))
            {
                foreach (var e in enemies)
                {
                    var ball = e.GetComponent<HolderControler>()!.ball;
                    if (e.win || ball.transform.position.Z + ball.transform.localScale.Z >= gateZ)
                    {
                        rival = now;
                        playerShort = double.IsInfinity(player) && me is not null ? MathF.Max(0f, gateZ - me.transform.position.Z) : 0f;
                    }
                }
            }
            // The gate has fired: keep the others racing so the loser's time is known too.
            if (GameManager.ins is { activeGame: false } gm)
            {
                gm.activeGame = true;
                GameController.ins!.inGame = true;
            }
            // Only the bot's own time matters after a rival's crossing.
            if (driver != Driver.Bot && !double.IsInfinity(rival))
            {
                break;
            }
        }
        return new Outcome(player, rival, playerShort, falls);
    }
}
