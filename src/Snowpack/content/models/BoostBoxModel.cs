using static Snowpack.ModelParts;

namespace Snowpack;

/// <summary>The look of a boost box: a floating, turning crate with an arrow on top, on a glowing pad.</summary>
public static class BoostBoxModel
{
    public static readonly Vector4 BoostColor = new(1f, 0.55f, 0.1f, 1f);
    public static readonly Vector4 BoostRewardColor = new(0.2f, 0.75f, 1f, 1f);

    /// <summary>The pad and crate on <paramref name="box"/>: blue for the box that offers its boost again, orange for the one-time box.</summary>
    public static void Build(Engine engine, SceneObject box, bool reusable, float width, float length)
    {
        var color = reusable ? BoostRewardColor : BoostColor;
        var pad = Piece(engine, box, "Pad", new Vector3(0f, 0.03f, 0f), new Vector3(width, 1f, length), color * new Vector4(1f, 1f, 1f, 0.6f));
        pad.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Plane;
        var crate = Child(engine, box, "Crate");
        crate.transform.localPosition = new Vector3(0f, 1f, 0f);
        crate.AddComponent<PickupSpin>();
        Piece(engine, crate, "Box", Vector3.Zero, new Vector3(0.8f), color);
        Piece(engine, crate, "Band", Vector3.Zero, new Vector3(0.84f, 0.2f, 0.84f), Vector4.One);
        var arrow = Piece(engine, crate, "Arrow", new Vector3(0f, 0.62f, 0f), new Vector3(0.4f, 0.4f, 0.4f), Vector4.One);
        arrow.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Cone;
    }
}
