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

    internal float WorldRadius => CachedBounds.extents.X;

    internal override Bounds ComputeBounds(Transform t)
    {
        var s = Vector3.Abs(t.lossyScale);
        var r = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return Bounds.FromCenterExtents(WorldCentre(t, _center), new Vector3(r));
    }

    // Inlined into the step's loop over a ball's neighbours.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal override bool OverlapsBox(Bounds box)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var min = box.min;
        var max = box.max;
        // Most neighbours a step tests are clear of the ball along one axis by at least the
        // radius: the closest point's offset along that axis is then that gap, and its square
        // alone is at least the radius squared, so the whole sum is too (rounding keeps order).
        if (Clear(c.X, min.X, max.X, r) || Clear(c.Z, min.Z, max.Z, r) || Clear(c.Y, min.Y, max.Y, r))
        {
            return false;
        }
        return Vector3.DistanceSquared(box.ClosestPoint(c), c) < r * r;
    }

    /// <summary>Whether the centre lies outside [<paramref name="min"/>, <paramref name="max"/>] by at least <paramref name="r"/>, worked out as the closest point's offset is.</summary>
    private static bool Clear(float c, float min, float max, float r) => (c < min && min - c >= r) || (c > max && c - max >= r);

    internal bool OverlapsSphere(SphereCollider s)
    {
        var r = WorldRadius + s.WorldRadius;
        return Vector3.DistanceSquared(WorldCenter, s.WorldCenter) < r * r;
    }
}
