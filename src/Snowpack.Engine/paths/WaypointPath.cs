namespace Snowpack.Platform;

/// <summary>
/// An ordered list of waypoints. The points are, in order of preference: the transforms in
/// <see cref="waypoints"/>; else <see cref="localPoints"/>, local to this object; else this
/// object's children in child order (so the first child is the first waypoint). Points are
/// read live, so a path under a moving object moves with it.
/// </summary>
public class WaypointPath : Component
{
    public List<Transform> waypoints { get; } = new();

    public List<Vector3> localPoints { get; } = new();

    public int Count => waypoints.Count > 0 ? waypoints.Count : localPoints.Count > 0 ? localPoints.Count : transform.childCount;

    /// <summary>World position of waypoint <paramref name="index"/>.</summary>
    public Vector3 GetPoint(int index)
    {
        if (waypoints.Count > 0)
        {
            return waypoints[index].position;
        }
        if (localPoints.Count > 0)
        {
            return transform.TransformPoint(localPoints[index]);
        }
        return transform.GetChild(index).position;
    }

    /// <summary>Sum of the straight legs between consecutive waypoints.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            var n = Count;
            for (var i = 1; i < n; i++)
            {
                total += Vector3.Distance(GetPoint(i - 1), GetPoint(i));
            }
            return total;
        }
    }
}
