using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The shop's card pictures: each skin's racer, built from the same character model the race
/// uses and dressed by its <see cref="SkinLook"/>, drawn once into a texture of its own in a
/// three-quarter view, then drawn on its card like any sprite. A locked card shows the same
/// racer as a silhouette (<see cref="ItemSkin.SilhouetteOf"/>): the model in one flat colour,
/// which the card's image tints.
/// </summary>
internal sealed class SkinPortraitArt : ISpriteArt, IPrerender, IDisposable
{
    private const int Width = 270;
    private const int Height = 370;

    // The world's sun stands behind a racer seen from the front; a picture wants it lit from the camera's side.
    private static readonly Lighting Light = new Lighting() with
    {
        SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.75f, -0.55f)),
        AmbientSky = new Vector3(0.5f, 0.55f, 0.66f),
    };

    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D> _silhouettes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _avtOfSilhouette = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _meshes = new();
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);
    private bool _pastFirstFrame;

    public SkinPortraitArt()
    {
        try
        {
            foreach (var skin in SkinLoader.Load(ContentPaths.Find()))
            {
                _skins[skin.avt] = skin;
                _avtOfSilhouette[ItemSkin.SilhouetteOf(skin.avt)] = skin.avt;
            }
        }
        catch (Exception e) when (e is ContentException or IOException or DirectoryNotFoundException)
        {
            // The game itself reports bad content at start-up; without it the cards stay plain.
        }
    }

    public IEnumerable<string> Names => [.. _skins.Keys, .. _avtOfSilhouette.Keys];

    public void Prepare(RenderContext context)
    {
        if (_pictures.Count == _skins.Count)
        {
            return;
        }
        // All the pictures at once cost about 50 ms: none before the first frame is on screen,
        // then one a frame (the loading screen's), and at once any a card has already asked for.
        if (!_pastFirstFrame)
        {
            _pastFirstFrame = true;
            return;
        }
        var spare = 1;
        foreach (var (avt, skin) in _skins)
        {
            if (_pictures.ContainsKey(avt) || (spare == 0 && !_wanted.Contains(avt)))
            {
                continue;
            }
            _pictures[avt] = Render(skin, context, silhouette: false);
            _silhouettes[avt] = Render(skin, context, silhouette: true);
            spare = Math.Max(0, spare - 1);
        }
        _wanted.Clear();
    }

    private RenderTexture2D Render(Skin skin, RenderContext context, bool silhouette)
    {
        // A model of its own that is never spawned: nothing ticks it and the world pass never sees it.
        var root = new SceneObject(context.Engine, "Portrait " + skin.name);
        root.transform.localRotation = MathEx.Euler(0f, -28f, 0f);
        var body = new SceneObject(context.Engine, "Body", root.transform);
        var (torso, _, armL, armR, _, _) = PlayerTemplate.BuildCharacter(body, null);
        body.GetComponent<SkinLook>()!.Apply(skin);
        armL.localRotation = MathEx.Euler(0f, 0f, -18f);
        armR.localRotation = MathEx.Euler(10f, 0f, 22f);
        torso.localRotation = MathEx.Euler(4f, 0f, 0f);

        var target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var eye = new Vector3(0f, 1.2f, 2.3f);
        var look = new Vector3(0f, 0.97f, 0f);
        var camera = new Camera3D(Coordinates.ToRaylib(eye), Coordinates.ToRaylib(look), Vector3.UnitY, 34f, CameraProjection.Perspective);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        if (!silhouette)
        {
            var glow = RenderContext.ToColor(SkinLoader.ParseColor(skin.body));
            Raylib.DrawCircleGradient(Width / 2, Height / 2, Width * 0.48f, new Color(glow.R, glow.G, glow.B, (byte)150), new Color(glow.R, glow.G, glow.B, (byte)0));
        }
        Raylib.BeginMode3D(camera);
        context.Lit.BeginFrame(Light, camera.Position);
        _meshes.Clear();
        Collect(root, _meshes);
        foreach (var m in _meshes)
        {
            var t = m.transform;
            // A silhouette is the shape alone: white and unlit, for the card to tint.
            var color = silhouette ? Color.White : RenderContext.ToColor(m.color);
            if (m.mesh == PrimitiveKind.Capsule)
            {
                context.DrawCapsule(t.position, t.rotation, t.lossyScale, color, lit: !silhouette);
            }
            else
            {
                context.DrawPrimitive(m.mesh, RenderContext.GameMatrix(t), color, lit: !silhouette);
            }
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return target;
    }

    private static void Collect(SceneObject obj, List<MeshRenderer> into)
    {
        if (!obj.activeSelf)
        {
            return;
        }
        if (obj.GetComponent<MeshRenderer>() is { } r)
        {
            into.Add(r);
        }
        foreach (var child in obj.transform.children)
        {
            Collect(child.gameObject, into);
        }
    }

    public void Draw(string sprite, Rectangle rect, float degrees, Color color, Image image, RenderContext context)
    {
        var pictures = _pictures;
        if (_avtOfSilhouette.TryGetValue(sprite, out var avt))
        {
            // Nothing until the picture is made: a plain rectangle would read as a card of its own.
            if (_silhouettes.TryGetValue(avt, out var shape))
            {
                DrawFitted(shape, rect, degrees, color, context);
            }
            else
            {
                _wanted.Add(avt);
            }
            return;
        }
        if (!pictures.TryGetValue(sprite, out var picture))
        {
            if (_skins.ContainsKey(sprite))
            {
                _wanted.Add(sprite);
            }
            Raylib.DrawRectangleRounded(rect, 0.2f, 8, color);
            return;
        }
        DrawFitted(picture, rect, degrees, color, context);
    }

    private static void DrawFitted(RenderTexture2D picture, Rectangle rect, float degrees, Color color, RenderContext context)
    {
        // Fitted inside the rectangle, keeping the picture's shape; render textures are stored bottom-up.
        var scale = MathF.Min(rect.Width / Width, rect.Height / Height);
        var w = Width * scale;
        var h = Height * scale;
        var dst = new Rectangle(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, Width, -Height), dst, Vector2.Zero, degrees, color);
        context.Stats.Batched(picture.Texture.Id, text: false);
    }

    public void Dispose()
    {
        foreach (var picture in _pictures.Values.Concat(_silhouettes.Values))
        {
            Raylib.UnloadRenderTexture(picture);
        }
        _pictures.Clear();
        _silhouettes.Clear();
    }
}
