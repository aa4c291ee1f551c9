using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The renderer, shaped like the Raylib-cs examples: shader, meshes and font are loaded once;
/// each frame draws into a portrait render target (3D in <c>BeginMode3D</c>, then world-anchored
/// labels, then the UI in 2D) and the host copies that target into the letterboxed window, or,
/// when the picture fills the window pixel for pixel, straight into the window.
/// What to draw for each component type comes from the drawers found at start-up.
/// </summary>
public sealed class Renderer : IDisposable
{
    // GL blend enums, for the target's blend mode.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly MeshLibrary _meshes;
    private readonly LitMaterial _lit;
    private readonly FontAtlas _font;
    private readonly TextureLibrary _textures;
    private readonly RenderContext _ctx;
    private readonly UiRenderer _ui;
    private Dictionary<Type, IComponentDrawer[]> _drawersByType = new();
    // Every component type's drawers, worked out on a worker at start-up, so the first time a type
    // shows up mid-race (an emoji bubble) costs no reflection or allocation on the window's thread.
    private Task<Dictionary<Type, IComponentDrawer[]>>? _allDrawers;
    private readonly List<IComponentDrawer> _drawers;
    private readonly List<IRenderHook> _hooks;
    private readonly List<ICameraSource> _cameras;
    private readonly List<IPrerender> _prerenders;
    private readonly List<IDisposable> _ownsResources;
    private readonly List<(IComponentDrawer Drawer, Component Component)>[] _queues;
    private readonly CameraDirector _director = new();
    private readonly StaticGeometry _static;
    private readonly InstanceBatch _batch = new();
    private readonly InstanceRun _run = new();
    private readonly Texture2D _shadowTexture;
    private RenderTexture2D _target;
    private RenderTexture2D _listTarget;
    private static int _lastId;
    // Tells this renderer's drawer lists on components from another's (tests make several).
    private readonly int _id = Interlocked.Increment(ref _lastId);

