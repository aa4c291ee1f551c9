/*
 * Turns the JSON level files of a content folder into checked LevelFile records, in a fixed order.
 * LoadAll lists the files and passes each to Load, which reads the text and hands it to Parse;
 * Parse deserialises it, and Validate must accept the result before a caller sees it. Validate
 * checks counts, then planes, gaps, spawn, finish, opponents and props, since later checks index
 * arrays that earlier ones have proved sound. ValidatePlayable comes last and judges totals for
 * the whole level, using CourseLength and RideTime. The loader holds no state between calls, and
 * the first failure ends loading with an exception.
 */
using System.Globalization;

namespace Snowpack;

/// <summary>One level file, loaded and checked.</summary>
public sealed record LevelFile(string FileName, string DisplayPath, LevelData Data);

/// <summary>
/// Loads content/levels/*.json in file-name order (so "01-first-steps.json" is level 1) and
/// checks every entry the builders and the race rely on. Bad content stops start-up with one
/// <see cref="ContentException"/>; nothing is left to fail mid-race.
/// </summary>
public static partial class LevelLoader
{
    public const string LevelsFolder = "levels";

    /// <summary>
    /// These lists are both the test and the hint: Validate looks a value up here and prints the
    /// same list when it is absent. The match is exact and case-sensitive, so "Ice" is refused
    /// where "ice" passes.
    /// </summary>
    public static readonly IReadOnlyList<string> GapKinds = ["road", "ice", "sling", "railway", "bridge"];
    public static readonly IReadOnlyList<string> Surfaces = ["snow", "ice"];
    public static readonly IReadOnlyList<string> OpponentTypes = ["easy", "normal", "hard"];
    public static readonly IReadOnlyList<string> PropKinds = ["boostBox", "boostBoxReward", "pig", "fly", "ski", "skatingFalse", "scroll"];

