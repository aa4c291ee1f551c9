namespace Snowpack;

/// <summary>
/// The emoji bubble every racer carries: a white disc above the head that turns to the camera
/// (<see cref="RotationEmoji"/>) with a happy and an angry face drawn on it, eyes, brows and
/// mouth, big enough to read at a glance on a phone. Laid out in bubble units (0.01 of a world
/// unit), so the bubble's offset (80, 100) lands above the head.
/// </summary>
public static class EmojiBubble
{
    private static readonly Vector4 White = new(0.97f, 0.98f, 1f, 1f);
    private static readonly Vector4 Ink = new(0.18f, 0.09f, 0.07f, 1f);
    private static readonly Vector4 Mouth = new(0.45f, 0.08f, 0.1f, 1f);
    private static readonly Vector4 Yellow = new(1f, 0.84f, 0.15f, 1f);
    private static readonly Vector4 Orange = new(1f, 0.66f, 0.18f, 1f);
    private static readonly Vector4 Red = new(0.95f, 0.27f, 0.16f, 1f);
    private static readonly Vector4 DeepRed = new(0.8f, 0.12f, 0.1f, 1f);

    /// <summary>The effect kind of the snow a knock-over throws up.</summary>
    public const string KnockKind = "knock";

    /// <summary>How hard the player's own knock-over shakes the view, in world units.</summary>
    public const float PlayerShake = 0.14f;

    /// <summary>How much bigger than its layout the bubble is drawn.</summary>
    public const float Scale = 1.3f;

    // The bubble's front (toward the camera once RotationEmoji turns it) is its +z side.
    private const float FaceZ = 5f;
    private const float FeatureZ = 8.5f;

    /// <summary>
    /// Builds the bubble under <paramref name="root"/>, hidden, with its faces hidden. With
    /// <paramref name="variants"/> each face has two drawings, one drawn at random each time it
    /// shows. The angry face, which shows on a knock-over, throws snow off <paramref name="ball"/>
    /// and shakes the view by <paramref name="shake"/>. In a game nothing draws, only the objects
    /// are built, not the drawings on them: a face still picks among its drawings at random, so
    /// the draws are the ones a drawn game makes, and the level builds without some forty meshes a racer.
    /// </summary>
    public static (SceneObject Bubble, SceneObject Happy, SceneObject Angry) Build(SceneObject root, bool variants, Transform ball, float shake)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(ball);
        var canvas = PlayerTemplate.Child(root, "EmojiCanvas", new Vector3(-0.8f, 1.75f, 0f));
        canvas.transform.localScale = new Vector3(0.01f);
        var bg = PlayerTemplate.Child(canvas, "EmojiBG", new Vector3(80f, 100f, 0f));
        bg.transform.localScale = new Vector3(Scale);
        var drawn = root.Engine.Rendered;
        if (drawn)
        {
            PlayerTemplate.Mesh(bg, "Bubble", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(60f, 60f, 10f), White);
        }
        bg.AddComponent<BubbleTimer>();
        bg.AddComponent<AnimEmojiActive>();
        bg.AddComponent<RotationEmoji>();

        var angry = PlayerTemplate.Child(bg, "Angry", Vector3.Zero);
        var happy = PlayerTemplate.Child(bg, "Happy", Vector3.Zero);
        if (variants)
        {
            angry.AddComponent<EmojiFeeling>().emoji = [Cross(angry, "Angry 1", drawn), Sulk(angry, "Angry 2", drawn)];
            happy.AddComponent<EmojiFeeling>().emoji = [Smile(happy, "Happy 1", drawn), Grin(happy, "Happy 2", drawn)];
        }
        else
        {
            Cross(angry, "Angry 1", drawn);
            Smile(happy, "Happy 1", drawn);
        }
        // At the middle of the ball's model, which sits half a ball up and forward of the ball's origin.
        var burstObj = PlayerTemplate.Child(ball.gameObject, "VfxKnock", new Vector3(0f, 0.5f, 0.5f));
        var burst = burstObj.AddComponent<ParticleEffect>();
        burst.kind = KnockKind;
        burst.loop = false;
        burst.duration = 0.1f;
        var feel = angry.AddComponent<KnockOverFeel>();
        feel.burst = burst;
        feel.ball = ball;
        feel.shake = shake;

