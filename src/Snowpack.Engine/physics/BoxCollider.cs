namespace Snowpack.Platform;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    // The last turned extents worked out, and the turn and half-size they were for.
    private bool _hasTurned;
    private Quaternion _turnedBy;
    private Vector3 _turnedHalf;
    private Vector3 _turned;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    public BoxCollider()
        : base(isSphere: false)
    {
    }

    internal override Bounds ComputeBounds(Transform t)
    {
        var c = WorldCentre(t, _center);
        var half = Vector3.Abs(_size * t.lossyScale) * 0.5f;
        var rotation = t.rotation;
        if (rotation == Quaternion.Identity)
        {
            return Bounds.FromCenterExtents(c, half);
        }
        // A racer runs straight more often than it turns: the same turn gives the same extents
        // (quaternions equal as numbers differ at most in the sign of a zero, which the absolute
        // values drop).
        if (!_hasTurned || rotation != _turnedBy || half != _turnedHalf)
        {
            _turned = Bounds.TurnedExtents(half, rotation);
            _turnedBy = rotation;
            _turnedHalf = half;
            _hasTurned = true;
        }
        return Bounds.FromCenterExtents(c, _turned);
    }

    internal override bool OverlapsBox(Bounds box) => CachedBounds.Intersects(box);
}
