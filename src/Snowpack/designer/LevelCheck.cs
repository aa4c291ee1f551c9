using System.Globalization;

namespace Snowpack;

/// <summary>
/// <c>--check-level FILE [--seeds N]</c>: builds one level file alone (with the rest of the shipped
/// content), races the bot, the forward-only newcomer and the idle player on it over N seeds,
/// headless, and prints one table. A file that does not read exits 2 with the loader's message;
/// a level the bot cannot win on most seeds exits 3.
/// </summary>
public static class LevelCheck
{
    public const int DefaultSeeds = 5;
    public const int MaxSeeds = 1000;
    public const int UnwinnableExitCode = 3;

    /// <summary>Game seconds one race may take before it counts as not finished.</summary>
    public const float RaceLimitSeconds = 400f;

    /// <summary>One player's races on the level.</summary>
    public sealed record Row(string Player, int Races, int Wins, double? MedianWinTime, double? FastestRivalMedian, int Recoveries, int Finished);

    /// <summary>Loads and builds the level file with the content found beside it.</summary>
    /// <exception cref="ContentException">The file does not read or build; the message names the entry.</exception>
    public static GameContent Load(string file, string? contentDir = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        var dir = contentDir ?? ContentPaths.Find();
        var shown = Path.GetFileName(file);
        if (!File.Exists(file))
        {
            throw new ContentException(file, "(file)", "not found; name a level file, such as content/levels/01-first-steps.json");
        }
        var data = LevelLoader.Load(file, shown);
        var template = LevelBuilder.Build(new LevelFile(shown, shown, data), OpponentTuning.LoadFrom(dir));
        LevelBuilder.CheckBuild(template);
        var map = new Map(data.name.Length > 0 ? data.name : shown, template);
        return GameContent.Load(dir).WithMaps([map]);
    }

    /// <summary>Races every player on the content's first level over <paramref name="seeds"/> seeds.</summary>
    public static IReadOnlyList<Row> Race(GameContent content, int seeds)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfLessThan(seeds, 1);
        var rows = new List<Row>(3);
        foreach (var (player, forward, idle) in (ReadOnlySpan<(string, bool, bool)>)[("bot", false, false), ("forward", true, false), ("idle", false, true)])
        {
            var reports = new List<RaceReport>();
            var finished = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                if (RaceOnce(content, seed, forward, idle) is { } report)
                {
                    reports.Add(report);
                    finished++;
                }
            }
            var wins = reports.Where(static r => r.result == "won").ToList();
            var rivalWins = reports.Where(static r => r.result != "won").ToList();
            rows.Add(new Row(player, seeds, wins.Count, Median(wins.Select(static r => r.raceTime)), Median(rivalWins.Select(static r => r.raceTime)),
                reports.Sum(static r => r.recoveries), finished));
        }
        return rows;
    }

    /// <summary>One race from a fresh start in a scratch folder; null when it did not end.</summary>
    private static RaceReport? RaceOnce(GameContent content, int seed, bool forward, bool idle)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"snowpack-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using var game = HeadlessGame.Start(dir, seed: seed, adsMode: "nofill", content: content, record: false);
            var series = RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: RaceLimitSeconds, forward: forward, idle: idle);
            var control = game.Engine.Services.Get<HostControl>()!;
            game.RunUntil(() => control.ExitRequested, (int)((RaceLimitSeconds + 120f) * 60f));
            return series.Failure is null && series.Reports.Count == 1 ? series.Reports[0] : null;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A scratch folder in the temp directory; the system clears it.
            }
        }
    }

    /// <summary>The check as the command line runs it: the table on <paramref name="output"/>, the exit code back.</summary>
    public static int Run(string file, int seeds, TextWriter output, TextWriter error, string? contentDir = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        GameContent content;
        try
        {
            content = Load(file, contentDir);
        }
        catch (ContentException e)
        {
            error.WriteLine($"error: {e.Message}");
            return LaunchCommand.UsageError;
        }
        var rows = Race(content, seeds);
        output.Write(Table(file, seeds, rows));
        var bot = rows[0];
        if (bot.Wins * 2 <= bot.Races)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the bot won {bot.Wins} of {bot.Races} seeds: a level it cannot win on most seeds is too hard"));
            return UnwinnableExitCode;
        }
        return 0;
    }

    public static string Table(string file, int seeds, IReadOnlyList<Row> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"level check: {file}, {seeds} seed{(seeds == 1 ? "" : "s")}");
        w.WriteLine($"{"player",-8} {"wins",-8} {"median time",-12} {"fastest rival",-14} {"recoveries",-11} finished");
        foreach (var r in rows)
        {
            w.WriteLine($"{r.Player,-8} {$"{r.Wins}/{r.Races}",-8} {Seconds(r.MedianWinTime),-12} {Seconds(r.FastestRivalMedian),-14} {r.Recoveries,-11} {(r.Finished == r.Races ? "every race" : $"{r.Finished}/{r.Races}")}");
        }
        return w.ToString();
    }

    private static string Seconds(double? s) => s is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v:F1} s") : "-";

    private static double? Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? null : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
