namespace Snowpack.Platform;

/// <summary>
/// Built-in shapes, each fitting the unit box centred on its object's origin: the cube is
/// 1×1×1, the sphere has diameter 1, the cylinder, capsule and cone are 1 tall along y with
/// diameter 1 (the cone's base at y = −0.5), and the plane is 1×1 in x and z at y = 0, facing +y.
/// Content scales them with the transform.
/// </summary>
public enum PrimitiveKind
{
    Cube,
    Sphere,
    Cylinder,
    Plane,
    Capsule,
    Cone,
}

/// <summary>A world-space axis-aligned box.</summary>
public readonly record struct RenderBounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public bool Contains(Vector3 point) =>
        MathF.Abs(point.X - Center.X) <= Extents.X &&
        MathF.Abs(point.Y - Center.Y) <= Extents.Y &&
        MathF.Abs(point.Z - Center.Z) <= Extents.Z;

    public bool Intersects(RenderBounds other) =>
        MathF.Abs(Center.X - other.Center.X) <= Extents.X + other.Extents.X &&
        MathF.Abs(Center.Y - other.Center.Y) <= Extents.Y + other.Extents.Y &&
        MathF.Abs(Center.Z - other.Center.Z) <= Extents.Z + other.Extents.Z;

    public static RenderBounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public RenderBounds Encapsulate(RenderBounds other) =>
        FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}

/// <summary>Draws one primitive with one material: colour, optional texture, texture offset and tiling.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveKind mesh { get; set; } = PrimitiveKind.Cube;

    /// <summary>RGBA, 0..1, multiplied with the texture.</summary>
    public Vector4 color { get; set; } = Vector4.One;

    /// <summary>Name of the texture; the host maps names to images (or draws the plain colour).</summary>
    public string? texture { get; set; }

    /// <summary>UV offset of the texture (a scrolling surface moves this every frame).</summary>
    public Vector2 textureOffset { get; set; }

    public Vector2 textureScale { get; set; } = Vector2.One;

    /// <summary>Half-size of the primitive in its own space, before the transform's scale.</summary>
    public static Vector3 LocalExtents(PrimitiveKind kind) =>
        kind == PrimitiveKind.Plane ? new Vector3(0.5f, 0f, 0.5f) : new Vector3(0.5f);

    /// <summary>World box around the shape: its scaled box turned by the world rotation.</summary>
    public RenderBounds bounds
    {
        get
        {
            var t = transform;
            var scaled = LocalExtents(mesh) * t.lossyScale;
            scaled = Vector3.Abs(scaled);
            var m = Matrix4x4.CreateFromQuaternion(t.rotation);
            // Each world axis gathers the absolute contributions of the three local axes.
            var extents = new Vector3(
                MathF.Abs(m.M11) * scaled.X + MathF.Abs(m.M21) * scaled.Y + MathF.Abs(m.M31) * scaled.Z,
                MathF.Abs(m.M12) * scaled.X + MathF.Abs(m.M22) * scaled.Y + MathF.Abs(m.M32) * scaled.Z,
                MathF.Abs(m.M13) * scaled.X + MathF.Abs(m.M23) * scaled.Y + MathF.Abs(m.M33) * scaled.Z);
            return new RenderBounds(t.position, extents);
        }
    }
}

/// <summary>A character's skinned body: which mesh and which material (the worn skin).</summary>
public sealed class SkinnedMesh : Component
{
    /// <summary>Id of the character mesh (the renderer builds it from primitives).</summary>
    public string? sharedMesh { get; set; }

    /// <summary>Id of the material: the skin's colours and accessories.</summary>
    public string? material { get; set; }

    public Vector2 textureOffset { get; set; }
}
