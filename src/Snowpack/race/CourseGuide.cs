namespace Snowpack;

/// <summary>
/// What the camera and the progress bar need to know of a built course: where the player's lane
/// runs, where the race starts and where the gate line lies. The course runs along +z, plane
/// after plane, so how far a racer has come is how far along z it is between the two.
/// </summary>
public sealed class CourseGuide : Component
{
    /// <summary>The player's lane centre, level-local x (the same in every gap).</summary>
    public float playerLaneX;

    /// <summary>Where the race starts (the spawn line), level-local z.</summary>
    public float startZ;

    /// <summary>The finish gate's line, level-local z.</summary>
    public float gateZ;

    private LevelManager? _level;

    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = GetComponent<LevelManager>();

    public float StartWorldZ => transform.position.Z + startZ;

    public float GateWorldZ => transform.position.Z + gateZ;

    public float LaneWorldX => transform.position.X + playerLaneX;

    /// <summary>How far along the course <paramref name="position"/> is: 0 at the start line, 1 at the gate.</summary>
    public float Progress(Vector3 position)
    {
        var length = gateZ - startZ;
        return length <= 1e-3f ? 1f : MathEx.Clamp01((position.Z - StartWorldZ) / length);
    }

    /// <summary>
    /// The next far plane edge with a gap beyond it at or ahead of <paramref name="position"/>, else
    /// the gate line: where the player's way leaves the ground it is on.
    /// </summary>
    public float ExitZ(Vector3 position)
    {
        var planes = Level?.Plane;
        if (planes is null)
        {
            return GateWorldZ;
        }
        // In a gap, the way leads on to the far edge of the plane beyond it.
        for (var i = 0; i + 1 < planes.Count; i++)
        {
            var plane = planes[i];
            var far = plane.position.Z + plane.lossyScale.Z / 2f;
            if (position.Z <= far + 0.05f)
            {
                return far;
            }
        }
        return GateWorldZ;
    }
}
