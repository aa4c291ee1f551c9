

/*
 * Refuses level entries whose rides, pig areas or boost boxes break fixed limits, by throwing a
 * ContentException that names the file, the entry and the remedy. Each validator takes the whole
 * level and the index of one entry, and returns quietly when that entry passes. Nothing is stored
 * between calls. Ride checks also read the planes on both sides of the gap and the lane centres
 * from LevelBuilder, so gap i needs planes i and i + 1 to exist.
 */
namespace Snowpack;

/// <summary>The checks on the rides' and the pigs' entries of a level file.</summary>
public static partial class LevelLoader
{
    /// <summary>
    /// Applies to climbs as well as drops, since the absolute height difference is compared; slings
    /// are exempt.
    /// </summary>
    public const float MaxRideDrop = 10f;
    public const float MinCarSpeed = 1f;
    public const float MaxCarSpeed = 20f;
    public const float MinPigSpeed = 0.5f;
    public const float MaxPigSpeed = 8f;
    /// <summary>
    /// Counts only the waypoints between the two edges, not the ride's start and end.
    /// </summary>
    public const int MaxPathPoints = 12;

    /// <summary>Pigs walk to points at least 3 away along x and keep 2 from the area's edges, so an area narrower than this traps them.</summary>
    public const float MinPigAreaWidth = 12f;

    /// <summary>Destinations keep 2 from the near and far edges too.</summary>
    public const float MinPigAreaLength = 5f;

    public const float MinBoxSize = 1f;
    public const float MaxBoxSize = 6f;

    /// <summary>How far above the higher plane a ride may climb.</summary>
    public const float MaxRideClimb = 6f;

    /// <summary>How far below the lower plane a bridge may dip (the water lies 3 below it).</summary>
    public const float MaxBridgeDip = 2f;

    /// <summary>How far below the lower plane a railway's riders may dip (its valley's water lies 7 below).</summary>
    public const float MaxRailwayDip = 4.5f;

    internal static void ValidateRideGap(LevelData data, int i, string file)
    {
        // Throws, so the first broken rule ends validation and later checks can rely on the
        // earlier ones.
        void Fail(string entry, string problem) => throw new ContentException(file, entry, problem);
        var g = data.gaps[i];
        var at = $"gaps[{i}]";
        // Other gap kinds have no ride to check, but a path on one is refused rather than silently
        // ignored.
        if (g.kind is not ("sling" or "railway" or "bridge"))
        {
            if (g.Waypoints.Length > 0)
            {
                Fail(at + ".path", $"a '{g.kind}' gap has no ride to follow a path; remove the path or make the gap a \"railway\" or a \"bridge\"");
            }
            return;
        }
        var from = data.planes[i].height;
        var to = data.planes[i + 1].height;
        if (g.kind != "sling" && MathF.Abs(to - from) > MaxRideDrop)
        {
            Fail(at + ".kind", $"a {g.kind} joins planes at most {N(MaxRideDrop)} apart in height, but planes[{i}] and planes[{i + 1}] are {N(MathF.Abs(to - from))} apart; bring their heights closer");
        }
        if (g.kind == "sling" && g.Waypoints.Length > 0)
        {
            Fail(at + ".path", "a sling lifts straight up and follows no path; remove the path or use kind \"railway\" or \"bridge\"");
        }
        if (g.kind == "railway" && (g.speed < MinCarSpeed || g.speed > MaxCarSpeed))
        {
            Fail(at + ".speed", $"{N(g.speed)} is not a car speed; use from {N(MinCarSpeed)} to {N(MaxCarSpeed)} units a second");
        }
        if (g.Waypoints.Length > MaxPathPoints)
        {
            Fail(at + ".path", $"{g.Waypoints.Length} waypoints is more than a ride needs; use at most {MaxPathPoints}");
        }
        var lanes = LevelBuilder.LanePositions(data);
        // Farthest a lane's centre may stray while its full width stays on the narrower plane:
        // widths 16 and 12 give 6 - 1.5 = 4.5.
        var half = MathF.Min(data.planes[i].width, data.planes[i + 1].width) / 2f - LevelBuilder.LaneWidth / 2f;
        // Limits are level heights. A railway from height 2 down to 0 may run from -4.5 to 8,
        // which the message reports as -6.5 to 6 above the near plane.
        var low = MathF.Min(from, to) - (g.kind == "railway" ? MaxRailwayDip : MaxBridgeDip);
        var high = MathF.Max(from, to) + MaxRideClimb;
        var lastZ = 0f;
        for (var k = 0; k < g.Waypoints.Length; k++)
        {
            var p = g.Waypoints[k];
            var pat = $"{at}.path[{k}]";
            // Starting from 0, z must strictly increase and stay short of the gap's end; the
            // negated comparison also refuses NaN.
            if (!(p.z > lastZ) || p.z >= g.length)
            {
                Fail(pat + ".z", $"{N(p.z)} is out of order; waypoints run along the gap, each farther than the one before ({N(lastZ)}) and before its end ({N(g.length)})");
            }
            lastZ = p.z;
            // All lanes share one path, so the outermost lanes set the limit: with centres at -3
            // and 3 and half at 4.5, p.x must lie within 1.5 either way.
            foreach (var x in lanes)
            {
                if (MathF.Abs(x + p.x) > half)
                {
                    Fail(pat + ".x", $"{N(p.x)} takes the lane at x {N(x)} off the course; keep every lane within {N(half)} of the centre (x from {N(-half - x)} to {N(half - x)} for that lane)");
                }
            }
            var y = from + p.y;
            if (y < low || y > high)
            {
                Fail(pat + ".y", $"{N(p.y)} leaves the course; a ride stays from {N(low - from)} (just above the water) to {N(high - from)} above the near plane");
            }
        }
    }

    internal static void ValidateContraptionProp(LevelData data, int i, string file)
    {
        void Fail(string entry, string problem) => throw new ContentException(file, entry, problem);
        var p = data.props[i];
        var at = $"props[{i}]";
        // Kinds without a case here pass unchecked.
        switch (p.kind)
        {
            case "pig":
                // PropData defaults width and length to 2, below both minimums, so a pig entry
                // must give its own.
                if (p.width < MinPigAreaWidth)
                {
                    Fail(at + ".width", $"{N(p.width)} is too narrow for a pig's area; a pig walks to points at least 3 away along x and 2 clear of the edges, so make it at least {N(MinPigAreaWidth)} wide");
                }
                if (p.length < MinPigAreaLength)
                {
                    Fail(at + ".length", $"{N(p.length)} is too short for a pig's area; make it at least {N(MinPigAreaLength)} long");
                }
                if (p.speed < MinPigSpeed || p.speed > MaxPigSpeed)
                {
                    Fail(at + ".speed", $"{N(p.speed)} is not a pig's pace; use from {N(MinPigSpeed)} to {N(MaxPigSpeed)} units a second");
                }
                break;
            case "boostBox" or "boostBoxReward":
                if (p.width < MinBoxSize || p.width > MaxBoxSize || p.length < MinBoxSize || p.length > MaxBoxSize)
                {
                    // Width is blamed first when both sides are out of range: 8 by 0.5 reports
                    // ".width".
                    Fail(at + (p.width < MinBoxSize || p.width > MaxBoxSize ? ".width" : ".length"), $"a boost box is from {N(MinBoxSize)} to {N(MaxBoxSize)} across; {N(p.width)} by {N(p.length)} is not");
                }
                break;
        }
    }

}