        angry.SetActive(false);
        happy.SetActive(false);
        bg.SetActive(false);
        return (bg, happy, angry);
    }

    /// <summary>Round eyes and a wide smile.</summary>
    private static SceneObject Smile(SceneObject face, string name, bool drawn)
    {
        var drawing = Disc(face, name, drawn, Yellow);
        if (drawn)
        {
            Eyes(drawing, new Vector2(8f, 6f), new Vector3(6f, 9f, 3f));
            Arc(drawing, new Vector2(0f, 1f), 13f, 200f, 340f, 7, 5f, Ink);
        }
        return drawing;
    }

    /// <summary>Laughing: eyes squeezed to lines and an open mouth.</summary>
    private static SceneObject Grin(SceneObject face, string name, bool drawn)
    {
        var drawing = Disc(face, name, drawn, Orange);
        if (drawn)
        {
            Eyes(drawing, new Vector2(8f, 7f), new Vector3(10f, 3.5f, 3f));
            Feature(drawing, "Mouth", PrimitiveKind.Sphere, new Vector2(0f, -8f), new Vector3(20f, 12f, 3f), 0f, Mouth);
        }
        return drawing;
    }

    /// <summary>Brows down towards the nose and a frown.</summary>
    private static SceneObject Cross(SceneObject face, string name, bool drawn)
    {
        var drawing = Disc(face, name, drawn, Red);
        if (drawn)
        {
            Eyes(drawing, new Vector2(8f, 3f), new Vector3(6f, 7f, 3f));
            Brows(drawing);
            Arc(drawing, new Vector2(0f, -19f), 11f, 35f, 145f, 7, 5f, Ink);
        }
        return drawing;
    }

    /// <summary>Brows down and the mouth pressed flat.</summary>
    private static SceneObject Sulk(SceneObject face, string name, bool drawn)
    {
        var drawing = Disc(face, name, drawn, DeepRed);
        if (drawn)
        {
            Eyes(drawing, new Vector2(8f, 3f), new Vector3(7f, 5f, 3f));
            Brows(drawing);
            Feature(drawing, "Mouth", PrimitiveKind.Cube, new Vector2(0f, -10f), new Vector3(18f, 4f, 3f), 0f, Ink);
        }
        return drawing;
    }

    private static SceneObject Disc(SceneObject face, string name, bool drawn, Vector4 color)
    {
        var drawing = PlayerTemplate.Child(face, name, Vector3.Zero);
        if (drawn)
        {
            PlayerTemplate.Mesh(drawing, "Face", PrimitiveKind.Sphere, new Vector3(0f, 0f, FaceZ), new Vector3(46f, 46f, 5f), color);
        }
        return drawing;
    }

    private static void Eyes(SceneObject drawing, Vector2 at, Vector3 size)
    {
        Feature(drawing, "EyeL", PrimitiveKind.Sphere, new Vector2(-at.X, at.Y), size, 0f, Ink);
        Feature(drawing, "EyeR", PrimitiveKind.Sphere, at, size, 0f, Ink);
    }

    private static void Brows(SceneObject drawing)
    {
        // Each brow slopes down to the middle of the face.
        Feature(drawing, "BrowL", PrimitiveKind.Cube, new Vector2(-8f, 11f), new Vector3(13f, 3.5f, 3f), -24f, Ink);
        Feature(drawing, "BrowR", PrimitiveKind.Cube, new Vector2(8f, 11f), new Vector3(13f, 3.5f, 3f), 24f, Ink);
    }

    /// <summary>A line of dots on a circle of <paramref name="radius"/> about <paramref name="centre"/>, from one angle to another.</summary>
    private static void Arc(SceneObject drawing, Vector2 centre, float radius, float fromDegrees, float toDegrees, int dots, float dot, Vector4 color)
    {
        for (var i = 0; i < dots; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / (dots - 1)) * MathEx.Deg2Rad;
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Feature(drawing, "Mouth", PrimitiveKind.Sphere, at, new Vector3(dot, dot, 3f), 0f, color);
        }
    }

    private static void Feature(SceneObject drawing, string name, PrimitiveKind kind, Vector2 at, Vector3 size, float degrees, Vector4 color)
    {
        var mesh = PlayerTemplate.Mesh(drawing, name, kind, new Vector3(at.X, at.Y, FeatureZ), size, color);
        if (degrees != 0f)
        {
            mesh.transform.localRotation = MathEx.Euler(0f, 0f, degrees);
        }
    }
}
