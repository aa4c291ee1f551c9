namespace Snowpack;

/// <summary>
/// One level as a designer writes it (content/levels/*.json). The course runs along +Z: plane 0
/// (start), gap 0, plane 1, gap 1, ..., the last plane with the finish gate across it. A designer
/// writes sizes, kinds and lengths; the builder derives every zone's coordinates from them.
/// </summary>
public sealed record LevelData
{
    /// <summary>Display name (not read by the game).</summary>
    public string name { get; init; } = "";

    /// <summary>Planes in course order; gaps[i] lies between planes[i] and planes[i+1].</summary>
    public PlaneData[] planes { get; init; } = [];

    public GapData[] gaps { get; init; } = [];

    /// <summary>Where the player starts on plane 0, measured from the plane's near edge.</summary>
    public SpawnData spawn { get; init; } = new();

    /// <summary>The finish gate on the last plane.</summary>
    public FinishData finish { get; init; } = new();

    /// <summary>Computer racers (filled in as opponents arrive). Each owns one lane of every gap.</summary>
    public OpponentData[] opponents { get; init; } = [];

    /// <summary>Things placed on planes: boost boxes, pigs, fly and ski zones, scrolling surfaces.</summary>
    public PropData[] props { get; init; } = [];

    /// <summary>Not read by the game.</summary>
    public float maxSizeRoad { get; init; }
}

public sealed record PlaneData
{
    /// <summary>Across the course (x).</summary>
    public float width { get; init; } = 16f;

    /// <summary>Along the course (z).</summary>
    public float length { get; init; } = 20f;

    /// <summary>Height of the walking surface.</summary>
    public float height { get; init; }

    /// <summary>"snow" or "ice".</summary>
    public string surface { get; init; } = "snow";
}

public sealed partial record GapData
{
    /// <summary>"road", "ice", "sling", "railway" or "bridge".</summary>
    public string kind { get; init; } = "road";

    /// <summary>Distance between the two planes (z).</summary>
    public float length { get; init; } = 6f;

    /// <summary>Initial road length at the near edge.</summary>
    public float startLength { get; init; }
}

public sealed record SpawnData
{
    public float x { get; init; }

    /// <summary>Distance from plane 0's near edge.</summary>
    public float z { get; init; } = 3f;
}

public sealed record FinishData
{
    /// <summary>Distance of the gate from the last plane's near edge.</summary>
    public float z { get; init; } = 10f;

    /// <summary>How far past the gate the winner's slide ends.</summary>
    public float runOut { get; init; } = 4f;
}

public sealed record OpponentData
{
    /// <summary>1-based; the opponent's lane in every gap and its road index.</summary>
    public int id { get; init; }

    public string? name { get; init; }

    /// <summary>"easy", "normal" or "hard" (opponent tuning).</summary>
    public string type { get; init; } = "normal";
}

public sealed partial record PropData
{
    /// <summary>"boostBox", "boostBoxReward", "pig", "fly", "ski", "skatingFalse", "scroll".</summary>
    public string kind { get; init; } = "";

    /// <summary>Index of the plane it stands on.</summary>
    public int plane { get; init; }

    public float x { get; init; }

    /// <summary>Distance from the plane's near edge.</summary>
    public float z { get; init; }

    public float width { get; init; } = 2f;

    public float length { get; init; } = 2f;
}
