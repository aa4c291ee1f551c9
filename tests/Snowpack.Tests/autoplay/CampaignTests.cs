/*
 * Checks the shipped levels from the opponents' side. One test leaves the player idle, so the race
 * can end only when an opponent finishes, and runs over the level list that AutoplayTests
 * supplies. The other reads the level data without starting a game.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Autoplay;

/// <summary>The shipped campaign: every level can be lost, because its opponents get over every ride and through the gate.</summary>
public sealed class CampaignTests
{
    [Theory]
    [MemberData(nameof(AutoplayTests.ShippedLevels), MemberType = typeof(AutoplayTests))]
    public void With_the_player_idle_the_opponents_finish_every_shipped_level(int index, string file)
    {
        using var game = TestGame.Start(stored: s => s.SetInt(PreConsts.LEVEL_L, index));
        var series = RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: 400f, idle: true);
        var control = game.Engine.Services.Get<HostControl>()!;

        var ended = game.Game.RunUntil(() => control.ExitRequested, 60 * 60 * 8);

        Assert.True(ended, $"{file}: the series did not end");
        Assert.True(series.Failure is null, series.Failure);
        var report = Assert.Single(series.Reports);
        Assert.Equal("lost", report.result);
        Assert.Equal(index + 1, report.level);
        // A loss must not advance the stored level. For index 4 the report says level 5, counted
        // from one, while the stored value stays 4.
        Assert.Equal(index, game.Prefs.LEVEL);
    }

    [Fact]
    public void Every_contraption_is_met_by_level_5_and_the_campaign_has_at_least_12_levels()
    {
        var levels = LevelLoader.LoadAll(ContentPaths.Find());
        Assert.True(levels.Count >= 12, $"{levels.Count} levels");
        var firstFive = levels.Take(5).ToArray();
        // Gaps and props are separate lists in the level data, hence the two loops. Each kind has
        // to occur in at least one of the five levels, not in all of them.
        foreach (var kind in new[] { "sling", "railway", "bridge" })
        {
            Assert.Contains(firstFive, l => l.Data.gaps.Any(g => g.kind == kind));
        }
        foreach (var kind in new[] { "pig", "boostBox", "boostBoxReward" })
        {
            Assert.Contains(firstFive, l => l.Data.props.Any(p => p.kind == kind));
        }
    }
}
