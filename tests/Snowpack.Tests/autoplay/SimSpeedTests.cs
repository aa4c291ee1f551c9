using System.Globalization;
using System.Text.RegularExpressions;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Autoplay;

// Times a real game process: left out of the quick loop (--filter "Category!=Slow").
[Trait("Category", "Slow")]
public sealed partial class SimSpeedTests
{
    /// <summary>
    /// The bracketed part about process start may be missing; the rest must match from start to
    /// end.
    /// </summary>
    [GeneratedRegex(@"^sim speed: (?<sim>[0-9.]+) simulated s, start-up (?<start>[0-9.]+) ms, play (?<play>[0-9.]+) ms: (?<x>[0-9]+)x real time( \((?<px>[0-9]+)x from process start, (?<age>[0-9.]+) ms\))?$")]
    private static partial Regex Line();

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [Fact]
    public void A_headless_bot_race_with_sim_speed_prints_its_game_seconds_against_its_start_up_and_play_time()
    {
        // A new folder for each run means no saved progress, so the race is on level 1.
        var data = Path.Combine(Path.GetTempPath(), "snowpack-tests", Guid.NewGuid().ToString("N"));
        var (code, output, _) = GameProcess.Run("--headless", "--autoplay", "--races", "1", "--seed", "3", "--ads", "nofill", "--data-dir", data, "--sim-speed");

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("race 1: level 1 won", StringComparison.Ordinal));
        var m = Line().Match(lines[^1]);
        Assert.True(m.Success, $"not a sim speed line: {lines[^1]}");
        var simulated = Number(m, "sim");
        var wallSeconds = (Number(m, "start") + Number(m, "play")) / 1000;
        // The level itself takes several game seconds; the ratio is the game seconds over the wall time printed.
        Assert.InRange(simulated, 5, 600);
        // Within the rounding of the printed figures.
        var ratio = simulated / wallSeconds;
        // With 30 simulated seconds in 1.5 seconds of wall time the ratio is 20, and a printed
        // factor from 18.6 to 21.4 passes.
        Assert.InRange(Number(m, "x"), (ratio * 0.98) - 1, (ratio * 1.02) + 1);
    }
}
