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

/// <summary>What a host keeps on a component for its own use; told when the component is destroyed, so it can be reused.</summary>
public interface IHostState
{
    void Release();
}

/// <summary>Draws one primitive with one material: colour, optional texture, texture offset and tiling.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>
    /// The window renderer's own bookkeeping for this renderer (the game never reads it): kept on
    /// the renderer itself, so looking it up each frame costs no table and a new one can come from a pool.
    /// </summary>
    public IHostState? HostState { get; set; }

    protected internal override void OnDestroy()
    {
        HostState?.Release();
        HostState = null;
    }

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
    public Bounds bounds
    {
        get
        {
            var t = transform;
            return Bounds.OfTurnedBox(t.position, Vector3.Abs(LocalExtents(mesh) * t.lossyScale), t.rotation);
        }
    }
}
