namespace Snowpack.Platform;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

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

    internal override Bounds ComputeBounds(Transform t)
    {
        var c = t.TransformPoint(_center);
        var half = Vector3.Abs(_size * t.lossyScale) * 0.5f;
        return Bounds.OfTurnedBox(c, half, t.rotation);
    }

    internal override bool OverlapsBox(Bounds box) => CachedBounds.Intersects(box);

    internal override bool OverlapsShape(Collider other) => other is SphereCollider s ? s.OverlapsBox(CachedBounds) : CachedBounds.Intersects(other.CachedBounds);
}
