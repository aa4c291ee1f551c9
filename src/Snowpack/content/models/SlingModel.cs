using static Snowpack.ModelParts;

namespace Snowpack;

/// <summary>The look of a sling elevator: its platform's deck and gates, and the frame of posts, beams and a pulley it hangs from.</summary>
public static class SlingModel
{
    /// <summary>Width of a sling's platform inside its lane's opening.</summary>
    public const float PlatformWidth = 2.8f;

    public static readonly Vector4 DeckColor = new(0.55f, 0.42f, 0.3f, 1f);
    public static readonly Vector4 FrameColor = new(0.32f, 0.36f, 0.42f, 1f);
    public static readonly Vector4 GateColor = new(1f, 0.75f, 0.15f, 1f);
    public static readonly Vector4 PulleyColor = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>The deck the rider stands on, its top at the platform's origin.</summary>
    public static SceneObject Deck(Engine engine, SceneObject platform, float length) =>
        Piece(engine, platform, "Deck", new Vector3(0f, -0.25f, 0f), new Vector3(PlatformWidth, 0.5f, length - 0.2f), DeckColor);

    /// <summary>A gate lying across the lane: its local z runs along world x.</summary>
    public static SceneObject Gate(Engine engine, SceneObject platform, string name, float z, float across)
    {
        var gate = Piece(engine, platform, name, new Vector3(0f, 0.5f, z), new Vector3(0.12f, 1f, across), GateColor);
        gate.transform.localRotation = MathEx.Euler(0f, 90f, 0f);
        return gate;
    }

    /// <summary>Four posts from <paramref name="bottom"/> to <paramref name="top"/>, a beam along each side and a pulley over the middle.</summary>
    public static void Frame(Engine engine, SceneObject group, float x, float bottom, float top, float startZ, float endZ)
    {
        var mid = (startZ + endZ) / 2f;
        var length = endZ - startZ;
        var frame = Child(engine, group, "Frame");
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var z in (ReadOnlySpan<float>)[startZ + 0.15f, endZ - 0.15f])
            {
                Piece(engine, frame, "Post", new Vector3(x + side * (PlatformWidth / 2f + 0.12f), (bottom + top) / 2f, z), new Vector3(0.2f, top - bottom, 0.2f), FrameColor);
            }
            Piece(engine, frame, "Beam", new Vector3(x + side * (PlatformWidth / 2f + 0.12f), top, mid), new Vector3(0.2f, 0.2f, length - 0.1f), FrameColor);
        }
        var pulley = Piece(engine, frame, "Pulley", new Vector3(x, top, mid), new Vector3(0.7f, PlatformWidth + 0.4f, 0.7f), PulleyColor);
        pulley.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Cylinder;
        pulley.transform.localRotation = MathEx.Euler(0f, 0f, 90f);
    }
}
