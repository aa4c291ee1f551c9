using System.Globalization;
using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// How close the races are: every shipped level, over seeded races, with the bot at the
/// joystick (or standing idle). The finish gate ends a run for everyone, so to time the loser
/// this harness lets the race go on after the gate has fired: both times are taken where the
/// racer crosses the gate line (the player's body, an opponent's ball). Prints, per level, the
/// player's win rate, the median margin (first opponent's time minus the player's; positive is a
/// lead) and the median times.
/// </summary>
public static class RaceFigures
{
    public static void Run(int races, bool idle)
    {
        var root = Directory.CreateTempSubdirectory("snowpack-figures").FullName;
        try
        {
            var levels = LevelLoader.LoadAll(ContentPaths.Find());
            Console.WriteLine(idle ? "player idle at the start" : "player: the bot");
            for (var level = 0; level < levels.Count; level++)
            {
                var wins = 0;
                var margins = new List<double>();
                var playerTimes = new List<double>();
                var opponentTimes = new List<double>();
                for (var seed = 1; seed <= races; seed++)
                {
                    var (player, opponent) = RunOne(root, level, seed, idle);
                    if (player < opponent)
                    {
                        wins++;
                    }
                    margins.Add(opponent - player);
                    if (Environment.GetEnvironmentVariable("SNOWPACK_FIGURES_EACH") == "1")
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  seed {seed}: player {player:F1} s, first opponent {opponent:F1} s, player knocked over {_falls} times"));
                    }
                    playerTimes.Add(player);
                    opponentTimes.Add(opponent);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {level + 1} ({levels[level].FileName}): won {wins}/{races}, median margin {Median(margins):F1} s (min {margins.Min():F1}, max {margins.Max():F1}), median player {Median(playerTimes):F1} s, first opponent {Median(opponentTimes):F1} s"));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static int _falls;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    /// <summary>Game seconds from the tap to the player's and to the first opponent's crossing of the gate line (infinity: never, within the limit).</summary>
    private static (double Player, double Opponent) RunOne(string root, int level, int seed, bool idle)
    {
        var data = Path.Combine(root, $"{level}-{seed}");
        Directory.CreateDirectory(data);
        var before = new KeyValueStore(Path.Combine(data, KeyValueStore.FileName), new Log());
        before.SetInt(PreConsts.LEVEL_L, level);
        before.Flush();
        using var game = HeadlessGame.Start(data, seed: seed, adsMode: "nofill");
        game.Engine.Rendered = false;
        var botObj = game.Engine.CreateObject("Bot");
        botObj.PersistAcrossScenes = true;
        var bot = botObj.AddComponent<AutoplayBot>();
        bot.idle = idle;
        if (!game.RunUntil(() => game.Engine.ActiveScene == GameScenes.Game && GameController.ins is { levelManager: not null } && MangaControler.ins is { PaneHome.activeInHierarchy: true }, 60 * 30))
        {
            throw new InvalidOperationException("the game scene did not open");
        }
        game.Frames(2);
        GameController.ins!.PlayGame();
        var start = game.Engine.Time.timeAsDouble;
        var course = LevelManager.instance!;
        var gate = course.gameObject.GetComponentInChildren<DoorWinGame>()!;
        var gateZ = gate.transform.position.Z - LevelBuilder.GateDepth / 2f;
        var player = double.PositiveInfinity;
        var opponent = double.PositiveInfinity;
        var enemies = course.enemys;
        _falls = 0;
        var wasDown = false;
        for (var frame = 0; frame < 60 * 300 && (double.IsInfinity(player) || double.IsInfinity(opponent)); frame++)
        {
            game.Frame();
            var now = game.Engine.Time.timeAsDouble - start;
            var down = PlayerControler.ins is { isPlayerFall: true };
            if (down && !wasDown)
            {
                _falls++;
            }
            wasDown = down;
            if (double.IsInfinity(player) && PlayerControler.ins is { } p && (p.win || p.transform.position.Z + 0.3f >= gateZ))
            {
                player = now;
            }
            if (double.IsInfinity(opponent))
            {
                foreach (var e in enemies)
                {
                    var ball = e.GetComponent<HolderControler>()!.ball;
                    if (e.win || ball.transform.position.Z + ball.transform.localScale.Z >= gateZ)
                    {
                        opponent = now;
                    }
                }
            }
            // The gate has fired: keep the others racing so the loser's time is known too.
            if (GameManager.ins is { activeGame: false } gm)
            {
                gm.activeGame = true;
                GameController.ins!.inGame = true;
            }
            if (idle && !double.IsInfinity(opponent))
            {
                break;
            }
        }
        return (player, opponent);
    }
}
