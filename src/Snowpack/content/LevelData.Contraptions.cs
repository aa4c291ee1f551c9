namespace Snowpack;

public sealed partial record GapData
{
    /// <summary>
    /// Railway and bridge gaps: the waypoints between the two edges, in the gap's own terms (x
    /// sideways from the lane's centre, y above the near plane, z from the near plane's far edge).
    /// The ride always starts at the near edge and ends on the far plane; leave it out for a
    /// straight ride.
    /// </summary>
    public PathPointData[] path { get; init; } = [];

    /// <summary>Railway gaps: the car's speed along its track, in world units per second.</summary>
    public float speed { get; init; } = LevelBuilder.DefaultCarSpeed;
}

/// <summary>One waypoint of a ride, in gap terms (see <see cref="GapData.path"/>).</summary>
public sealed record PathPointData
{
    public float x { get; init; }

    public float y { get; init; }

    public float z { get; init; }
}

public sealed partial record PropData
{
    /// <summary>Pigs: walking speed in world units per second.</summary>
    public float speed { get; init; } = LevelBuilder.DefaultPigSpeed;
}
