/*
 * Covers the race report from both ends. The first test has a series write its reports to a file
 * while it plays up to level 5, then reads the file back, compares it with the reports held in
 * memory and adds up what happened on the way. The second serialises a report filled in by hand to
 * pin down the names and order of its JSON fields.
 */
using System.Text.Json;
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Autoplay;

/// <summary>The tuning report: one JSON object per race, and what the first five shipped levels show in it.</summary>
public sealed class RaceReportTests
{
    [Fact]
    public void The_first_five_levels_have_the_player_and_an_opponent_ride_every_contraption_and_meet_pigs_and_boosts()
    {
        using var dir = new ScratchDir();
        // The test does not create the "reports" folder, so the series has to.
        var file = Path.Combine(dir.Path, "reports", "races.jsonl");
        using var game = TestGame.Start();
        // Ten races allow five wins and up to five losses.
        var series = RaceSeries.Attach(game.Engine, races: 10, output: null, raceLimitSeconds: 400f, reportPath: file);

        // Lost races are raced again, as a player would; the series stops once level 5 is won.
        var done = game.Game.RunUntil(() => series.Reports.Any(r => r.level == 5 && r.result == "won") || series.Failure is not null || series.Finished >= 10, 60 * 60 * 30);
        Assert.True(done && series.Failure is null, series.Failure ?? string.Join(" / ", series.Lines));
        Assert.Equal(5, game.Prefs.LEVEL);

        // Read while the game is still running, so each report must have reached the file by the
        // time its race counts as finished.
        var lines = File.ReadAllLines(file);
        Assert.Equal(series.Finished, lines.Length);
        var reports = lines.Select(l => JsonSerializer.Deserialize<RaceReport>(l)!).ToArray();
        // The objects read from the file are new ones, so this relies on reports comparing by
        // value, nested ride counts included. A field that does not survive the trip through JSON
        // fails here.
        Assert.Equal(series.Reports, reports);
        // Races are numbered from 1 without gaps, lost ones included.
        Assert.Equal(Enumerable.Range(1, reports.Length), reports.Select(r => r.race));
        Assert.All(reports, r => Assert.InRange(r.level, 1, 5));
        Assert.All(reports, r => Assert.Contains(r.result, new[] { "won", "lost" }));
        Assert.All(reports, r => Assert.True(r.raceTime > 5, $"race {r.race} took {r.raceTime} s"));
        // The margin is measured along the course when the gate fires, so a lost race can still see the player level.
        Assert.All(reports, r => Assert.True(r.margin is { } m && float.IsFinite(m) && (r.result == "lost" || m > 0f), $"race {r.race} {r.result} by {r.margin}"));
        // The rides are summed over the whole series, so it does not matter in which level a
        // contraption stands or which race used it.
        Assert.True(reports.Sum(r => r.playerRides.sling) >= 1, "the player rode no sling");
        Assert.True(reports.Sum(r => r.playerRides.railway) >= 1, "the player rode no railway");
        Assert.True(reports.Sum(r => r.playerRides.bridge) >= 1, "the player rode no long bridge");
        Assert.True(reports.Sum(r => r.opponentRides.sling) >= 1, "no opponent rode a sling");
        Assert.True(reports.Sum(r => r.opponentRides.railway) >= 1, "no opponent rode a railway");
        Assert.True(reports.Sum(r => r.opponentRides.bridge) >= 1, "no opponent rode a long bridge");
        Assert.True(reports.Sum(r => r.pigKnockOvers) >= 1, "no pig knocked anyone over");
        Assert.True(reports.Sum(r => r.boostsOffered) >= 1, "no boost was offered");
    }

    [Fact]
    public void The_report_is_one_flat_json_object_per_race_with_every_field()
    {
        // Several fields are left unset on purpose: they must appear in the JSON all the same.
        var report = new RaceReport { race = 2, level = 3, result = "won", raceTime = 26.5, margin = 4.25f, playerRides = new RideCounts { sling = 1 } };
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(report));
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Compares the order as well as the names, so adding, renaming or moving a field of the
        // report means changing this list.
        Assert.Equal(
            ["race", "level", "result", "raceTime", "margin", "playerRides", "opponentRides", "pigKnockOvers", "ballKnockOvers", "boostsOffered", "boostsTaken", "recoveries", "opponentRecoveries", "liveObjects", "heapBytes"],
            names);
        Assert.Equal(1, doc.RootElement.GetProperty("playerRides").GetProperty("sling").GetInt32());
    }
}