    /// <summary>Uploads the prepared assets and builds what needs the GL context; call on the window's thread.</summary>
    public Renderer(RendererAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _meshes = new MeshLibrary();
        _lit = new LitMaterial();
        _font = new FontAtlas(assets.Font);
        Stats = new DrawStats();
        _textures = new TextureLibrary(assets.Textures);
        _ctx = new RenderContext(_meshes, _lit, _font, _textures, Stats);
        _static = new StaticGeometry(_meshes);
        _ctx.Static = _static;
        var shadow = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Color(20, 30, 50, 255), new Color(20, 30, 50, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(shadow);
        Raylib.UnloadImage(shadow);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
        _ctx.ShadowTexture = _shadowTexture;
        var found = Discover();
        _drawers = found.OfType<IComponentDrawer>().ToList();
        _hooks = found.OfType<IRenderHook>().OrderBy(static h => h.Order).ThenBy(static h => h.GetType().FullName, StringComparer.Ordinal).ToList();
        // Drawers that load their own textures give them back with the renderer.
        _ownsResources = found.OfType<IDisposable>().ToList();
        _prerenders = found.OfType<IPrerender>().ToList();
        _cameras = found.OfType<ICameraSource>().OrderBy(static c => c.Order).ThenBy(static c => c.GetType().FullName, StringComparer.Ordinal).ToList();
        var sprites = new Dictionary<string, ISpriteArt>(StringComparer.Ordinal);
        foreach (var art in found.OfType<ISpriteArt>())
        {
            foreach (var name in art.Names)
            {
                sprites[name] = art;
            }
        }
        _ui = new UiRenderer(sprites);
        var drawers = _drawers.ToArray();
        _allDrawers = Task.Run(() => DrawersForEveryComponent(drawers));
        _queues = new List<(IComponentDrawer, Component)>[Enum.GetValues<RenderPass>().Length];
        for (var i = 0; i < _queues.Length; i++)
        {
            _queues[i] = new List<(IComponentDrawer, Component)>(256);
        }
    }

    public DrawStats Stats { get; }

    public Lighting Lighting { get; set; } = new();

    public Color SkyTop { get; set; } = new(118, 178, 232, 255);

    public Color SkyBottom => RenderContext.ToColor(new Vector4(Lighting.FogColor, 1f));

    public RenderTexture2D Target => _target;

    /// <summary>
    /// Draw straight into the window when the picture fills it pixel for pixel, sparing a
    /// full-window copy each frame. Off when the frame must stay readable afterwards (screenshots).
    /// </summary>
    public bool DrawToWindowWhenUnscaled { get; set; } = true;

    /// <summary>
    /// The window's pixels are not its screen units (a high-DPI screen): raylib then scales what is
    /// drawn into the window, so the frame goes through the target and is copied in pixels.
    /// </summary>
    public bool WindowScaled { get; set; }

    /// <summary>Whether the last frame went straight into the window (else into <see cref="Target"/>).</summary>
    public bool DrewToWindow { get; private set; }

    /// <summary>True when a letterbox shows the picture at its own size with no bars: no copy is needed.</summary>
    public static bool IsUnscaled(Letterbox box, int targetWidth, int targetHeight) =>
        box.X == 0 && box.Y == 0 && box.Width == box.WindowWidth && box.Height == box.WindowHeight
        && box.Width == targetWidth && box.Height == targetHeight;

    public RenderContext Context => _ctx;

    /// <summary>
    /// Draws the next frames for their draw list only (<see cref="DrawRecord.Current"/>): into a
    /// one-pixel target, so almost nothing is rasterised, and neither the window nor
    /// <see cref="Target"/> changes. Every drawer runs as in a shown frame.
    /// </summary>
    public bool ListOnly { get; set; }

    /// <summary>
    /// Copies of a mesh drawn by group, one instanced call each (on unless <c>SNOWPACK_INSTANCING=0</c>;
    /// off, every mesh is its own draw call: for comparing the two, or a driver that mishandles instancing).
    /// </summary>
    public bool Instancing { get; set; } = Environment.GetEnvironmentVariable(InstancingVariable) != "0";

    public const string InstancingVariable = "SNOWPACK_INSTANCING";

    internal StaticGeometry Static => _static;

    /// <summary>Draws one frame of the engine into the render target, sized for the letterbox.</summary>
    public void Draw(Engine engine, Letterbox box, float realDelta)
    {
        var (w, h) = box.TargetSize();
        EnsureTarget(w, h);
        Stats.BeginFrame();
        _static.BeginFrame();
        _ctx.Engine = engine;
        _ctx.Width = w;
        _ctx.Height = h;
        _ctx.RealTime = (float)Raylib.GetTime();

        var shot = PickShot(engine);
        _director.Update(shot, realDelta);
        var eye = _director.Position;
        var look = _director.LookAt;
        var forward = look - eye;
        _ctx.CameraPosition = eye;
        _ctx.CameraForward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var camera = new Camera3D(Coordinates.ToRaylib(eye), Coordinates.ToRaylib(look), Vector3.UnitY, _director.FieldOfView, CameraProjection.Perspective);
        _ctx.Camera = camera;
        _ctx.FieldOfView = _director.FieldOfView;

        // Under an overlay that covers the whole picture (a full-screen ad) the world and the UI
        // would be drawn for nobody: skip them. Their drawers are not called either, so effects
        // hold still under the cover, as a phone's game does under a full-screen ad.
        var hidden = SceneHidden();
        if (hidden)
        {
            foreach (var q in _queues)
            {
                q.Clear();
            }
        }
        else
        {
            Collect(engine);
        }

        foreach (var p in _prerenders)
        {
            p.Prepare(_ctx);
        }

        DrewToWindow = !ListOnly && DrawToWindowWhenUnscaled && !WindowScaled && IsUnscaled(box, w, h);
        if (DrewToWindow)
        {
            Raylib.BeginDrawing();
        }
        else
        {
            Raylib.BeginTextureMode(ListOnly ? ListTarget() : _target);
        }
        // Colour blends as usual, but alpha only ever adds up: the target stays opaque under
        // translucent shadows, text edges and snow puffs. With plain alpha blending each of them
        // would punch a hole in the target's alpha, and the window copy would show the bars'
        // dark colour through it.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.ClearBackground(SkyBottom);
        if (!hidden)
        {
            DrawWorldAndUi(camera, w, h);
        }
        RunPass(RenderPass.Overlay);
        Raylib.EndBlendMode();
        if (!DrewToWindow)
        {
            Raylib.EndTextureMode();
        }
        Stats.Flushed();
        if (DrawRecord.Current is { } record)
        {
            record.Camera = camera;
            record.Lighting = Lighting;
            record.SkyTop = SkyTop;
            record.SkyBottom = SkyBottom;
            record.SkyGradient = !hidden;
            record.Shapes = Math.Max(0, Stats.Shapes - record.Panels.Count);
        }
    }

    private bool SceneHidden()
    {
        foreach (var hook in _hooks)
        {
            if (hook.HidesScene(_ctx))
            {
                return true;
            }
        }
        return false;
    }

    private void DrawWorldAndUi(Camera3D camera, int w, int h)
    {
        Raylib.BeginMode3D(camera);
        _ctx.InWorldPass = true;
        Stats.Flushed();
        _lit.BeginFrame(Lighting, camera.Position);
        _ctx.Batch = Instancing ? _batch : null;
        RunPass(RenderPass.Opaque);
        _ctx.Batch = null;
        _batch.Flush(_lit, Stats);
        _static.Draw(_ctx);
        Sky.Draw(camera, w / (float)h, SkyTop, SkyBottom);
        Stats.Batched(_font.TextureId, text: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (DrawRecord.Current is { } record)
        {
            record.TransparentFrom = record.Meshes.Count;
        }
        _ctx.Run = Instancing ? _run : null;
        RunPass(RenderPass.Transparent);
        _ctx.Run = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        _ctx.InWorldPass = false;
        Stats.Flushed();

        RunPass(RenderPass.Screen);
        _ui.Draw(_ctx);
    }

    /// <summary>
    /// Starts the window's frame and copies the target into it, letterboxed; when the frame was
    /// drawn straight into the window there is nothing left to do. EndDrawing is the caller's.
    /// </summary>
    public void Present(Letterbox box)
    {
        if (DrewToWindow)
        {
            return;
        }
        Raylib.BeginDrawing();
        if (WindowScaled)
        {
            // The letterbox is in pixels; undo the screen-unit scale raylib starts the frame with.
            Rlgl.LoadIdentity();
        }
        Raylib.ClearBackground(new Color(12, 16, 24, 255));
        // Render textures are stored bottom-up: a negative source height flips them.
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dst = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, Color.White);
        Stats.Batched(_target.Texture.Id, text: false);
    }

    private CameraShot PickShot(Engine engine)
    {
        foreach (var source in _cameras)
        {
            if (source.TryGetShot(engine, out var shot))
            {
                return shot;
            }
        }
        return new CameraShot(new Vector3(0f, 9f, -14f), new Vector3(0f, 0f, 4f), 55f, 0f);
    }

    private void Collect(Engine engine)
    {
        if (_allDrawers is { IsCompleted: true } ready)
        {
            // Types looked up before the worker was done are in its table too.
            _drawersByType = ready.Result;
            _allDrawers = null;
        }
        foreach (var q in _queues)
        {
            q.Clear();
        }
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectTree(roots[i]);
        }
    }

