using static Snowpack.ModelParts;

namespace Snowpack;

/// <summary>The look of a long bridge: walkable planks along its ride line, and rope rails on posts along both sides.</summary>
public static class LongBridgeModel
{
    public static readonly Vector4 PlankColor = new(0.72f, 0.55f, 0.36f, 1f);
    public static readonly Vector4 RopeColor = new(0.9f, 0.85f, 0.7f, 1f);
    public static readonly Vector4 PostColor = new(0.45f, 0.3f, 0.2f, 1f);

    /// <summary>
    /// Flat planks along the ride line (a tilted box would stand a body on its highest corner),
    /// their tops just under the rider's lowered feet, with rope rails on posts along both sides.
    /// </summary>
    public static void Planks(Engine engine, SceneObject group, List<Vector3> line)
    {
        var deck = Child(engine, group, "Planks");
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            var leg = b - a;
            var flatLength = new Vector2(leg.X, leg.Z).Length();
            if (flatLength < 1e-3f)
            {
                continue;
            }
            var yaw = MathEx.LookRotation(new Vector3(leg.X, 0f, leg.Z));
            var right = Vector3.Transform(Vector3.UnitX, yaw);
            var count = Math.Max(1, (int)MathF.Ceiling(flatLength / 0.5f));
            for (var s = 0; s < count; s++)
            {
                var at = Vector3.Lerp(a, b, (s + 0.5f) / count);
                var plank = Piece(engine, deck, "Plank", at - new Vector3(0f, 0.2f, 0f), new Vector3(1.7f, 0.2f, flatLength / count - 0.06f), PlankColor);
                plank.transform.localRotation = yaw;
                plank.AddComponent<BoxCollider>().walkable = true;
            }
            foreach (var side in (ReadOnlySpan<float>)[-0.85f, 0.85f])
            {
                var rope = Piece(engine, deck, "Rope", (a + b) / 2f + right * side + new Vector3(0f, 0.8f, 0f), new Vector3(0.06f, 0.06f, leg.Length()), RopeColor);
                rope.transform.localRotation = MathEx.LookRotation(leg);
                Piece(engine, deck, "Post", a + right * side + new Vector3(0f, 0.35f, 0f), new Vector3(0.1f, 0.9f, 0.1f), PostColor);
            }
        }
    }
}
