namespace Snowpack;

/// <summary>A waypoint path with one more authored field, which nothing reads.</summary>
public sealed class PathMove : WaypointPath
{
    public SceneObject? point1;
}
