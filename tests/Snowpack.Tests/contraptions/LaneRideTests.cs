/*
 * Races small one-gap courses, and one shipped level, to check who may use which lane's ride and
 * where a winner comes to rest. OneGap builds the course, RaceSeries starts and drives the race,
 * and RaceTally counts rides by kind for the player and the opponents. The tests wait for the race
 * to be running before they touch racers or rides, then read the state of the ride, the rival and
 * the tally. Lane 0 is the player's and lane 1 the first rival's.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Contraptions;

/// <summary>
/// Each lane's ride is its own racer's, and a race over a ride ends where it should: a rival
/// walking through the player's boarding zone neither boards nor uses up the player's ride, and
/// a rival that wins after any ride ends its slide at its own finish point.
/// </summary>
public sealed class LaneRideTests
{
    /// <summary>Two planes joined by one gap of <paramref name="kind"/>, with one easy rival.</summary>
    private static GameContent OneGap(string kind, int opponents = 1, string type = "easy")
    {
        // Only the sling needs a higher far plane; the other gaps join planes at height 0. A kind
        // without its own case, such as "road", becomes a plain gap of length 4.
        var data = new LevelData
        {
            name = kind,
            planes =
            [
                new PlaneData { width = 16f, length = 24f },
                new PlaneData { width = 16f, length = 22f, height = kind == "sling" ? 3f : 0f },
            ],
            gaps =
            [
                kind switch
                {
                    "railway" => new GapData { kind = kind, length = 10f, speed = 6f, path = [new PathPointData { z = 5f, y = -3f }] },
                    "bridge" => new GapData { kind = kind, length = 10f, path = [new PathPointData { z = 5f, y = 0.6f }] },
                    "sling" => new GapData { kind = kind, length = 5f },
                    _ => new GapData { kind = kind, length = 4f },
                },
            ],
            spawn = new SpawnData { z = 4f },
            finish = new FinishData { z = 12f, runOut = 4f },
            opponents = Enumerable.Range(1, opponents).Select(i => new OpponentData { id = i, type = type }).ToArray(),
        };
        var map = new Map(data.name, LevelBuilder.Build(new LevelFile(kind + ".json", kind + ".json", data)));
        return GameContent.Load(ContentPaths.Find()).WithMaps([map]);
    }

    /// <summary>
    /// Everything but sling and railway maps to Bridge, so call this only with one of the three
    /// ride kinds.
    /// </summary>
    private static RideKind KindOf(string kind) => kind switch
    {
        "sling" => RideKind.Sling,
        "railway" => RideKind.Railway,
        _ => RideKind.Bridge,
    };

    [Theory]
    [InlineData("sling")]
    [InlineData("railway")]
    [InlineData("bridge")]
    public void A_rival_walking_through_the_players_boarding_zone_leaves_the_ride_to_the_player_who_rides_it_and_wins(string kind)
    {
        using var game = TestGame.Start(content: OneGap(kind));
        RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: 200f);
        var tally = RaceTally.Of(game.Engine)!;
        Assert.True(game.Game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the race did not start");
        var level = LevelManager.instance!;
        var player = PlayerControler.ins!;
        var rides = level.gameObject.GetComponentsInChildren<RideContraption>(includeInactive: true);
        var mine = Assert.Single(rides, r => r.lane == 0);
        var theirs = Assert.Single(rides, r => r.lane == 1);
        // Confirms that lane 0 really lies on the player's line, to three decimals, before the
        // rival is sent into it.
        Assert.Equal(level.transform.position.X + level.playerLaneX, mine.transform.position.X, 3);

        // The rival walks into the player's zone first, straight through it.
        var rival = level.enemys[0];
        var holder = rival.GetComponent<HolderControler>()!;
        var zone = mine.transform.position;
        // Starts the rival 2.5 short of the zone's middle; its target lies 1 beyond, on the same
        // x, so the straight walk has to cross the zone.
        var at = new Vector3(zone.X, 0f, zone.Z - 2.5f);
        rival.transform.position = at;
        rival.transform.rotation = Quaternion.Identity;
        // The physics body is moved together with the transform, so the two agree on where the
        // rival stands.
        rival.rb!.MovePosition(at);
        // Puts the rival by hand into the state of walking to a ride, so the test does not wait
        // for it to gather what it needs. The target is set last, in place of its own start point.
        holder.isConnecTarget = true;
        rival.StarTarget = rival.Point_StarTarget[0];
        rival.enemyState = EnemyState.MoveSlide;
        rival.target = new Vector3(zone.X, 0f, zone.Z + 1f);
        // SentBack rising is the sign that the zone noticed the rival and turned it away; without
        // this wait the checks below could pass before the rival arrived.
        Assert.True(game.Game.RunUntil(() => mine.SentBack > 0, 60 * 3), "the rival never reached the player's zone");

        // Being turned away must leave no trace: the ride is unspent, no opponent ride is counted,
        // and the rival is looking for a start again, still a child of the level rather than of
        // the ride.
        Assert.False(mine.IsSpent);
        Assert.Equal(0, tally.OpponentRides(KindOf(kind)));
        Assert.Equal(EnemyState.Find_StartBridge, rival.enemyState);
        Assert.False(rival.isWin);
        Assert.Same(level.transform, rival.transform.parent);

        // The bot takes the player's own ride across and wins; the rival still has its own.
        Assert.True(game.Game.RunUntil(() => player.win || level.enemys.Any(e => e.win), 60 * 120), "nobody finished");
        Assert.True(player.win, "the player did not win");
        Assert.Equal(1, tally.PlayerRides(KindOf(kind)));
        // The rival's own ride must not turn its owner away, nor may the player have strayed into
        // it.
        Assert.Equal(0, theirs.SentBack);
    }

    [Theory]
    [InlineData("road")]
    [InlineData("sling")]
    [InlineData("railway")]
    [InlineData("bridge")]
    public void A_rival_that_wins_after_any_gap_ends_its_slide_at_its_own_finish_point(string kind)
    {
        // The player stands idle and two hard rivals race, so the winner is a rival that has
        // crossed the gap.
        using var game = TestGame.Start(content: OneGap(kind, opponents: 2, type: "hard"));
        RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: 200f, idle: true);
        Assert.True(game.Game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the race did not start");
        var level = LevelManager.instance!;

        Assert.True(game.Game.RunUntil(() => level.enemys.Any(e => e.win), 60 * 150), "no rival finished");
        var winner = Assert.Single(level.enemys, e => e.win);
        // Winning and coming to rest are separate moments: win is set first, and the win animation
        // flag marks the end of the slide, so positions are read only after it.
        Assert.True(game.Game.RunUntil(() => winner.anim.GetBool(PreConsts.ANIM_WIN), 60 * 4), "the winner's slide never ended");

        var end = winner.WinTarget!.position;
        // Z must match the finish point to one decimal, while height may differ by half a unit.
        Assert.Equal(end.Z, winner.transform.position.Z, 1);
        Assert.InRange(winner.transform.position.Y, end.Y - 0.5f, end.Y + 0.5f);
        // The slide moves only along the course: it ends wherever across the last plane the gate was crossed.
        var last = level.Plane[^1].GetComponent<MeshRenderer>()!.bounds;
        Assert.InRange(winner.transform.position.X, last.min.X, last.max.X);
    }

    [Theory]
    [InlineData(1, "idle")]
    [InlineData(12, "forward")]
    [Trait("Category", "Slow")]
    public void On_level_11_no_rival_takes_the_players_railway_car_and_the_race_ends(int seed, string mode)
    {
        using var dir = new ScratchDir();
        var store = new KeyValueStore(Path.Combine(dir.Path, KeyValueStore.FileName), new Log());
        // Stored levels count from 0, so 10 is level 11.
        store.SetInt(PreConsts.LEVEL_L, 10);
        store.Flush();
        using var game = HeadlessGame.Start(dir.Path, seed: seed, adsMode: "nofill");
        var series = RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: 200f, forward: mode == "forward", idle: mode == "idle");
        var tally = RaceTally.Of(game.Engine)!;
        Assert.True(game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the race did not start");
        var level = LevelManager.instance!;
        var player = PlayerControler.ins!;
        var recovery = player.GetComponent<RaceRecovery>()!;
        // Single also fails when lane 0 has no railway or more than one, so the checks below are
        // about one known car.
        var car = Assert.Single(level.gameObject.GetComponentsInChildren<Railway>(includeInactive: true), r => r.lane == 0);
        var most = 0;

        var ended = game.RunUntil(() =>
        {
            // Sampled each frame to keep the peak, since the count at the end of the race need not
            // be the highest.
            most = Math.Max(most, recovery.SpotCount);
            return player.win || level.enemys.Any(e => e.win);
        }, 60 * 200);

        Assert.True(ended, "the race never ended");
        Assert.InRange(most, 0, 10);
        // An idle player never boards, so a spent car could only mean that a rival took it. Held
        // forward, the player must have ridden a railway exactly once.
        if (mode == "idle")
        {
            Assert.Contains(level.enemys, e => e.win);
            Assert.False(car.IsSpent, "a rival took the player's car");
        }
        else
        {
            Assert.Equal(1, tally.PlayerRides(RideKind.Railway));
        }
        // Catches a problem the series noticed itself, even when the race ended and the checks
        // above passed.
        Assert.Null(series.Failure);
    }
}
