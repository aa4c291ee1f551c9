using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

/// <summary>
/// A game no one draws (the headless runner, the benchmarks) rests its cameras and name tags,
/// and must still play every race to the same frame. A single race from a fresh start is the
/// weakest check of that; a series carries the collider grid's history from level to level (the
/// cameras' clearance queries bring moved colliders into the grid in the middle of the frame,
/// and where colliders are filed orders later queries: an earlier set of levels drifted by a
/// frame in the 23rd race when the unseen cameras skipped that). Two passes over every shipped
/// level in one game, drawn and not drawn.
/// </summary>
[Trait("Category", "Slow")]
public sealed class UnrenderedSeriesTests
{
    [Fact]
    public void A_series_no_one_draws_plays_every_race_in_the_same_game_time()
    {
        var drawn = Series(rendered: true);
        var unseen = Series(rendered: false);

        Assert.Equal(drawn.Count, unseen.Count);
        Assert.Equal(drawn, unseen);
    }

    /// <summary>Game seconds of each race, level after level, as a --races series plays them.</summary>
    private static List<double> Series(bool rendered)
    {
        using var dir = new ScratchDir();
        using var game = HeadlessGame.Start(dir.Path, seed: 3, adsMode: "nofill");
        game.Engine.Rendered = rendered;
        var series = RaceSeries.Attach(game.Engine, races: null, output: null);
        var prefs = Prefs.Of(game.Engine);
        var levels = game.Engine.Services.Get<GameContent>()!.Maps.Length;
        var times = new List<double>();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var level = 0; level < levels; level++)
            {
                prefs.LEVEL = level;
                var done = series.Finished;
                var from = game.Engine.Time.unscaledTime;
                Assert.True(game.RunUntil(() => series.Finished > done, 60 * 700), $"level {level + 1} of pass {pass + 1} did not end");
                Assert.True(series.Failure is null, series.Failure);
                times.Add(game.Engine.Time.unscaledTime - from);
            }
        }
        return times;
    }
}
