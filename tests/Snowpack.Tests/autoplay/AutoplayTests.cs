using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Autoplay;

public sealed class AutoplayTests
{
    /// <summary>
    /// The index becomes the stored level, and the file name makes a failing case easy to
    /// recognise. CampaignTests runs over the same list.
    /// </summary>
    public static TheoryData<int, string> ShippedLevels()
    {
        var data = new TheoryData<int, string>();
        var levels = LevelLoader.LoadAll(ContentPaths.Find());
        for (var i = 0; i < levels.Count; i++)
        {
            data.Add(i, levels[i].FileName);
        }
        return data;
    }

    /// <summary>
    /// Races are close from level 4 on and the bot loses one now and then from level 7 on, so
    /// each level is raced on ten seeds: the bot wins at least seven, and every win pays the base reward.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_bot_wins_every_shipped_level_on_most_seeds_and_takes_the_base_reward(int index, string file)
    {
        var wins = 0;
        foreach (var seed in (ReadOnlySpan<int>)[7, 8, 9, 10, 11, 12, 13, 14, 15, 16])
        {
            using var game = TestGame.Start(stored: s => s.SetInt(PreConsts.LEVEL_L, index), seed: seed);
            var series = RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: 400f);
            var control = game.Engine.Services.Get<HostControl>()!;

            var ended = game.Game.RunUntil(() => control.ExitRequested, 60 * 60 * 8);

            Assert.True(ended, $"{file}, seed {seed}: the series did not end");
            Assert.True(series.Failure is null, series.Failure);
            Assert.Equal(0, control.ExitCode);
            var line = Assert.Single(series.Lines);
            if (!line.StartsWith($"race 1: level {index + 1} won in ", StringComparison.Ordinal))
            {
                Assert.StartsWith($"race 1: level {index + 1} lost", line);
                Assert.Equal(index, game.Prefs.LEVEL);
                continue;
            }
            wins++;
            // The base reward, and what the free spin on the way home paid.
            Assert.True(series.WheelCoins > 0);
            Assert.EndsWith($", wheel +{series.WheelCoins}, coins {200 + series.WheelCoins}", line);
            Assert.Equal(index + 1, game.Prefs.LEVEL);
        }
        Assert.True(wins >= 7, $"{file}: the bot won {wins} of 10 seeded races");
    }

    [Theory]
    [InlineData(1, "fill")]
    [InlineData(7, "nofill")]
    [InlineData(42, "flaky")]
    public void Holding_forward_wins_level_1_without_a_single_fall(int seed, string ads)
    {
        using var dir = new Snowpack.Tests.Platform.Persistence.ScratchDir();
        using var game = HeadlessGame.Start(dir.Path, seed: seed, adsMode: ads);
        var series = RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: 120f, forward: true);
        var control = game.Engine.Services.Get<HostControl>()!;
        var maxRecoveries = 0;
        var steered = new HashSet<System.Numerics.Vector2>();

        // The stop condition also serves as a probe: it looks at the player and the joystick each
        // time it is evaluated, because neither need exist any more when the series has ended.
        var ended = game.RunUntil(() =>
        {
            if (PlayerControler.ins is { IsDestroyed: false } p && p.GetComponent<RaceRecovery>() is { } recovery)
            {
                // The highest count seen is kept, so a later player object that starts again from
                // zero cannot hide a fall.
                maxRecoveries = Math.Max(maxRecoveries, recovery.Recoveries);
            }
            if (GameController.ins is { inGame: true, joystick.Override: { } o })
            {
                // A set keeps each distinct direction once, however long it was held.
                steered.Add(o);
            }
            return control.ExitRequested;
        }, 60 * 60 * 3);

        Assert.True(ended, "the series did not end");
        Assert.True(series.Failure is null, series.Failure);
        Assert.StartsWith("race 1: level 1 won in ", Assert.Single(series.Lines));
        Assert.Equal(1, Prefs.Of(game.Engine).LEVEL);
        Assert.Equal(0, maxRecoveries);
        // Once the rest position is dropped, straight forward (0, 1) must be the one direction
        // left; any sideways correction would add a second.
        Assert.Equal([System.Numerics.Vector2.UnitY], steered.Where(v => v != System.Numerics.Vector2.Zero));
    }

    [Fact]
    public void Back_to_back_races_win_every_shipped_level_in_turn()
    {
        // A series carries the bot from one level to the next: nothing it learnt about the
        // previous level may leak into the next one. Opponents may win a close race; the bot then
        // goes home from the lose panel and races the same level again, as a player would.
        var count = LevelLoader.LoadAll(ContentPaths.Find()).Count;
        using var game = TestGame.Start();
        // Twice as many races as levels leaves room for each level to be lost once.
        var series = RaceSeries.Attach(game.Engine, races: count * 2, output: null, raceLimitSeconds: 400f);

        // Waits for the stored level and the result line together, so the checks below never meet
        // one without the other. The count test keeps the last-line lookup off an empty list.
        var ended = game.Game.RunUntil(() => game.Prefs.LEVEL == count && series.Lines.Count > 0 && series.Lines[^1].Contains($"level {count} won", StringComparison.Ordinal), 60 * 60 * 60);

        Assert.True(ended, $"the series did not win every level: {string.Join(" / ", series.Lines)}");
        Assert.True(series.Failure is null, series.Failure);
        // Replays the lines in order. A win moves the expected level on and a loss keeps it: level
        // 1 won, level 2 lost, level 2 won leaves level at 3 and losses at 1.
        var level = 1;
        var losses = 0;
        for (var i = 0; i < series.Lines.Count; i++)
        {
            var line = series.Lines[i];
            var won = line.StartsWith($"race {i + 1}: level {level} won in ", StringComparison.Ordinal);
            Assert.True(won || line.StartsWith($"race {i + 1}: level {level} lost in ", StringComparison.Ordinal), $"line {i + 1} is \"{line}\"; expected level {level}");
            if (won)
            {
                level++;
            }
            else
            {
                losses++;
            }
        }
        Assert.Equal(count + 1, level);
        // Integer division: 13 levels allow 6 losses.
        Assert.True(losses <= count / 2, $"the bot lost {losses} of {series.Lines.Count} races: {string.Join(" / ", series.Lines)}");
        Assert.Equal(count, game.Prefs.LEVEL);
    }
}
