using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// What a drawer gets: the engine, the camera, the target's size, the shared meshes, shader and
/// font, and helpers that take game-space values (they convert to raylib space themselves).
/// </summary>
public sealed class RenderContext
{
    internal RenderContext(MeshLibrary meshes, LitMaterial lit, FontAtlas font, TextureLibrary textures, DrawStats stats)
    {
        Meshes = meshes;
        Textures = textures;
        Lit = lit;
        Font = font;
        Stats = stats;
    }

    public Engine Engine { get; internal set; } = null!;

    public MeshLibrary Meshes { get; }

    public LitMaterial Lit { get; }

    public FontAtlas Font { get; }

    public TextureLibrary Textures { get; }

    public DrawStats Stats { get; }

    /// <summary>The level's still geometry, merged per texture.</summary>
    internal StaticGeometry Static { get; set; } = null!;

    /// <summary>The raylib camera of this frame (raylib space).</summary>
    public Camera3D Camera { get; internal set; }

    /// <summary>Camera position and view direction in game space.</summary>
    public Vector3 CameraPosition { get; internal set; }

    public Vector3 CameraForward { get; internal set; } = Vector3.UnitZ;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; internal set; } = 60f;

    /// <summary>Render-target size in pixels.</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Target pixels per canvas reference unit.</summary>
    public float UiScale => Height / Canvas.ReferenceResolution.Y;

    /// <summary>
    /// Seconds since start-up, real time (for blinking carets and idle motion that ignore pauses).
    /// What is drawn from it changes with no change in the game: reading it marks the frame's list unlisted.
    /// </summary>
    public float RealTime
    {
        get
        {
            DrawRecord.Current?.MarkUnlisted();
            return _realTime;
        }
        internal set => _realTime = value;
    }

    private float _realTime;

    /// <summary>Past this distance everything is fog; drawers may skip what lies beyond it.</summary>
    public float DrawDistance => Lit.Lighting.FogEnd;

    /// <summary>Draws a lit primitive placed in game space.</summary>
    public void DrawPrimitive(PrimitiveKind primitive, Vector3 position, Quaternion rotation, Vector3 scale, Color color, bool lit = true)
    {
        var model = Meshes.Place(primitive, Coordinates.ModelMatrix(position, rotation, scale));
        Submit(primitive, Meshes[primitive], model, color, null, default, Vector2.One, lit);
    }

    /// <summary>Draws a lit primitive under a game-space model matrix (row-vector, as <see cref="Matrix4x4"/> composes).</summary>
    public void DrawPrimitive(PrimitiveKind primitive, Matrix4x4 gameModel, Color color, Texture2D? texture = null, Vector2 textureOffset = default, Vector2? tiling = null, bool lit = true)
    {
        var model = Meshes.Place(primitive, Coordinates.ToRaylibMatrix(gameModel));
        var mesh = primitive == PrimitiveKind.Sphere && InWorldPass ? SphereFor(PixelsAcross(gameModel)) : Meshes[primitive];
        Submit(primitive, mesh, model, color, texture, textureOffset, tiling ?? Vector2.One, lit);
    }

    /// <summary>
    /// While set (the opaque world pass), meshes are gathered here and drawn by group when the
    /// pass ends, instead of one draw call each.
    /// </summary>
    internal InstanceBatch? Batch { get; set; }

    /// <summary>
    /// While set (the transparent world pass), copies of one mesh drawn one after another are held
    /// and drawn together in their place; the renderer ends the run before anything else draws.
    /// </summary>
    internal InstanceRun? Run { get; set; }

    private void Submit(PrimitiveKind primitive, in Mesh mesh, in Matrix4x4 model, Color color, Texture2D? texture, Vector2 offset, Vector2 tiling, bool lit)
    {
        if (Batch is { } batch)
        {
            batch.Add(mesh, model, color, texture ?? Lit.WhiteTexture, offset, tiling, lit);
            Stats.Instance(primitive);
            return;
        }
        if (Run is { } run)
        {
            run.Add(Lit, Stats, mesh, model, color, texture ?? Lit.WhiteTexture, offset, tiling, lit);
            Stats.Instance(primitive);
            return;
        }
        Lit.Draw(mesh, model, color, texture, offset, tiling, lit);
        Stats.Mesh(primitive);
    }

    /// <summary>
    /// True while the world is drawn through <see cref="Camera"/>; pictures drawn through cameras
    /// of their own (shop cards) keep every sphere whole, as the distance to this camera means nothing there.
    /// </summary>
    internal bool InWorldPass { get; set; }

    // Below these sizes on screen a coarser mesh's silhouette strays from the round one by under a
    // pixel: a racer's head, hands and the balls far off cost a fraction of their triangles.
    private const float SmallSpherePixels = 24f;
    private const float MediumSpherePixels = 64f;
    private const float CoarseCapsulePixels = 40f;

    private Mesh SphereFor(float pixels) =>
        pixels < SmallSpherePixels ? Meshes.SmallSphere : pixels < MediumSpherePixels ? Meshes.MediumSphere : Meshes[PrimitiveKind.Sphere];

    /// <summary>About how many pixels across the unit shape under <paramref name="gameModel"/> is on screen.</summary>
    private float PixelsAcross(Matrix4x4 gameModel)
    {
        var size = MathF.Sqrt(MathF.Max(new Vector3(gameModel.M11, gameModel.M12, gameModel.M13).LengthSquared(),
            MathF.Max(new Vector3(gameModel.M21, gameModel.M22, gameModel.M23).LengthSquared(), new Vector3(gameModel.M31, gameModel.M32, gameModel.M33).LengthSquared())));
        var distance = Vector3.Distance(gameModel.Translation, CameraPosition);
        var pixelsPerUnit = Height / (2f * MathF.Max(distance, 0.01f) * MathF.Tan(FieldOfView * MathF.PI / 360f));
        return size * pixelsPerUnit;
    }

    /// <summary>
    /// A capsule with round ends whatever its scale: diameter from the larger of x and z, length
    /// from y; one too short for its width is drawn as a squashed sphere.
    /// </summary>
    public void DrawCapsule(Vector3 position, Quaternion rotation, Vector3 scale, Color color, Texture2D? texture = null, Vector2 textureOffset = default, Vector2? tiling = null, bool lit = true)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var r = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var h = MathF.Abs(scale.Y);
        if (h <= 2f * r)
        {
            DrawPrimitive(PrimitiveKind.Sphere, Matrix4x4.CreateScale(scale) * world, color, texture, textureOffset, tiling, lit);
            return;
        }
        var body = h - 2f * r;
        // One mesh per body-to-width ratio: a third of the draw calls of a cylinder and two caps.
        var unit = Matrix4x4.CreateScale(scale.X, 2f * r, scale.Z) * world;
        var coarse = InWorldPass && PixelsAcross(unit) < CoarseCapsulePixels;
        if (Meshes.Capsule(body / (2f * r), coarse) is { } whole)
        {
            var model = Coordinates.ToRaylibMatrix(unit);
            Submit(PrimitiveKind.Capsule, whole, model, color, texture, textureOffset, tiling ?? Vector2.One, lit);
            return;
        }
        DrawPrimitive(PrimitiveKind.Cylinder, Matrix4x4.CreateScale(scale.X, body, scale.Z) * world, color, texture, textureOffset, tiling, lit);
        var cap = Matrix4x4.CreateScale(scale.X, 2f * r, scale.Z);
        DrawPrimitive(PrimitiveKind.Capsule, cap * Matrix4x4.CreateTranslation(0f, body / 2f, 0f) * world, color, texture, textureOffset, tiling, lit);
        DrawPrimitive(PrimitiveKind.Capsule, cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -body / 2f, 0f) * world, color, texture, textureOffset, tiling, lit);
    }

    /// <summary>A game-space model matrix for a transform (world position, rotation and lossy scale).</summary>
    public static Matrix4x4 GameMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);

    /// <summary>True when a sphere in game space may be on screen and is not lost in the fog.</summary>
    public bool MaybeVisible(Vector3 center, float radius)
    {
        var to = center - CameraPosition;
        var along = Vector3.Dot(to, CameraForward);
        if (along < -radius)
        {
            return false;
        }
        return to.LengthSquared() < (DrawDistance + radius) * (DrawDistance + radius);
    }

    /// <summary>A game-space point in target pixels, or null when it is behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 game)
    {
        if (Vector3.Dot(game - CameraPosition, CameraForward) <= 0.05f)
        {
            return null;
        }
        return Raylib.GetWorldToScreenEx(Coordinates.ToRaylib(game), Camera, Width, Height);
    }

    /// <summary>Draws cached text centred on a target-pixel point; <paramref name="owner"/> keys the cache.</summary>
    public void DrawTextCentered(object owner, string text, Vector2 center, float sizePixels, Color color, Color? outline = null)
    {
        var cached = Font.Get(owner, text);
        var scale = sizePixels / FontAtlas.BaseSize;
        var y = center.Y - cached.Size.Y * scale / 2f;
        for (var i = 0; i < cached.Lines.Length; i++)
        {
            var w = cached.LineSizes[i].X * scale;
            var pos = new Vector2(MathF.Round(center.X - w / 2f), MathF.Round(y));
            if (outline is { } o)
            {
                DrawOutline(cached.Lines[i], pos, sizePixels, o);
            }
            Font.DrawLine(cached.Lines[i], pos, sizePixels, color);
            Stats.Batched(Font.TextureId, text: true);
            y += cached.LineSizes[i].Y * scale;
        }
    }

    /// <summary>A line's outline, in one pass from the atlas' outlined glyphs (drawn before the line itself).</summary>
    internal void DrawOutline(byte[] line, Vector2 pos, float sizePixels, Color color)
    {
        Font.DrawLine(line, pos, sizePixels, color, outline: true);
        Stats.Batched(Font.TextureId, text: true);
    }

    /// <summary>Soft dark disc, transparent at the rim; set by the renderer at start-up.</summary>
    public Texture2D ShadowTexture { get; internal set; }

    /// <summary>
    /// A blob shadow lying on the ground at <paramref name="groundPoint"/> (game space), for the
    /// transparent pass. It fades out as the caster rises <paramref name="height"/> above the ground.
    /// </summary>
    public void DrawBlobShadow(Vector3 groundPoint, float radius, float height = 0f, float strength = 0.45f)
    {
        var fade = MathEx.Clamp01(1f - height / 6f);
        if (fade <= 0f || radius <= 0f)
        {
            return;
        }
        var size = radius * 2f * (1f + height * 0.08f);
        var model = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(groundPoint + new Vector3(0f, 0.03f, 0f));
        var a = (byte)Math.Clamp(strength * fade * 255f, 0f, 255f);
        DrawPrimitive(PrimitiveKind.Plane, model, new Color((byte)255, (byte)255, (byte)255, a), ShadowTexture, lit: false);
    }

    /// <summary>Engine colours are 0..1 RGBA vectors.</summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.W * 255f + 0.5f, 0f, 255f));
}
