using System.Globalization;

namespace Snowpack;

/// <summary>
/// The sane range of every number a level file holds, in one table. The loader refuses a level
/// with a number outside its range and says the range; within them every level is one the bot
/// wins inside a race's time limit (the level range tests build the corners of this table and
/// race them). A new field of the level format gets its row here and one <see cref="Check"/> call
/// where the loader reads it.
/// </summary>
public static class LevelRanges
{
    /// <summary>One number's range, inclusive at both ends, and why it stops there.</summary>
    public sealed record Range(string Entry, float Min, float Max, string Why);

    public static readonly Range Planes = new("planes (count)", 1, 8,
        "a longer course does not fit a race's time");

    public static readonly Range PlaneWidth = new("planes[].width", LevelBuilder.MinPlaneSize, 100,
        "racers roam a plane 3 units clear of its edges, and a wider one only adds walking");

    public static readonly Range PlaneLength = new("planes[].length", LevelBuilder.MinPlaneSize, 100,
        "a longer plane only adds walking, and eight of them must fit a race's time");

    public static readonly Range PlaneHeight = new("planes[].height", -50, 50,
        "the cameras and the water are set for courses within this band");

    /// <summary>Road and ice gaps: what one ball, grown as big as a ball gets, pays for.</summary>
    public static readonly Range RoadLength = new("gaps[].length (road, ice)", 0.5f, 10,
        "one ball grown to its largest pays for about 10 units of road, and a shorter gap leaves no room for the road's zones");

    public static readonly Range SlingLength = new("gaps[].length (sling)", 5, 30,
        "the sling's ride needs 5 units to take off and land");

    /// <summary>How far a sling lifts racers: the far plane's height above the near one.</summary>
    public static readonly Range SlingRise = new("gaps[].kind sling: planes[i+1].height - planes[i].height", 0.25f, 4.5f,
        "a sling lifts racers at most 4.5 units");

    public static readonly Range RideLength = new("gaps[].length (railway, bridge)", 3, 60,
        "a car or a bridge needs 3 units between its boarding and its arrival, and a longer ride does not fit a race's time");

    public static readonly Range FinishRunOut = new("finish.runOut", 0, 20,
        "the winner's slide past the gate");

    public static readonly Range Opponents = new("opponents (count)", 0, 8,
        "the race is built for up to eight computer racers");

    public static readonly Range OpponentSpeed = new("opponents[].speed", 1, 5,
        "a rival slower than 1 does not finish within a race's time, and one faster than 5 outruns the player (4) by more than a hard kind's lead");

    /// <summary>The ball size a rival waits for before its road; a ball grows to just above 2.</summary>
    public static readonly Range OpponentBallSize = new("opponents[].randomSizeMin and randomSizeMax", 1, 2,
        "a ball grows to just above 2, so a wait for more would never end");

    public static readonly Range Props = new("props (count)", 0, 64,
        "more props than this crowd the planes and the frame");

    public static readonly Range PropSize = new("props[].width and props[].length", 0.5f, 100,
        "a prop must be big enough to be met");

    public static readonly Range MaxSizeRoad = new("maxSizeRoad", 0, 100,
        "it is not read by the game");

    // ---- combined limits: what makes a level playable beyond each number's own range ----------

    /// <summary>The railway cars' ride time over the whole course: each gap's length over its car's speed.</summary>
    public static readonly Range RideTime = new("ride time (railway lengths / speeds, summed)", 0, 30,
        "every racer waits out the same slow cars, so a course that is mostly riding leaves the bot nothing to win by");

    /// <summary>The course from the spawn point to the gate: what is left of plane 0, the planes between, the gaps and the last plane up to the gate.</summary>
    public static readonly Range CourseLength = new("course length (spawn to gate)", 20, 1000,
        "a shorter race is over before a ball grows, a longer one does not fit a race's time");

    /// <summary>How far the gate stands from the last plane's near edge: racers land from the last gap bunched together.</summary>
    public static readonly Range FinishDistance = new("finish.z (gate from the last plane's near edge)", 4, 100,
        "racers arrive on the last plane bunched together and need room to sort out");

    public static readonly Range PigsPerPlane = new("pigs on one plane", 0, 3,
        "more pigs than this on one plane knock racers over faster than they get up");

    /// <summary>Square units of plane each pig needs, so the racers can get round it.</summary>
    public const float PigRoom = 300f;

    public static readonly Range PigsInLevel = new("pigs (count)", 0, 12,
        "a course crowded with pigs may never be finished within a race's time");

    /// <summary>Hard opponents a course of a given length may have: one for every this many units of it.</summary>
    public const float CoursePerHardOpponent = 20f;

    /// <summary>Every range, for the documentation and the tests.</summary>
    public static readonly IReadOnlyList<Range> All =
    [
        Planes, PlaneWidth, PlaneLength, PlaneHeight, RoadLength, SlingLength, SlingRise, RideLength,
        FinishRunOut, Opponents, OpponentSpeed, OpponentBallSize, Props, PropSize, MaxSizeRoad,
        RideTime, CourseLength, FinishDistance, PigsPerPlane, PigsInLevel,
    ];

    /// <summary>The range of a gap's length for its kind.</summary>
    public static Range GapLength(string kind) => kind switch
    {
        "sling" => SlingLength,
        "railway" or "bridge" => RideLength,
        _ => RoadLength,
    };

    /// <summary>Throws a <see cref="ContentException"/> for <paramref name="entry"/> when <paramref name="value"/> is outside <paramref name="range"/> (or not a number).</summary>
    public static void Check(Range range, float value, string file, string entry)
    {
        ArgumentNullException.ThrowIfNull(range);
        if (!(value >= range.Min && value <= range.Max))
        {
            throw new ContentException(file, entry, $"{N(value)} is outside the range of {range.Entry}: use {N(range.Min)} to {N(range.Max)} ({range.Why})");
        }
    }

    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
