namespace Snowpack.Platform;

/// <summary>An axis-aligned box in world space: centre and half-extents.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    /// <summary>
    /// A box with another box's extents: they are kept as they are. Every box's extents are half
    /// the absolute value of some size, and such a value comes back to the bit from doubling,
    /// taking the absolute value and halving again (at most half the largest float, so doubling
    /// neither overflows nor rounds; infinity and a cleared NaN stay what they are), which is
    /// what building the box from a size would do to them.
    /// </summary>
    private Bounds(Vector3 center, Bounds sizedAs)
    {
        this.center = center;
        extents = sizedAs.extents;
    }

    public Vector3 center { get; }

    /// <summary>Half the size on each axis.</summary>
    public Vector3 extents { get; }

    public Vector3 size => extents * 2f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public static Bounds FromCenterExtents(Vector3 center, Vector3 extents) => new(center, extents * 2f);

    /// <summary>The world box around a box of <paramref name="halfExtents"/> turned by <paramref name="rotation"/>: the box of its corners.</summary>
    public static Bounds OfTurnedBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        if (rotation == Quaternion.Identity)
        {
            return FromCenterExtents(center, halfExtents);
        }
        return FromCenterExtents(center, TurnedExtents(halfExtents, rotation));
    }

    /// <summary>The half-extents of the world box around a box of <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    internal static Vector3 TurnedExtents(Vector3 halfExtents, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Each world axis gathers the absolute contributions of the three local axes.
        return new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
    }

    /// <summary>True when the boxes share volume; boxes that only touch do not intersect.</summary>
    // Inlined: the step's wall and trigger tests call it for every candidate, and as a call it
    // passed both boxes on the stack.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool Intersects(Bounds other)
    {
        var a0 = min;
        var a1 = max;
        var b0 = other.min;
        var b1 = other.max;
        return a0.X < b1.X && b0.X < a1.X
            && a0.Y < b1.Y && b0.Y < a1.Y
            && a0.Z < b1.Z && b0.Z < a1.Z;
    }

    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    /// <summary>True when the point lies over or under the box (y ignored).</summary>
    public bool ContainsXZ(Vector3 point) =>
        MathF.Abs(point.X - center.X) <= extents.X && MathF.Abs(point.Z - center.Z) <= extents.Z;

    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    public Bounds Expand(float amount) => FromCenterExtents(center, extents + new Vector3(amount * 0.5f));

    public Bounds Translate(Vector3 delta) => new(center + delta, this);

    public bool Equals(Bounds other) => center == other.center && extents == other.extents;

    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override int GetHashCode() => HashCode.Combine(center, extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override string ToString() => $"Bounds(center {center}, extents {extents})";
}
