/*
 * Tests a sphere against boxes and other spheres using the centre and radius read back from the
 * cached bounds, so answers are only as fresh as those bounds.
 */
namespace Snowpack.Platform;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (local); scaled by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    public SphereCollider()
        : base(isSphere: true)
    {
    }

    internal Vector3 WorldCenter => CachedBounds.center;

    /// <summary>
    /// ComputeBounds makes a cube, so the X extent is the scaled radius.
    /// </summary>
    internal float WorldRadius => CachedBounds.extents.X;

    internal override Bounds ComputeBounds(Transform t)
    {
        var s = Vector3.Abs(t.lossyScale);
        // Absolute values keep mirrored scales positive: radius 0.5 at scale (1, -3, 2) gives 1.5.
        var r = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return Bounds.FromCenterExtents(WorldCentre(t, _center), new Vector3(r));
    }

    // Inlined into the step's loop over a ball's neighbours.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal override bool OverlapsBox(Bounds box)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        // Strict comparison: a box that only touches the sphere does not overlap, nor does
        // anything at radius 0.
        return Vector3.DistanceSquared(box.ClosestPoint(c), c) < r * r;
    }

    internal bool OverlapsSphere(SphereCollider s)
    {
        var r = WorldRadius + s.WorldRadius;
        // Radii of 0.5 with centres 1 apart compare 1 < 1: no overlap.
        return Vector3.DistanceSquared(WorldCenter, s.WorldCenter) < r * r;
    }
}
