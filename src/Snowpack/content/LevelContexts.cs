namespace Snowpack;

/// <summary>
/// Everything a gap builder needs to place one gap's crossings. Lanes run along +Z side by side;
/// <see cref="LaneX"/>[0] is the player's lane and <see cref="LaneX"/>[id] opponent <c>id</c>'s.
/// </summary>
public sealed class GapContext
{
    public required Engine Engine { get; init; }

    /// <summary>The level's root object (dormant while the template builds).</summary>
    public required SceneObject Root { get; init; }

    public required LevelManager Level { get; init; }

    public required GapData Gap { get; init; }

    /// <summary>Index of the gap: it lies between planes[Index] and planes[Index + 1].</summary>
    public required int Index { get; init; }

    /// <summary>Object the gap's pieces go under (child of the root, at the root's origin).</summary>
    public required SceneObject Holder { get; init; }

    /// <summary>Level-local z of the near plane's far edge.</summary>
    public required float StartZ { get; init; }

    /// <summary>Level-local z of the far plane's near edge.</summary>
    public required float EndZ { get; init; }

    /// <summary>Walking height of the near plane.</summary>
    public required float FromHeight { get; init; }

    /// <summary>Walking height of the far plane.</summary>
    public required float ToHeight { get; init; }

    public required float FromWidth { get; init; }

    public required float ToWidth { get; init; }

    public required Transform FromPlane { get; init; }

    public required Transform ToPlane { get; init; }

    /// <summary>Lane centre x, player first, then opponent ids 1..n.</summary>
    public required IReadOnlyList<float> LaneX { get; init; }

    /// <summary>Width of the opening each lane has in the plane-edge walls.</summary>
    public required float LaneWidth { get; init; }

    /// <summary>The level file, for messages.</summary>
    public required string SourceFile { get; init; }

    public float Length => EndZ - StartZ;
}

/// <summary>Everything a finish builder needs: the last plane, the gate line and the lanes.</summary>
public sealed class FinishContext
{
    public required Engine Engine { get; init; }

    public required SceneObject Root { get; init; }

    public required LevelManager Level { get; init; }

    public required FinishData Finish { get; init; }

    public required PlaneData Plane { get; init; }

    public required Transform PlaneTransform { get; init; }

    /// <summary>Level-local z of the last plane's near edge.</summary>
    public required float PlaneStartZ { get; init; }

    /// <summary>Walking height of the last plane.</summary>
    public required float Height { get; init; }

    /// <summary>Level-local z of the gate line (the player's <c>winTarget</c> is <see cref="FinishData.runOut"/> beyond it).</summary>
    public required float GateZ { get; init; }

    public required IReadOnlyList<float> LaneX { get; init; }

    public required float LaneWidth { get; init; }

    public required string SourceFile { get; init; }
}

/// <summary>One prop on a plane, for a prop builder.</summary>
public sealed class PropContext
{
    public required Engine Engine { get; init; }

    public required SceneObject Root { get; init; }

    public required LevelManager Level { get; init; }

    public required PropData Prop { get; init; }

    public required int Index { get; init; }

    public required Transform PlaneTransform { get; init; }

    /// <summary>Level-local centre of the prop's footprint, on the plane's walking surface.</summary>
    public required Vector3 Position { get; init; }

    public required string SourceFile { get; init; }
}
