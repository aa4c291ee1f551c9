namespace Snowpack;

/// <summary>
/// One level as a designer writes it (content/levels/*.json). The course runs along +Z: plane 0
/// (start), gap 0, plane 1, gap 1, ..., the last plane with the finish gate across it. A designer
/// writes sizes, kinds and lengths; the builder derives every zone's coordinates from them.
/// </summary>
public sealed record LevelData
{
    /// <summary>Display name (not read by the game).</summary>
    public string name { get; set; } = "";

    /// <summary>Planes in course order; gaps[i] lies between planes[i] and planes[i+1].</summary>
    public PlaneData[] planes { get; set; } = [];

    public GapData[] gaps { get; set; } = [];

    /// <summary>Where the player starts on plane 0, measured from the plane's near edge.</summary>
    public SpawnData spawn { get; set; } = new();

    /// <summary>The finish gate on the last plane.</summary>
    public FinishData finish { get; set; } = new();

    /// <summary>Computer racers (filled in as opponents arrive). Each owns one lane of every gap.</summary>
    public OpponentData[] opponents { get; set; } = [];

    /// <summary>Things placed on planes: boost boxes, pigs, fly and ski zones, scrolling surfaces.</summary>
    public PropData[] props { get; set; } = [];

    /// <summary>Not read by the game.</summary>
    public float maxSizeRoad { get; init; }
}

public sealed record PlaneData
{
    /// <summary>Across the course (x).</summary>
    public float width { get; set; } = 16f;

    /// <summary>Along the course (z).</summary>
    public float length { get; set; } = 20f;

    /// <summary>Height of the walking surface.</summary>
    public float height { get; init; }

    /// <summary>"snow" or "ice".</summary>
    public string surface { get; set; } = "snow";
}

public sealed record GapData
{
    /// <summary>"road", "ice", "sling", "railway" or "bridge".</summary>
    public string kind { get; set; } = "road";

    /// <summary>Distance between the two planes (z).</summary>
    public float length { get; set; } = 6f;

    /// <summary>Initial road length at the near edge.</summary>
    public float startLength { get; init; }

    /// <summary>
    /// Railway and bridge gaps: the waypoints between the two edges, in the gap's own terms (x
    /// sideways from the lane's centre, y above the near plane, z from the near plane's far edge).
    /// The ride always starts at the near edge and ends on the far plane; leave it out for a
    /// straight ride.
    /// </summary>
    public PathPointData[]? path { get; init; }

    /// <summary>Railway gaps: the car's speed along its track, in world units per second.</summary>
    public float speed { get; set; } = LevelBuilder.DefaultCarSpeed;

    /// <summary>The waypoints, none when left out.</summary>
    public PathPointData[] Waypoints => path ?? [];
}

public sealed record SpawnData
{
    public float x { get; init; }

    /// <summary>Distance from plane 0's near edge.</summary>
    public float z { get; set; } = 3f;
}

public sealed record FinishData
{
    /// <summary>Distance of the gate from the last plane's near edge.</summary>
    public float z { get; set; } = 10f;

    /// <summary>How far past the gate the winner's slide ends.</summary>
    public float runOut { get; set; } = 4f;
}

public sealed record OpponentData
{
    /// <summary>1-based; the opponent's lane in every gap and its road index.</summary>
    public int id { get; init; }

    public string? name { get; init; }

    /// <summary>"easy", "normal" or "hard" (opponent tuning).</summary>
    public string type { get; set; } = "normal";

    /// <summary>This level's own walking speed for this opponent, instead of its kind's (world units per second).</summary>
    public float? speed { get; set; }

    /// <summary>This level's own ball sizes for this opponent to wait for, instead of its kind's.</summary>
    public int? randomSizeMin { get; set; }

    public int? randomSizeMax { get; set; }

    /// <summary>The kind <paramref name="kind"/> with what this entry sets for itself.</summary>
    public OpponentKind Tune(OpponentKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return kind with
        {
            speed = speed ?? kind.speed,
            randomSizeMin = randomSizeMin ?? kind.randomSizeMin,
            randomSizeMax = randomSizeMax ?? kind.randomSizeMax,
        };
    }
}

public sealed record PropData
{
    /// <summary>"boostBox", "boostBoxReward", "pig", "fly", "ski", "skatingFalse", "scroll".</summary>
    public string kind { get; set; } = "";

    /// <summary>Index of the plane it stands on.</summary>
    public int plane { get; init; }

    public float x { get; init; }

    /// <summary>Distance from the plane's near edge.</summary>
    public float z { get; init; }

    public float width { get; set; } = 2f;

    public float length { get; set; } = 2f;

    /// <summary>Pigs: walking speed in world units per second.</summary>
    public float speed { get; set; } = LevelBuilder.DefaultPigSpeed;
}
