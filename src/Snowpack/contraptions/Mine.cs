namespace Snowpack;

/// <summary>A marker on a ride's scenery; it has no behaviour.</summary>
public sealed class Mine : Component
{
    /// <summary>Authored; nothing reads it.</summary>
    public WaypointPath? path;
}

/// <summary>A waypoint path with one more authored field, which nothing reads.</summary>
public sealed class PathMove : WaypointPath
{
    public SceneObject? point1;
}
