/*
 * Draws levels from seeded random numbers and races the bot on the ones the loader accepts, then
 * checks that hand-made levels beyond a combined limit are refused. Accepted repeats Draw on one
 * generator until a level comes back, and Race turns that level into a one-map game and reads the
 * outcome from the line RaceSeries reports. Because a level depends on its seed and on the order
 * of the random calls, adding, removing or moving a call in Draw changes the levels under test.
 * The limit tests need no race: they call the validator and look for the limit's name in its
 * message.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Content;

/// <summary>
/// Levels drawn at random inside every range and combined limit the loader states are levels the
/// bot wins: each of a few dozen seeded levels is raced on three seeds and won on most of them.
/// </summary>
public sealed class RandomLevelTests
{
    private const string File = "content/levels/99-random.json";

    /// <summary>A level drawn from <paramref name="random"/> with every number inside its range; null when the loader refuses the draw.</summary>
    internal static LevelData? Draw(Random random)
    {
        // Scales a draw from 0 up to 1 onto the range, so U(2, 6) with a draw of 0.25 gives 3.
        float U(float min, float max) => min + (float)random.NextDouble() * (max - min);
        // Random.Next leaves out its upper bound, so the + 1 lets the largest plane count come up;
        // the opponent count does the same.
        var planes = random.Next((int)LevelRanges.Planes.Min, (int)LevelRanges.Planes.Max + 1);
        var opponents = random.Next((int)LevelRanges.Opponents.Min, (int)LevelRanges.Opponents.Max + 1);
        // The player needs a lane as well as the opponents, so three opponents need four lane
        // spacings of width. A narrower plane than that is never drawn.
        var minWidth = MathF.Max(LevelRanges.PlaneWidth.Min, (1 + opponents) * LevelBuilder.LaneSpacing);
        var kinds = new[] { "road", "ice", "sling", "railway", "bridge" };
        // Gap i joins plane i to plane i + 1, hence one gap fewer than planes. With one plane the
        // array is empty, the loop is skipped and heights[0] stays 0.
        var gaps = new GapData[planes - 1];
        var heights = new float[planes];
        for (var i = 0; i < gaps.Length; i++)
        {
            var kind = kinds[random.Next(kinds.Length)];
            var range = LevelRanges.GapLength(kind);
            // Only a railway draws a speed; the other kinds take the default without using up a
            // random number.
            gaps[i] = new GapData { kind = kind, length = U(range.Min, range.Max), speed = kind == "railway" ? U(LevelLoader.MinCarSpeed, LevelLoader.MaxCarSpeed) : LevelBuilder.DefaultCarSpeed };
            // Each height builds on the plane before it, so the loop must run in order. A railway
            // or bridge moves up or down by at most 4 and is clamped, a sling adds its rise
            // unclamped, and ice keeps the height just as a road does.
            heights[i + 1] = kind switch
            {
                "sling" => heights[i] + U(LevelRanges.SlingRise.Min, LevelRanges.SlingRise.Max),
                "railway" or "bridge" => Math.Clamp(heights[i] + U(-4f, 4f), LevelRanges.PlaneHeight.Min, LevelRanges.PlaneHeight.Max),
                // A road joins planes of one height.
                _ => heights[i],
            };
        }
        // ToArray runs the draws here, once, plane by plane; left lazy, each later look at a plane
        // would draw new numbers. One plane in four is ice on average.
        var planeData = Enumerable.Range(0, planes).Select(i => new PlaneData
        {
            width = U(minWidth, LevelRanges.PlaneWidth.Max),
            length = U(LevelRanges.PlaneLength.Min, LevelRanges.PlaneLength.Max),
            height = heights[i],
            surface = random.Next(4) == 0 ? "ice" : "snow",
        }).ToArray();
        var props = new List<PropData>();
        // About one level in three draws its pig count from the whole range, up to Props.Max; the
        // rest get 0 to 3.
        var pigs = random.Next(0, 3) == 0 ? random.Next(0, (int)LevelRanges.Props.Max + 1) : random.Next(0, 4);
        for (var k = 0; k < pigs; k++)
        {
            var plane = random.Next(planes);
            var p = planeData[plane];
            var width = U(LevelLoader.MinPigAreaWidth, p.width);
            var length = U(LevelLoader.MinPigAreaLength, p.length);
            // Keeps the pig's area on its plane: x is an offset from the middle, z is measured
            // from the near edge. On a 16 x 20 plane a 10 x 10 area gets x from -3 to 3 and z from
            // 5 to 15.
            props.Add(new PropData { kind = "pig", plane = plane, width = width, length = length, x = U(-(p.width - width) / 2f, (p.width - width) / 2f), z = U(length / 2f, p.length - length / 2f), speed = U(LevelLoader.MinPigSpeed, LevelLoader.MaxPigSpeed) });
        }
        var last = planeData[^1];
        var spawnZ = U(1f, planeData[0].length - 1f);
        var finishZ = U(0.5f, last.length - 0.5f);
        // The run-out is capped by what is left of the last plane behind the gate: with the gate
        // at 15 on a plane of length 20 it is at most 5.
        var data = new LevelData
        {
            name = "Random",
            planes = planeData,
            gaps = gaps,
            spawn = new SpawnData { z = spawnZ },
            finish = new FinishData { z = finishZ, runOut = U(0f, MathF.Min(LevelRanges.FinishRunOut.Max, last.length - finishZ)) },
            opponents = Enumerable.Range(1, opponents).Select(id => new OpponentData { id = id, type = new[] { "easy", "normal", "hard" }[random.Next(3)] }).ToArray(),
            props = [.. props],
        };
        try
        {
            // Ranges alone do not make a level valid, so the draw passes the loader's checks first
            // and the check of the built level second.
            LevelLoader.Validate(data, File);
            LevelBuilder.CheckBuild(LevelBuilder.Build(new LevelFile("99-random.json", File, data)));
            return data;
        }
        catch (ContentException)
        {
            // Only a content refusal means "draw again"; another kind of exception passes through
            // and fails the test.
            return null;
        }
    }

    /// <summary>The first <paramref name="count"/> levels the loader accepts from a fixed seed.</summary>
    public static TheoryData<int> Levels()
    {
        // Hands out the indices 0 to 29, not the levels, so each level is its own test case and is
        // drawn inside the test by Accepted.
        var rows = new TheoryData<int>();
        for (var i = 0; i < 30; i++)
        {
            rows.Add(i);
        }
        return rows;
    }

    /// <summary>
    /// Gives the same level for the same index as long as Draw and the ranges stay as they are. It
    /// returns only on an accepted draw, so the limits must leave some levels acceptable.
    /// </summary>
    internal static LevelData Accepted(int index)
    {
#pragma warning disable RS0030 // A fixed seed gives the same levels on every run; no engine draws from it.
        var random = new Random(19_000 + index);
#pragma warning restore RS0030
        // A refused draw goes on with the same generator; seeding again here would repeat the
        // refused level forever.
        while (true)
        {
            if (Draw(random) is { } level)
            {
                return level;
            }
        }
    }

    /// <summary>
    /// Won is read from the start of the report line, so the wording RaceSeries uses for a win is
    /// part of this test's contract.
    /// </summary>
    internal static (bool Won, string Line) Race(LevelData data, int seed)
    {
        var root = ContentPaths.Find();
        var map = new Map(data.name, LevelBuilder.Build(new LevelFile("99-random.json", File, data)));
        var content = new GameContent([map], SkinLoader.Load(root), PlayerTemplate.Create(root), root, WheelTable.Load(root));
        using var game = TestGame.Start(content: content, seed: seed);
        var series = RaceSeries.Attach(game.Engine, races: 1, output: null);
        var control = game.Engine.Services.Get<HostControl>()!;
        // Allows 39,600 frames, eleven minutes at 60 frames a second. The result is not checked
        // here: a run that times out shows up in the line picked next.
        game.Game.RunUntil(() => control.ExitRequested, 60 * 60 * 11);
        // A failure comes before a race line, and with neither the warnings and errors of the log
        // are joined, so a failed test still says something useful.
        var line = series.Failure ?? series.Lines.FirstOrDefault() ?? ("no race line: " + string.Join(" | ", game.Engine.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
        return (line.StartsWith("race 1: level 1 won in ", StringComparison.Ordinal), line);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_random_level_the_loader_accepts_is_won_by_the_bot_on_most_seeds(int index)
    {
        var data = Accepted(index);
        var results = new[] { 1, 2, 3 }.Select(seed => Race(data, seed)).ToArray();

        // Two wins out of three are enough. The message carries the whole level as JSON, so a
        // losing level can be raced again without drawing it.
        Assert.True(results.Count(r => r.Won) >= 2, $"level {index}: {System.Text.Json.JsonSerializer.Serialize(data)}\n{string.Join("\n", results.Select(r => r.Line))}");
    }
}

/// <summary>Levels inside every single range that the bot could not win: each is refused, and the message names the combined limit.</summary>
public sealed class PlayabilityLimitTests
{
    private const string File = "content/levels/99-limit.json";

    /// <summary>
    /// Builds a uniform course with the spawn at 3. For one plane the gap function is never called,
    /// and null props become an empty list.
    /// </summary>
    private static LevelData Course(int planes, float width, float length, Func<int, GapData> gap, Func<int, float> height, int hard, IEnumerable<PropData>? props = null, float finishZ = 10f) => new()
    {
        planes = Enumerable.Range(0, planes).Select(i => new PlaneData { width = width, length = length, height = height(i) }).ToArray(),
        gaps = Enumerable.Range(0, planes - 1).Select(gap).ToArray(),
        spawn = new SpawnData { z = 3f },
        finish = new FinishData { z = finishZ, runOut = 0f },
        opponents = Enumerable.Range(1, hard).Select(id => new OpponentData { id = id, type = "hard" }).ToArray(),
        props = [.. props ?? []],
    };

    /// <summary>
    /// Each row holds a description for the failure message, the level, and the words the refusal
    /// must contain. In the first row seven gaps of 60 make 420 units ridden at speed 1; in the pig
    /// row k % 8 spreads 64 pigs as eight to a plane.
    /// </summary>
    public static TheoryData<string, LevelData, string> Unwinnable => new()
    {
        {
            "eight planes joined by seven railways of length 60 at speed 1, eight hard opponents",
            Course(8, 40f, 30f, _ => new GapData { kind = "railway", length = 60f, speed = 1f }, _ => 0f, 8), "ride time"
        },
        {
            "eight small planes of alternating heights joined by seven short slow railways",
            Course(8, 12f, 12f, _ => new GapData { kind = "railway", length = 6f, speed = 1f }, i => i % 2 * 4f, 2, finishZ: 6f), "ride time"
        },
        {
            "64 pigs across eight big planes",
            Course(8, 100f, 100f, _ => new GapData { kind = "road", length = 6f }, _ => 0f, 3,
                Enumerable.Range(0, 64).Select(k => new PropData { kind = "pig", plane = k % 8, width = 20f, length = 20f, z = 50f })), "pigs (count)"
        },
        {
            "four pigs crowding one plane",
            Course(2, 16f, 20f, _ => new GapData { kind = "road", length = 6f }, _ => 0f, 1,
                Enumerable.Range(0, 2).Select(k => new PropData { kind = "pig", plane = 1, width = 12f, length = 10f, z = 10f })), "pig density"
        },
        {
            "one 12 x 12 plane with the gate at 5.5",
            Course(1, 12f, 12f, _ => new GapData(), _ => 0f, 2, finishZ: 5.5f), "course length"
        },
        {
            "one plane with the gate just past the spawn point",
            Course(1, 16f, 20f, _ => new GapData(), _ => 0f, 1, finishZ: 3.01f), "course length"
        },
        {
            "the gate right at the landing of the last gap",
            Course(3, 16f, 20f, _ => new GapData { kind = "road", length = 6f }, _ => 0f, 1, finishZ: 1f), "gate from the last plane's near edge"
        },
        {
            "three hard opponents on a short course",
            Course(2, 16f, 12f, _ => new GapData { kind = "road", length = 4f }, _ => 0f, 3, finishZ: 8f), "opponents for the course"
        },
    };

    [Theory]
    [MemberData(nameof(Unwinnable))]
    public void A_level_inside_every_range_that_the_bot_could_not_win_is_refused_naming_the_limit(string why, LevelData data, string limit)
    {
        var e = Assert.Throws<ContentException>(() => LevelLoader.Validate(data, File));

        // The match is case-sensitive, so rewording a limit in the loader's message means changing
        // the rows above too.
        Assert.True(e.Message.Contains(limit, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    /// <summary>
    /// Guards the other side of the limits: tightening course length or ride time past a shipped
    /// level fails here. Both ends of a range count as inside.
    /// </summary>
    [Fact]
    public void Every_shipped_level_is_inside_the_combined_limits()
    {
        foreach (var level in LevelLoader.LoadAll(ContentPaths.Find()))
        {
            Assert.InRange(LevelLoader.CourseLength(level.Data), LevelRanges.CourseLength.Min, LevelRanges.CourseLength.Max);
            Assert.InRange(LevelLoader.RideTime(level.Data), LevelRanges.RideTime.Min, LevelRanges.RideTime.Max);
        }
    }
}
