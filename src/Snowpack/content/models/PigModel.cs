using static Snowpack.ModelParts;

namespace Snowpack;

/// <summary>The look of a pig and its pen: a muddy patch for the roaming area, and a body, head and four legs that <see cref="PigPose"/> moves.</summary>
public static class PigModel
{
    public static readonly Vector4 MudColor = new(0.5f, 0.38f, 0.28f, 1f);
    public static readonly Vector4 PigColor = new(0.98f, 0.66f, 0.72f, 1f);
    public static readonly Vector4 PigDarkColor = new(0.85f, 0.45f, 0.55f, 1f);
    public static readonly Vector4 EyeColor = new(0.15f, 0.15f, 0.18f, 1f);

    /// <summary>The roaming area as a flat muddy patch; its bounds are all the pig needs of it.</summary>
    public static MeshRenderer Area(Engine engine, SceneObject pen, float width, float length)
    {
        var area = Piece(engine, pen, "Area", new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.04f, length), MudColor);
        var mesh = area.GetComponent<MeshRenderer>()!;
        mesh.mesh = PrimitiveKind.Plane;
        mesh.color = MudColor;
        return mesh;
    }

    /// <summary>The pig's body, head, ears, eyes, tail and legs, with the pose that animates them.</summary>
    public static void Build(Engine engine, SceneObject pig)
    {
        var pose = pig.AddComponent<PigPose>();
        var body = Child(engine, pig, "Body");
        body.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        Piece(engine, body, "Belly", Vector3.Zero, new Vector3(0.8f, 0.6f, 1.2f), PigColor).GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Sphere;
        var head = Piece(engine, body, "Head", new Vector3(0f, 0.12f, 0.62f), new Vector3(0.5f, 0.48f, 0.45f), PigColor);
        head.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Sphere;
        Piece(engine, body, "Snout", new Vector3(0f, 0.06f, 0.88f), new Vector3(0.22f, 0.16f, 0.1f), PigDarkColor).GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Cylinder;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Piece(engine, body, "Ear", new Vector3(side * 0.16f, 0.4f, 0.6f), new Vector3(0.12f, 0.14f, 0.05f), PigDarkColor);
            Piece(engine, body, "Eye", new Vector3(side * 0.11f, 0.22f, 0.83f), new Vector3(0.06f), EyeColor).GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Sphere;
        }
        Piece(engine, body, "Tail", new Vector3(0f, 0.15f, -0.62f), new Vector3(0.08f, 0.08f, 0.14f), PigDarkColor);
        var legs = new Transform[4];
        var spots = (ReadOnlySpan<Vector2>)[new(-0.22f, 0.35f), new(0.22f, 0.35f), new(-0.22f, -0.35f), new(0.22f, -0.35f)];
        for (var i = 0; i < 4; i++)
        {
            var hip = Child(engine, pig, "Leg");
            hip.transform.localPosition = new Vector3(spots[i].X, 0.38f, spots[i].Y);
            Piece(engine, hip, "Shank", new Vector3(0f, -0.19f, 0f), new Vector3(0.16f, 0.38f, 0.16f), PigDarkColor);
            legs[i] = hip.transform;
        }
        pose.legs = legs;
        pose.body = body.transform;
    }
}
