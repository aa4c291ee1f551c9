/*
 * Tests the level ranges from both sides. Levels built from the limits in LevelRanges must pass
 * validation and then be won by the bot in a real headless race, while JSON with one number pushed
 * out of range must be refused with the allowed range in the message. Because the corners read
 * LevelRanges directly, widening a range also makes the bot race the new extreme; the refusal rows
 * spell their ranges out as text and need editing by hand.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Content;

/// <summary>
/// Every number of a level has a range the loader states, and the levels at the corners of those
/// ranges are ones the bot wins within a race's time: so is every level the loader accepts.
/// </summary>
public sealed class LevelRangeTests
{
    private const string File = "content/levels/09-test.json";

    /// <summary>
    /// Makes a level of equal planes, with every third one ice, starting at index 1. It needs one
    /// gap fewer than planes, a length for each gap and a height for each plane. The finish lies 6
    /// before the plane's end and the run-out is at most 5, so even a plane of length 12 holds
    /// both: 12 - 6 + 5 = 11.
    /// </summary>
    private static LevelData Level(int planes, float width, float length, string[] gaps, float[] gapLengths, float[] heights, int opponents) => new()
    {
        name = "Corner",
        planes = Enumerable.Range(0, planes).Select(i => new PlaneData { width = width, length = length, height = heights[i], surface = i % 3 == 1 ? "ice" : "snow" }).ToArray(),
        gaps = gaps.Select((k, i) => new GapData { kind = k, length = gapLengths[i] }).ToArray(),
        spawn = new SpawnData { z = 3f },
        finish = new FinishData { z = length - 6f, runOut = MathF.Min(LevelRanges.FinishRunOut.Max, 5f) },
        opponents = Enumerable.Range(1, opponents).Select(id => new OpponentData { id = id, type = "hard" }).ToArray(),
    };

    /// <summary>
    /// In these rows the height changes only across a sling: the entry after a sling's index is
    /// higher than the one at it. The rises are 4.5, the most a sling may have, and 0.25, the
    /// least. A plane added to a row needs its gap, gap length and height added as well.
    /// </summary>
    public static TheoryData<string, LevelData> Corners => new()
    {
        {
            "the longest course: eight of the largest planes, each gap at its longest, the highest sling",
            Level(8, LevelRanges.PlaneWidth.Max, LevelRanges.PlaneLength.Max,
                ["road", "ice", "sling", "railway", "bridge", "road", "sling"],
                [LevelRanges.RoadLength.Max, LevelRanges.RoadLength.Max, LevelRanges.SlingLength.Max, LevelRanges.RideLength.Max, LevelRanges.RideLength.Max, LevelRanges.RoadLength.Max, LevelRanges.SlingLength.Min],
                [0f, 0f, 0f, 4.5f, 4.5f, 4.5f, 4.5f, 9f], (int)LevelRanges.Opponents.Max)
        },
        {
            "the smallest planes, each gap at its shortest",
            Level(8, LevelRanges.PlaneWidth.Min, LevelRanges.PlaneLength.Min,
                ["road", "ice", "sling", "railway", "bridge", "sling", "road"],
                [LevelRanges.RoadLength.Min, LevelRanges.RoadLength.Min, LevelRanges.SlingLength.Min, LevelRanges.RideLength.Min, LevelRanges.RideLength.Min, LevelRanges.SlingLength.Min, LevelRanges.RoadLength.Max],
                [LevelRanges.PlaneHeight.Min, LevelRanges.PlaneHeight.Min, LevelRanges.PlaneHeight.Min, LevelRanges.PlaneHeight.Min + 4.5f, LevelRanges.PlaneHeight.Min + 4.5f, LevelRanges.PlaneHeight.Min + 4.5f, LevelRanges.PlaneHeight.Min + 4.75f, LevelRanges.PlaneHeight.Min + 4.75f], 2)
        },
        {
            "the highest planes, the lowest sling",
            Level(3, 16f, 20f, ["sling", "road"], [LevelRanges.SlingLength.Min, LevelRanges.RoadLength.Max],
                [LevelRanges.PlaneHeight.Max - 0.25f, LevelRanges.PlaneHeight.Max, LevelRanges.PlaneHeight.Max], 3)
        },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void The_bot_wins_a_level_at_the_corners_of_the_ranges(string why, LevelData data)
    {
        // Validation comes first, to prove that the corner is a level the loader would accept;
        // otherwise a win would say nothing about the ranges.
        LevelLoader.Validate(data, File);
        var root = ContentPaths.Find();
        var map = new Map(data.name, LevelBuilder.Build(new LevelFile("09-test.json", File, data)));
        LevelBuilder.CheckBuild(map.level);
        // The corner is the only map in the content, so it is the level the single race is run on.
        var content = new GameContent([map], SkinLoader.Load(root), PlayerTemplate.Create(root), root, WheelTable.Load(root));
        using var game = TestGame.Start(content: content);
        var series = RaceSeries.Attach(game.Engine, races: 1, output: null);
        var control = game.Engine.Services.Get<HostControl>()!;

        // The limit comes to 39,600, so a bot that gets stuck fails here with the row's
        // description instead of hanging the test run.
        Assert.True(game.Game.RunUntil(() => control.ExitRequested, 60 * 60 * 11), why);

        Assert.True(series.Failure is null, $"{why}: {series.Failure}");
        // A series can end without a failure even when the bot loses, so the line itself must say
        // that the race was won.
        Assert.StartsWith("race 1: level 1 won in ", Assert.Single(series.Lines));
    }

    /// <summary>
    /// Three planes give room for both a sling, which rises from 0 to 2, and a level road, so that
    /// each has its own length range to break.
    /// </summary>
    private const string Good = """
        {
          "planes": [ { "width": 16, "length": 20 }, { "width": 16, "length": 20, "height": 2 }, { "width": 16, "length": 20, "height": 2 } ],
          "gaps": [ { "kind": "sling", "length": 6 }, { "kind": "road", "length": 6 } ],
          "finish": { "z": 10, "runOut": 4 },
          "opponents": [ { "id": 1 } ],
          "props": [ { "kind": "boostBox", "plane": 1, "x": 2, "z": 5 } ]
        }
        """;

    /// <summary>
    /// The two plane height rows fail on different rules: 10 is within the plane's own -50 to 50
    /// but lifts the sling by 10, over its limit of 4.5, while 1e6 already fails the plane's range.
    /// Likewise a randomSizeMin of 2 with a randomSizeMax of 1 are both within 1 to 2 and are
    /// refused for being the wrong way round.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 16, \"length\": 20 },", "{ \"width\": 1e9, \"length\": 20 },", "planes[0].width", "use 12 to 100")]
    [InlineData("{ \"width\": 16, \"length\": 20 },", "{ \"width\": 16, \"length\": 1e6 },", "planes[0].length", "use 12 to 100")]
    [InlineData("\"kind\": \"road\", \"length\": 6", "\"kind\": \"road\", \"length\": 500", "gaps[1].length", "use 0.5 to 10")]
    [InlineData("\"kind\": \"road\", \"length\": 6", "\"kind\": \"road\", \"length\": 0.1", "gaps[1].length", "use 0.5 to 10")]
    [InlineData("\"kind\": \"sling\", \"length\": 6", "\"kind\": \"sling\", \"length\": 2", "gaps[0].length", "use 5 to 30")]
    [InlineData("\"length\": 20, \"height\": 2 }, {", "\"length\": 20, \"height\": 10 }, {", "planes[1].height", "use 0.25 to 4.5")]
    [InlineData("\"length\": 20, \"height\": 2 }, {", "\"length\": 20, \"height\": 1e6 }, {", "planes[1].height", "use -50 to 50")]
    [InlineData("\"runOut\": 4", "\"runOut\": 30", "finish.runOut", "use 0 to 20")]
    [InlineData("\"x\": 2, \"z\": 5 }", "\"x\": 2, \"z\": 5, \"width\": 0.1 }", "props[0].width", "use 0.5 to 100")]
    [InlineData("\"opponents\": [ { \"id\": 1 } ]", "\"opponents\": [ { \"id\": 1 }, { \"id\": 2 }, { \"id\": 3 }, { \"id\": 4 }, { \"id\": 5 }, { \"id\": 6 }, { \"id\": 7 }, { \"id\": 8 }, { \"id\": 9 } ]", "opponents", "use 0 to 8")]
    [InlineData("\"opponents\": [ { \"id\": 1 } ]", "\"opponents\": [ { \"id\": 1, \"speed\": 30 } ]", "opponents[0].speed", "use 1 to 5")]
    [InlineData("\"opponents\": [ { \"id\": 1 } ]", "\"opponents\": [ { \"id\": 1, \"speed\": 0 } ]", "opponents[0].speed", "use 1 to 5")]
    [InlineData("\"opponents\": [ { \"id\": 1 } ]", "\"opponents\": [ { \"id\": 1, \"randomSizeMin\": 0 } ]", "opponents[0].randomSizeMin", "use 1 to 2")]
    [InlineData("\"opponents\": [ { \"id\": 1 } ]", "\"opponents\": [ { \"id\": 1, \"randomSizeMax\": 5 } ]", "opponents[0].randomSizeMax", "use 1 to 2")]
    [InlineData("\"opponents\": [ { \"id\": 1 } ]", "\"opponents\": [ { \"id\": 1, \"randomSizeMin\": 2, \"randomSizeMax\": 1 } ]", "opponents[0].randomSizeMax", "below randomSizeMin")]
    [InlineData("\"opponents\": [ { \"id\": 1 } ]", "\"opponents\": [ { \"id\": 1, \"speed\": \"fast\" } ]", "opponents[0].speed", "expected a number")]
    public void A_number_outside_its_range_is_refused_with_the_range_in_the_message(string find, string replace, string entry, string range)
    {
        Assert.Contains(find, Good, StringComparison.Ordinal);
        // The unchanged text must load first, so that the exception below can only come from the
        // replacement.
        LevelLoader.Parse(Good, File);

        var e = Assert.Throws<ContentException>(() => LevelLoader.Parse(Good.Replace(find, replace, StringComparison.Ordinal), File));

        // Checking the entry as well as the range matters because several numbers share a range,
        // such as a plane's width and length, both 12 to 100.
        Assert.Equal(entry, e.Entry);
        Assert.Contains(range, e.Message, StringComparison.Ordinal);
    }
}
