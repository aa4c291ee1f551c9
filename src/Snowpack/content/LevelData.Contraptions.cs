namespace Snowpack;

/// <summary>One waypoint of a ride, in gap terms (see <see cref="GapData.path"/>).</summary>
public sealed record PathPointData
{
    public float x { get; init; }

    public float y { get; init; }

    public float z { get; init; }
}
