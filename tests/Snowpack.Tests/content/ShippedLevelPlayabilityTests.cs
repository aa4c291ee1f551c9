/*
 * Plays whole races on each shipped level in the headless game and judges them by who won, how
 * long it took and how often racers were put back or knocked over. Race does the work: it stores
 * the level number, starts the game, adds a bot in one of three modes and watches until somebody
 * wins or time runs out. The three theories run it over several seeds, since a single race may
 * turn on luck, and set their bounds on the collected outcomes.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Content;

/// <summary>
/// Every shipped level can be played by a newcomer and every race ends: held straight ahead the
/// player gets through (and wins the first levels), standing idle a rival wins in good time,
/// the bot wins, and nobody is put back on one spot again and again. Races run whole in the
/// game's frame loop, over a few seeds.
/// </summary>
[Trait("Category", "Slow")]
public sealed class ShippedLevelPlayabilityTests
{
    /// <summary>
    /// The bounds below are worked out from this number, so changing it also moves the required
    /// wins and the median.
    /// </summary>
    private const int Seeds = 4;

    /// <summary>
    /// Seconds is game time from the start of play, and MostOnOneSpot is the longest run of
    /// put-backs in a row near each other. Both win flags are false when time ran out.
    /// </summary>
    private readonly record struct Outcome(bool PlayerWon, bool RivalWon, double Seconds, int Recoveries, int MostOnOneSpot, int PigKnockOvers);

    /// <summary>
    /// Mode "forward" or "idle" sets the matching switch on the bot; another text, such as "bot",
    /// leaves it to play by itself.
    /// </summary>
    private static Outcome Race(int storedLevel, int seed, string mode, double limitSeconds = 300)
    {
        using var dir = new ScratchDir();
        var store = new KeyValueStore(Path.Combine(dir.Path, KeyValueStore.FileName), new Log());
        // The level must be stored and flushed before the game starts, because the game opens the
        // same folder.
        store.SetInt(PreConsts.LEVEL_L, storedLevel);
        store.Flush();
        using var game = HeadlessGame.Start(dir.Path, seed: seed, adsMode: "nofill");
        var tally = RaceTally.Install(game.Engine);
        var bot = game.Engine.CreateObject("Bot");
        // The bot is added before the game scene is up and has to outlive the scene change.
        bot.PersistAcrossScenes = true;
        var driver = bot.AddComponent<AutoplayBot>();
        driver.forwardOnly = mode == "forward";
        driver.idle = mode == "idle";
        // Play can start only once the game scene, its level and the home pane are there; this
        // waits up to 30 seconds at 60 frames a second.
        Assert.True(game.RunUntil(() => game.Engine.ActiveScene == GameScenes.Game && GameController.ins is { levelManager: not null } && MangaControler.ins is { PaneHome.activeInHierarchy: true }, 60 * 30));
        game.Frames(2);
        GameController.ins!.PlayGame();
        var start = game.Engine.Time.timeAsDouble;
        var level = LevelManager.instance!;
        var player = PlayerControler.ins!;
        var recovery = player.GetComponent<RaceRecovery>()!;
        var most = 0;
        var spot = Vector3.Zero;
        var onSpot = 0;
        var seen = 0;
        game.RunUntil(() =>
        {
            if (recovery.Recoveries > seen)
            {
                seen = recovery.Recoveries;
                // Compares with the put-back just before, not with the first of the run. Put-backs
                // at A, A, B, A count 1, 2, 1, 1, so the most is 2.
                onSpot = onSpot > 0 && Vector3.Distance(spot, recovery.LastRespawn) < RaceRecovery.SpotRadius ? onSpot + 1 : 1;
                spot = recovery.LastRespawn;
                most = Math.Max(most, onSpot);
            }
            return player.win || level.enemys.Any(e => e.win);
        }, (int)(60 * limitSeconds));
        return new Outcome(player.win, level.enemys.Any(e => e.win), game.Engine.Time.timeAsDouble - start, recovery.Recoveries, most, tally.PigKnockOvers);
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var count = LevelLoader.LoadAll(ContentPaths.Find()).Count;
        for (var i = 0; i < count; i++)
        {
            // The stored level number counts from 0, so these are the valid values for the shipped
            // levels.
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Held_forward_the_player_gets_through_with_few_put_backs_and_wins_the_first_three_levels(int storedLevel)
    {
        var races = Enumerable.Range(1, Seeds).Select(seed => Race(storedLevel, seed, "forward")).ToArray();
        Assert.All(races, r => Assert.True(r.PlayerWon || r.RivalWon, "a race never ended"));
        Assert.All(races, r => Assert.InRange(r.MostOnOneSpot, 0, 10));
        var recoveries = races.Select(r => r.Recoveries).Order().ToArray();
        // With four seeds this is the third smallest count, the upper median: 0, 1, 3, 9 passes,
        // while 0, 1, 4, 4 fails. One bad race is forgiven.
        Assert.True(recoveries[Seeds / 2] <= 3, $"put back {string.Join(", ", recoveries)} times");
        if (storedLevel < 3)
        {
            // Three wins out of four are needed, and only on stored levels 0, 1 and 2.
            Assert.True(races.Count(r => r.PlayerWon) >= Seeds - 1, $"won {races.Count(r => r.PlayerWon)} of {Seeds}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Standing_idle_a_rival_wins_within_two_minutes_and_no_pig_knocks_the_rivals_over_again_and_again(int storedLevel)
    {
        var races = Enumerable.Range(1, Seeds).Select(seed => Race(storedLevel, seed, "idle", limitSeconds: 120)).ToArray();
        Assert.All(races, r => Assert.True(r.RivalWon, $"no rival won within 120 s ({r.Seconds:F0} s)"));
        // Pig knock-overs are counted over the whole race, so the bound of 8 is per race, not per
        // rival.
        Assert.All(races, r => Assert.InRange(r.PigKnockOvers, 0, 8));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_most_races_and_is_never_put_back_on_one_spot_again_and_again(int storedLevel)
    {
        // Most is more than half: over twice the seeds, so one unlucky knock-over does not decide it.
        var races = Enumerable.Range(1, 2 * Seeds).Select(seed => Race(storedLevel, seed, "bot")).ToArray();
        // Needs at least five wins out of eight.
        Assert.True(races.Count(r => r.PlayerWon) > Seeds, $"won {races.Count(r => r.PlayerWon)} of {2 * Seeds}");
        Assert.All(races, r => Assert.InRange(r.MostOnOneSpot, 0, 10));
    }
}
