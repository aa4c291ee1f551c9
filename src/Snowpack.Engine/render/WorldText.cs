namespace Snowpack.Platform;

/// <summary>Text drawn in the world (name tags), turned to face the camera when <see cref="faceCamera"/> is set.</summary>
public sealed class WorldText : Component
{
    public string text { get; set; } = "";

    public Vector4 color { get; set; } = Vector4.One;

    /// <summary>Letter height in world units.</summary>
    public float size { get; set; } = 0.4f;

    public bool faceCamera { get; set; } = true;

    /// <summary>Outline colour, or null for none.</summary>
    public Vector4? outline { get; set; }
}