    private void CollectTree(SceneObject obj)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        // The engine's lists behind their read-only views, read as spans: this walk visits every
        // object of the scene each frame, and an interface call per element was a good part of it.
        var components = obj.Components is List<Component> own ? CollectionsMarshal.AsSpan(own) : obj.Components.ToArray();
        foreach (var c in components)
        {
            if (c is Canvas)
            {
                // Canvases draw in the UI pass, in the UI's own order.
                return;
            }
            if (!c.enabled)
            {
                continue;
            }
            // The component keeps its drawers from the first frame it was seen in.
            IComponentDrawer[] drawers;
            if (c.RenderSlotOwner == _id && c.RenderSlot is IComponentDrawer[] kept)
            {
                drawers = kept;
            }
            else
            {
                drawers = DrawersFor(c.GetType());
                c.RenderSlot = drawers;
                c.RenderSlotOwner = _id;
            }
            for (var d = 0; d < drawers.Length; d++)
            {
                _queues[(int)drawers[d].Pass].Add((drawers[d], c));
            }
        }
        var children = obj.transform.children is List<Transform> list ? CollectionsMarshal.AsSpan(list) : obj.transform.children.ToArray();
        foreach (var child in children)
        {
            CollectTree(child.gameObject);
        }
    }

    // Component types the trimmer removed are never made, so never drawn: missing from the table costs nothing.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the component types that were kept can appear in a scene.")]
    private static Dictionary<Type, IComponentDrawer[]> DrawersForEveryComponent(IComponentDrawer[] drawers)
    {
        var all = new Dictionary<Type, IComponentDrawer[]>();
        Type[] components = [.. typeof(Component).Assembly.GetTypes(), .. typeof(GameController).Assembly.GetTypes()];
        foreach (var type in components)
        {
            if (!type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type))
            {
                all[type] = drawers.Where(d => d.ComponentType.IsAssignableFrom(type)).ToArray();
            }
        }
        return all;
    }

    private IComponentDrawer[] DrawersFor(Type type) =>
        _drawersByType.TryGetValue(type, out var list) ? list : AddDrawersFor(type);

    // Apart from the lookup: the lambda's capture would otherwise be allocated on every call.
    private IComponentDrawer[] AddDrawersFor(Type type)
    {
        var list = _drawers.Where(d => d.ComponentType.IsAssignableFrom(type)).ToArray();
        _drawersByType[type] = list;
        return list;
    }

    private void RunPass(RenderPass pass)
    {
        var q = _queues[(int)pass];
        for (var i = 0; i < q.Count; i++)
        {
            if (!q[i].Drawer.MeshesOnly)
            {
                // It may draw other than meshes: what is held goes first, keeping the order.
                _run.Flush(_lit, Stats);
            }
            q[i].Drawer.Draw(q[i].Component, _ctx);
        }
        _run.Flush(_lit, Stats);
        foreach (var hook in _hooks)
        {
            hook.Draw(pass, _ctx);
            _run.Flush(_lit, Stats);
        }
    }

    private RenderTexture2D ListTarget()
    {
        if (_listTarget.Id == 0)
        {
            _listTarget = Raylib.LoadRenderTexture(1, 1);
        }
        return _listTarget;
    }

    private void EnsureTarget(int w, int h)
    {
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h)
        {
            return;
        }
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>One instance of every drawer, hook, camera source and sprite art in this assembly.</summary>
    private static List<object> Discover()
    {
        Type[] roles = [typeof(IComponentDrawer), typeof(IRenderHook), typeof(ICameraSource), typeof(ISpriteArt)];
        return Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => t is { IsAbstract: false, IsInterface: false, ContainsGenericParameters: false }
                && roles.Any(r => r.IsAssignableFrom(t))
                && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(static t => t.FullName, StringComparer.Ordinal)
            .Select(static t => Activator.CreateInstance(t)!)
            .ToList();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        if (_listTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_listTarget);
        }
        foreach (var owner in _ownsResources)
        {
            owner.Dispose();
        }
        Raylib.UnloadTexture(_shadowTexture);
        _static.Dispose();
        _font.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        _meshes.Dispose();
    }
}
