namespace Snowpack.Platform;

/// <summary>A character's skinned body: which mesh and which material (the worn skin).</summary>
public sealed class SkinnedMesh : Component
{
    /// <summary>Id of the character mesh (the renderer builds it from primitives).</summary>
    public string? sharedMesh { get; set; }

    /// <summary>Id of the material: the skin's colours and accessories.</summary>
    public string? material { get; set; }

    public Vector2 textureOffset { get; set; }
}
