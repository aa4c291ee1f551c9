namespace Snowpack;

/// <summary>A marker on a ride's scenery; it has no behaviour.</summary>
public sealed class Mine : Component
{
    /// <summary>Authored; nothing reads it.</summary>
    public WaypointPath? path;
}
