using static Snowpack.ModelParts;

namespace Snowpack;

/// <summary>The look of a railway: rails and sleepers on pillars, the car with its wheels, and the valley's cliffs.</summary>
public static class RailwayModel
{
    public static readonly Vector4 RailColor = new(0.45f, 0.45f, 0.5f, 1f);
    public static readonly Vector4 SleeperColor = new(0.45f, 0.3f, 0.2f, 1f);
    public static readonly Vector4 PillarColor = new(0.32f, 0.36f, 0.42f, 1f);
    public static readonly Vector4 CarColor = new(0.8f, 0.25f, 0.2f, 1f);
    public static readonly Vector4 WheelColor = new(0.15f, 0.15f, 0.18f, 1f);
    public static readonly Vector4 RockColor = new(0.6f, 0.66f, 0.75f, 1f);

    /// <summary>The car's tub, its band and four wheels, on the car object (which the path follower moves).</summary>
    public static void Car(Engine engine, SceneObject car)
    {
        Piece(engine, car, "Tub", new Vector3(0f, 0.85f, 0f), new Vector3(1.7f, 1.3f, 2.2f), CarColor);
        Piece(engine, car, "Band", new Vector3(0f, 1.15f, 0f), new Vector3(1.78f, 0.18f, 2.28f), RailColor);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-0.65f, 0.65f])
            {
                var wheel = Piece(engine, car, "Wheel", new Vector3(side * 0.8f, 0.22f, z), new Vector3(0.44f, 0.12f, 0.44f), WheelColor);
                wheel.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Cylinder;
                wheel.transform.localRotation = MathEx.Euler(0f, 0f, 90f);
            }
        }
    }

    /// <summary>Two rails and sleepers along every leg of the track, on pillars down to the valley floor.</summary>
    public static void Rails(Engine engine, SceneObject group, List<Vector3> track, float floorY)
    {
        var rails = Child(engine, group, "Rails");
        for (var i = 0; i + 1 < track.Count; i++)
        {
            var a = track[i];
            var b = track[i + 1];
            var leg = b - a;
            var length = leg.Length();
            if (length < 1e-3f)
            {
                continue;
            }
            var turn = MathEx.LookRotation(leg);
            var flat = MathEx.LookRotation(new Vector3(leg.X, 0f, leg.Z));
            var right = Vector3.Transform(Vector3.UnitX, flat);
            foreach (var side in (ReadOnlySpan<float>)[-0.55f, 0.55f])
            {
                var rail = Piece(engine, rails, "Rail", (a + b) / 2f + right * side + new Vector3(0f, 0.1f, 0f), new Vector3(0.1f, 0.12f, length + 0.1f), RailColor);
                rail.transform.localRotation = turn;
            }
            var sleepers = Math.Max(1, (int)(length / 0.8f));
            for (var s = 0; s < sleepers; s++)
            {
                var at = Vector3.Lerp(a, b, (s + 0.5f) / sleepers);
                var sleeper = Piece(engine, rails, "Sleeper", at, new Vector3(1.5f, 0.1f, 0.3f), SleeperColor);
                sleeper.transform.localRotation = turn;
            }
        }
        for (var i = 0; i < track.Count; i++)
        {
            var p = track[i];
            var height = p.Y - 0.05f - floorY;
            if (height > 0.2f)
            {
                Piece(engine, rails, "Pillar", new Vector3(p.X, floorY + height / 2f, p.Z), new Vector3(0.35f, height, 0.35f), PillarColor);
            }
        }
    }

    /// <summary>The valley's cliffs under both edges of the gap, from each plane's underside down to <paramref name="bottom"/>.</summary>
    public static void Cliffs(Engine engine, SceneObject holder, float width, float bottom, (float Z, float Top) near, (float Z, float Top) far)
    {
        foreach (var (z, top) in (ReadOnlySpan<(float, float)>)[near, far])
        {
            Piece(engine, holder, "Cliff", new Vector3(0f, (top + bottom) / 2f, z), new Vector3(width, top - bottom, 1f), RockColor);
        }
    }
}