    /// <summary>Every level under <paramref name="contentDir"/>/levels, in level order.</summary>
    public static IReadOnlyList<LevelFile> LoadAll(string contentDir)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        var dir = Path.Combine(contentDir, LevelsFolder);
        // Messages show this short path with forward slashes, whatever folder contentDir really
        // names; only the missing-folder message adds the real one.
        var shown = "content/" + LevelsFolder;
        if (!Directory.Exists(dir))
        {
            throw new ContentException(shown, "(folder)", $"not found at {dir}; the game needs at least one level file there, such as 01-first-steps.json");
        }
        // GetFiles promises no order, so the sort is what fixes the level numbers. Ordinal order
        // compares character by character, the same under every culture: "10-x.json" comes before
        // "2-x.json", so numbers need leading zeros.
        var files = Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            throw new ContentException(shown, "(folder)", "holds no *.json level files; add at least one, such as 01-first-steps.json");
        }
        var levels = new List<LevelFile>(files.Length);
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            levels.Add(new LevelFile(name, shown + "/" + name, Load(path, shown + "/" + name)));
        }
        return levels;
    }

    /// <summary>
    /// Takes two paths: the first opens the file, the second only names it in messages.
    /// </summary>
    public static LevelData Load(string path, string displayPath)
    {
        return Parse(ContentJson.ReadFile(path, displayPath), displayPath);
    }

    /// <summary>Reads and checks one level; <paramref name="file"/> names it in messages.</summary>
    public static LevelData Parse(string json, string file)
    {
        ArgumentNullException.ThrowIfNull(json);
        var data = ContentJson.Read<LevelData>(json, file);
        // Checking here, before the return, means data from Load or LoadAll has passed as well,
        // since both come through Parse.
        Validate(data, file);
        return data;
    }

    /// <summary>Throws a <see cref="ContentException"/> at the first entry the game cannot use.</summary>
    public static void Validate(LevelData data, string file)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Throws on every call, so the code after a failed test can rely on the tested condition
        // without an else or a return.
        void Fail(string entry, string problem) => throw new ContentException(file, entry, problem);

        // Must come first: the spawn and finish checks read planes[0] and planes[Length - 1],
        // which an empty array does not have.
        if (data.planes.Length == 0)
        {
            Fail("planes", "the level has no planes; list at least one, for example [{ \"width\": 16, \"length\": 20 }]");
        }
        LevelRanges.Check(LevelRanges.Planes, data.planes.Length, file, "planes");
        LevelRanges.Check(LevelRanges.Opponents, data.opponents.Length, file, "opponents");
        LevelRanges.Check(LevelRanges.Props, data.props.Length, file, "props");
        for (var i = 0; i < data.planes.Length; i++)
        {
            var p = data.planes[i];
            var at = $"planes[{i}]";
            LevelRanges.Check(LevelRanges.PlaneWidth, p.width, file, at + ".width");
            LevelRanges.Check(LevelRanges.PlaneLength, p.length, file, at + ".length");
            LevelRanges.Check(LevelRanges.PlaneHeight, p.height, file, at + ".height");
            if (!Surfaces.Contains(p.surface))
            {
                Fail(at + ".surface", $"\"{p.surface}\" is not a surface; use one of {Quoted(Surfaces)}");
            }
        }

        // One lane for the player and one for each opponent, so 3 opponents need 4 lanes. Each
        // plane must hold them all side by side, and a width exactly equal to the need passes.
        var lanes = 1 + data.opponents.Length;
        var needed = lanes * LevelBuilder.LaneSpacing;
        for (var i = 0; i < data.planes.Length; i++)
        {
            if (data.planes[i].width < needed)
            {
                Fail($"planes[{i}].width", $"{N(data.planes[i].width)} cannot hold {lanes} lanes (the player and {data.opponents.Length} opponents); make it at least {N(needed)} wide or list fewer opponents");
            }
        }

        // With exactly one gap fewer than planes, planes[i + 1] exists for every gap index i used
        // below. Three planes need two gaps, and a single plane needs none.
        if (data.gaps.Length != data.planes.Length - 1)
        {
            Fail("gaps", $"{data.gaps.Length} gaps for {data.planes.Length} planes; a level with {data.planes.Length} planes needs exactly {data.planes.Length - 1}, one between each pair of planes");
        }
        for (var i = 0; i < data.gaps.Length; i++)
        {
            var g = data.gaps[i];
            var at = $"gaps[{i}]";
            if (!GapKinds.Contains(g.kind))
            {
                Fail(at + ".kind", $"\"{g.kind}\" is not a kind of gap; use one of {Quoted(GapKinds)}");
            }
            // Written as a negated test so that NaN fails too, along with zero and negative
            // lengths.
            if (!(g.length > 0f))
            {
                Fail(at + ".length", $"{N(g.length)} is not a distance; the gap between two planes must be longer than 0");
            }
            // The allowed range depends on the kind, so the kind has to be checked before this.
            LevelRanges.Check(LevelRanges.GapLength(g.kind), g.length, file, at + ".length");
            // Both ends are allowed: 0, the default, gives no initial road, and the full gap
            // length is the most.
            if (g.startLength < 0f || g.startLength > g.length)
            {
                Fail(at + ".startLength", $"{N(g.startLength)} is outside the gap; the initial road must be from 0 to the gap's length ({N(g.length)})");
            }
            // The far plane must be strictly higher; level planes fail as well as a drop. Only
            // then is the size of the rise checked, and it is reported against the far plane's
            // height.
            if (g.kind == "sling" && !(data.planes[i + 1].height > data.planes[i].height))
            {
                Fail(at + ".kind", $"a sling lifts racers, but planes[{i + 1}].height ({N(data.planes[i + 1].height)}) is not above planes[{i}].height ({N(data.planes[i].height)}); raise the far plane or use another kind");
            }
            if (g.kind == "sling")
            {
                LevelRanges.Check(LevelRanges.SlingRise, data.planes[i + 1].height - data.planes[i].height, file, $"planes[{i + 1}].height");
            }
            // Called last for each gap, when its kind, length and initial road have already
            // passed.
            ValidateRideGap(data, i, file);
        }

        var first = data.planes[0];
        // The player starts in front of its own lane; x only shifts it within the lane's opening.
        if (MathF.Abs(data.spawn.x) > LevelBuilder.LaneWidth / 2f)
        {
            Fail("spawn.x", $"{N(data.spawn.x)} moves the player out of its own lane; use a shift from {N(-LevelBuilder.LaneWidth / 2f)} to {N(LevelBuilder.LaneWidth / 2f)}");
        }
        // Keeps the start at least 1 unit from both ends of plane 0: a plane 20 long allows 1 to
        // 19.
        if (data.spawn.z < 1f || data.spawn.z > first.length - 1f)
        {
            Fail("spawn.z", $"{N(data.spawn.z)} is off plane 0; use a distance from its near edge from 1 to {N(first.length - 1f)}");
        }

        var lastIndex = data.planes.Length - 1;
        var last = data.planes[lastIndex];
        // The gate must lie strictly inside the last plane, on neither edge.
        if (!(data.finish.z > 0f) || data.finish.z >= last.length)
        {
            Fail("finish.z", $"{N(data.finish.z)} is off the last plane (planes[{lastIndex}], {N(last.length)} long); put the gate between 0 and {N(last.length)} from its near edge");
        }
        LevelRanges.Check(LevelRanges.FinishRunOut, data.finish.runOut, file, "finish.runOut");
        // The slide starts at the gate, so gate distance and run-out share the plane's length.
        // With the gate at 10 on a plane 20 long, the run-out may be 0 to 10, and 10 ends exactly
        // on the far edge.
        if (data.finish.runOut < 0f || data.finish.z + data.finish.runOut > last.length)
        {
            Fail("finish.runOut", $"{N(data.finish.runOut)} ends the winner's slide off the last plane; use from 0 to {N(MathF.Max(0f, last.length - data.finish.z))}");
        }
        // Only on a one-plane course are the spawn and the gate measured from the same edge, so
        // only there can the two distances be compared directly.
        if (lastIndex == 0 && data.finish.z <= data.spawn.z)
        {
            Fail("finish.z", $"{N(data.finish.z)} puts the gate behind the spawn point (spawn.z {N(data.spawn.z)}); the gate must be ahead of it");
        }

        var ids = data.opponents.Select(o => o.id).ToArray();
        for (var i = 0; i < data.opponents.Length; i++)
        {
            var o = data.opponents[i];
            // IndexOf returns the first match, so a repeated id fails at its second entry: for ids
            // 1, 1 the entry at index 1 finds index 0. Being in range and unique forces the ids to
            // be exactly 1 to n, though they may be listed in any order, such as 2, 1.
            if (o.id < 1 || o.id > data.opponents.Length || Array.IndexOf(ids, o.id) != i)
            {
                Fail($"opponents[{i}].id", $"{o.id} breaks the numbering; {data.opponents.Length} opponents need the ids 1 to {data.opponents.Length}, each once (found {string.Join(", ", ids)})");
            }
            if (!OpponentTypes.Contains(o.type))
            {
                Fail($"opponents[{i}].type", $"\"{o.type}\" is not an opponent type; use one of {Quoted(OpponentTypes)}");
            }
            // The three tuning values are optional. A null skips its range check, and
            // OpponentData.Tune then keeps the kind's own value.
            if (o.speed is { } speed)
            {
                LevelRanges.Check(LevelRanges.OpponentSpeed, speed, file, $"opponents[{i}].speed");
            }
            if (o.randomSizeMin is { } least)
            {
                LevelRanges.Check(LevelRanges.OpponentBallSize, least, file, $"opponents[{i}].randomSizeMin");
            }
            if (o.randomSizeMax is { } most)
            {
                LevelRanges.Check(LevelRanges.OpponentBallSize, most, file, $"opponents[{i}].randomSizeMax");
            }
            // A bound left out counts as 1 for the least and 2 for the greatest, so a least of 3
            // with no greatest is refused. Equal bounds pass.
            if ((o.randomSizeMin ?? 1) > (o.randomSizeMax ?? 2))
            {
                Fail($"opponents[{i}].randomSizeMax", $"{o.randomSizeMax} is below randomSizeMin {o.randomSizeMin}; the wait is drawn from the least to the greatest");
            }
        }

        for (var i = 0; i < data.props.Length; i++)
        {
            var p = data.props[i];
            var at = $"props[{i}]";
            if (!PropKinds.Contains(p.kind))
            {
                Fail(at + ".kind", $"\"{p.kind}\" is not a kind of prop; use one of {Quoted(PropKinds)}");
            }
            // Has to come before planes[p.plane] is read below.
            if (p.plane < 0 || p.plane >= data.planes.Length)
            {
                Fail(at + ".plane", $"{p.plane} is not a plane of this level; use 0 to {data.planes.Length - 1}");
            }
            LevelRanges.Check(LevelRanges.PropSize, p.width, file, at + ".width");
            LevelRanges.Check(LevelRanges.PropSize, p.length, file, at + ".length");
            var plane = data.planes[p.plane];
            // x is the prop's centre measured from the middle of the plane, so half its width
            // counts on either side. A prop 2 wide on a plane 16 wide may have x from -7 to 7.
            if (MathF.Abs(p.x) + p.width / 2f > plane.width / 2f)
            {
                Fail(at + ".x", $"{N(p.x)} puts the prop (width {N(p.width)}) past the side of planes[{p.plane}]; keep |x| + width/2 within {N(plane.width / 2f)}");
            }
            // z is the prop's centre too, but measured from the near edge: a prop 2 long on a
            // plane 20 long fits from 1 to 19.
            if (p.z - p.length / 2f < 0f || p.z + p.length / 2f > plane.length)
            {
                Fail(at + ".z", $"{N(p.z)} puts the prop (length {N(p.length)}) off planes[{p.plane}]; keep it from {N(p.length / 2f)} to {N(plane.length - p.length / 2f)}");
            }
            ValidateContraptionProp(data, i, file);
        }

        LevelRanges.Check(LevelRanges.MaxSizeRoad, data.maxSizeRoad, file, "maxSizeRoad");
        // Runs after every single-entry check, because it adds up lengths and indexes planes that
        // must already be sound.
        ValidatePlayable(data, file);
    }

    /// <summary>The spawn-to-gate distance along the course, gaps included.</summary>
    public static float CourseLength(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // With one plane the spawn and gate share it, so their difference is the whole course; the
        // sum below would count that plane's length as well.
        if (data.planes.Length == 1)
        {
            return data.finish.z - data.spawn.z;
        }
        // Takes what is left of plane 0 after the spawn, plus the part of the last plane before
        // the gate. The loops then add the middle planes and every gap. Planes of 20, 20 and 20
        // with two gaps of 6, spawn 3 and gate 10 give 17 + 10 + 20 + 12 = 59.
        var length = data.planes[0].length - data.spawn.z + data.finish.z;
        for (var i = 1; i < data.planes.Length - 1; i++)
        {
            length += data.planes[i].length;
        }
        foreach (var g in data.gaps)
        {
            length += g.length;
        }
        return length;
    }

    /// <summary>Seconds the railway cars take over the whole course.</summary>
    public static float RideTime(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var seconds = 0f;
        foreach (var g in data.gaps)
        {
            // Uses the gap's straight length, not its waypoints: 12 units at speed 6 add 2
            // seconds. A speed of zero or less adds nothing, which avoids dividing by zero.
            if (g.kind == "railway" && g.speed > 0f)
            {
                seconds += g.length / g.speed;
            }
        }
        return seconds;
    }

    /// <summary>
    /// The combined limits: numbers each inside their own range can still make a level the bot
    /// cannot win (all riding, a crowd of pigs, a gate at the start). Each is stated in its message.
    /// </summary>
    private static void ValidatePlayable(LevelData data, string file)
    {
        LevelRanges.Check(LevelRanges.CourseLength, CourseLength(data), file, "finish.z");
        // On a single plane the course length just checked is already the spawn-to-gate distance,
        // so the gate's own distance is tested only on longer courses.
        if (data.planes.Length > 1)
        {
            LevelRanges.Check(LevelRanges.FinishDistance, data.finish.z, file, "finish.z");
        }
        LevelRanges.Check(LevelRanges.RideTime, RideTime(data), file, "gaps");
        // One counter per plane, filled in a single pass over the props. The total is checked for
        // the level first, then each plane's count and its density.
        var pigs = new int[data.planes.Length];
        var total = 0;
        foreach (var p in data.props)
        {
            if (p.kind == "pig" && p.plane >= 0 && p.plane < pigs.Length)
            {
                pigs[p.plane]++;
                total++;
            }
        }
        LevelRanges.Check(LevelRanges.PigsInLevel, total, file, "props");
        for (var i = 0; i < pigs.Length; i++)
        {
            LevelRanges.Check(LevelRanges.PigsPerPlane, pigs[i], file, $"planes[{i}] (pigs)");
            var area = data.planes[i].width * data.planes[i].length;
            // A plane whose area equals the room its pigs need still passes. The message rounds
            // the limit down, so an area with room for 6.4 pigs reports 6.
            if (pigs[i] * LevelRanges.PigRoom > area)
            {
                throw new ContentException(file, $"planes[{i}] (pigs)", $"{pigs[i]} pigs on a plane of {N(area)} square units leave no way round them; each pig needs {N(LevelRanges.PigRoom)} (pig density), so use at most {(int)(area / LevelRanges.PigRoom)} or a larger plane");
            }
        }
        var hard = data.opponents.Count(o => o.type == "hard");
        var course = CourseLength(data);
        // The cast drops the fraction, so a course shorter than one full share allows no hard
        // opponent and one of 2.9 shares allows two.
        var allowed = (int)(course / LevelRanges.CoursePerHardOpponent);
        if (hard > allowed)
        {
            throw new ContentException(file, "opponents", $"{hard} hard opponents on a course {N(course)} long (opponents for the course): the bot wins only with at most one hard opponent for every {N(LevelRanges.CoursePerHardOpponent)} units of course, so use at most {allowed} or make the course longer");
        }
    }

    /// <summary>
    /// Up to three decimals with a point under any culture, so messages show numbers as JSON writes
    /// them: 12.5 stays "12.5" and 8 has no decimals.
    /// </summary>
    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts each value in quotes as a designer would type it, for example "snow", "ice".
    /// </summary>
    private static string Quoted(IEnumerable<string> values) => string.Join(", ", values.Select(v => "\"" + v + "\""));
}
