/*
 * Builds a level's finish as two separate objects: an unseen trigger box carrying DoorWinGame, and
 * a visible arch with its banner and ground strip. Both take their height, z and width from the
 * same context, so a change to one placement must be matched in the other. The visible pieces are
 * given no collider here; the trigger alone does the detecting.
 */
namespace Snowpack;

/// <summary>The finish gate across every lane of the last plane: an arch over a trigger that fires once.</summary>
public static partial class LevelBuilder
{
    public const float GateDepth = 1f;
    public const float GateHeight = 3f;

    public static readonly Vector4 ArchColor = new(0.95f, 0.3f, 0.3f, 1f);
    public static readonly Vector4 BannerColor = new(1f, 1f, 1f, 1f);

    private static void BuildFinish(FinishContext ctx)
    {
        var engine = ctx.Engine;
        var width = ctx.Plane.width;
        var h = ctx.Height;
        var z = ctx.GateZ;

        var gate = Child(engine, ctx.Root, "DoorWinGame");
        // Raised by half its height so that the box, centred on its object, starts at the plane's
        // surface.
        gate.transform.localPosition = new Vector3(0f, h + GateHeight / 2f, z);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(width, GateHeight, GateDepth);
        gate.AddComponent<DoorWinGame>();

        var arch = Child(engine, ctx.Root, "Finish arch");
        arch.transform.localPosition = new Vector3(0f, h, z);
        // On a plane 10 wide the posts centre on ±4.6, so their outer faces at ±4.8 meet the
        // banner's ends.
        var postX = width / 2f - 0.4f;
        FinishPiece(engine, arch, "Post left", new Vector3(-postX, GateHeight / 2f, 0f), new Vector3(0.4f, GateHeight, 0.4f), ArchColor, null);
        FinishPiece(engine, arch, "Post right", new Vector3(postX, GateHeight / 2f, 0f), new Vector3(0.4f, GateHeight, 0.4f), ArchColor, null);
        var banner = FinishPiece(engine, arch, "Banner", new Vector3(0f, GateHeight + 0.3f, 0f), new Vector3(width - 0.4f, 0.7f, 0.2f), BannerColor, "finish");
        // Width over height keeps each repeat as wide as it is tall: 9.6 / 0.7 gives about 13.7
        // repeats.
        banner.GetComponent<MeshRenderer>()!.textureScale = new Vector2((width - 0.4f) / 0.7f, 1f);
        // A chequered strip on the ground marks the line.
        var line = FinishPiece(engine, arch, "Line", new Vector3(0f, 0.01f, 0f), new Vector3(width, 1f, 0.8f), BannerColor, "finish");
        var lineMesh = line.GetComponent<MeshRenderer>()!;
        lineMesh.mesh = PrimitiveKind.Plane;
        lineMesh.textureScale = new Vector2(width / 0.8f, 1f);
    }

    /// <summary>
    /// Returns the piece so the caller can adjust its renderer, as the banner and line do.
    /// </summary>
    private static SceneObject FinishPiece(Engine engine, SceneObject parent, string name, Vector3 localPosition, Vector3 scale, Vector4 color, string? texture)
    {
        var obj = Child(engine, parent, name);
        obj.transform.localPosition = localPosition;
        obj.transform.localScale = scale;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.color = color;
        mesh.texture = texture;
        return obj;
    }
}
