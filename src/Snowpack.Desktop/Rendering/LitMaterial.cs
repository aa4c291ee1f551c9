/*
 * Compiles the embedded lit shader once, then feeds it in two steps. BeginFrame uploads the sun,
 * sky and fog values and keeps the Lighting record, whose fog range RenderContext and the text
 * drawer read as well. Draw then sets colour and texture on one shared material and re-uploads
 * offset, tiling and the lit switch only when they differ from the last draw. BeginFrame therefore
 * has to come before the frame's draws. Construction, drawing and Dispose all need the live GL
 * context.
 */
using System.Reflection;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>Sun, sky light and fog for one frame, in game space.</summary>
public sealed record Lighting
{
    /// <summary>Direction the sunlight travels, in game space.</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    public Vector3 SunColor { get; init; } = new(0.62f, 0.6f, 0.56f);

    public Vector3 AmbientSky { get; init; } = new(0.45f, 0.51f, 0.62f);

    public Vector3 AmbientGround { get; init; } = new(0.32f, 0.34f, 0.42f);

    public Vector3 FogColor { get; init; } = new(0.74f, 0.86f, 0.96f);

    /// <summary>
    /// Name tags fade linearly over this range: with 35 and 120, a tag at depth 77.5 is at half
    /// strength.
    /// </summary>
    public float FogStart { get; init; } = 35f;

    /// <summary>
    /// Also the culling distance: RenderContext.MaybeVisible drops a sphere whose centre is this
    /// far plus its radius away, so raising it draws more.
    /// </summary>
    public float FogEnd { get; init; } = 120f;
}

/// <summary>
/// The one lit shader every mesh is drawn with, its uniform locations looked up once, and the
/// single material that carries it. Per draw only the colour, texture and offset change.
/// </summary>
public sealed unsafe class LitMaterial : IDisposable
{
    private readonly Shader _shader;
    private Material _material;
    private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _viewPos, _fogColor, _fogStart, _fogEnd;
    private readonly int _texOffset, _texTiling, _lighting;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison in Draw fails and forces an
    /// upload.
    /// </summary>
    private Vector2 _currentOffset = new(float.NaN);
    private Vector2 _currentTiling = new(float.NaN);
    private float _currentLighting = float.NaN;

    public LitMaterial()
    {
        _shader = Raylib.LoadShaderFromMemory(ReadShader("lit.vs"), ReadShader("lit.fs"));
        // raylib falls back to its default shader when compiling fails, and that one counts as
        // valid, hence the id check.
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile; the GL driver's log above says why (GLSL 330 is required).");
        }
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambientSky = Loc("ambientSky");
        _ambientGround = Loc("ambientGround");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogStart = Loc("fogStart");
        _fogEnd = Loc("fogEnd");
        _texOffset = Loc("texOffset");
        _texTiling = Loc("texTiling");
        _lighting = Loc("lighting");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // Read before any Draw, which overwrites this map slot with the mesh's own texture.
        WhiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public Material Material => _material;

    public Texture2D WhiteTexture { get; }

    public Lighting Lighting { get; private set; } = new();

    /// <summary>Per-frame uniforms; the camera position is in raylib space already.</summary>
    public void BeginFrame(Lighting lighting, Vector3 raylibEye)
    {
        Lighting = lighting;
        // Normalised after conversion, so a caller may give a direction of any length except zero.
        Set(_lightDir, Vector3.Normalize(Coordinates.ToRaylib(lighting.SunDirection)));
        Set(_lightColor, lighting.SunColor);
        Set(_ambientSky, lighting.AmbientSky);
        Set(_ambientGround, lighting.AmbientGround);
        Set(_viewPos, raylibEye);
        Set(_fogColor, lighting.FogColor);
        Raylib.SetShaderValue(_shader, _fogStart, lighting.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _fogEnd, lighting.FogEnd, ShaderUniformDataType.Float);
        // Forgetting the last values makes the frame's first draw upload all three again, whatever
        // the shader held before.
        _currentOffset = new Vector2(float.NaN);
        _currentTiling = new Vector2(float.NaN);
        _currentLighting = float.NaN;
    }

    /// <summary>Draws one mesh; returns after one GL draw call.</summary>
    public void Draw(Mesh mesh, Matrix4x4 raylibModel, Color color, Texture2D? texture = null, Vector2 offset = default, Vector2? tiling = null, bool lit = true)
    {
        // Maps is unmanaged memory that persists between draws, so both fields are set each time
        // or the previous mesh's look would carry over.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? WhiteTexture;
        var tile = tiling ?? Vector2.One;
        // Uniform uploads only when they change: most meshes share the defaults.
        if (offset != _currentOffset)
        {
            Set(_texOffset, offset);
            _currentOffset = offset;
        }
        if (tile != _currentTiling)
        {
            Set(_texTiling, tile);
            _currentTiling = tile;
        }
        var l = lit ? 1f : 0f;
        if (l != _currentLighting)
        {
            Raylib.SetShaderValue(_shader, _lighting, l, ShaderUniformDataType.Float);
            _currentLighting = l;
        }
        Raylib.DrawMesh(mesh, _material, raylibModel);
        DrawRecord.Current?.Mesh(mesh, raylibModel, color, texture ?? WhiteTexture, offset, tile, lit);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec2);

    /// <summary>
    /// A name the linked shader lacks gives -1, not an exception.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    private static string ReadShader(string name)
    {
        // The lookup returns null for a missing resource, which would otherwise surface only as an
        // obscure reader error.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("shaders/" + name)
            ?? throw new InvalidOperationException($"Shader {name} is not embedded; check the EmbeddedResource item in Snowpack.Desktop.csproj.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        // The material's default maps are shared with raylib; only the shader is ours.
        Raylib.UnloadShader(_shader);
        // Frees just the map array LoadMaterialDefault allocated; the textures its entries point
        // to stay loaded for their owners.
        Raylib.MemFree(_material.Maps);
    }
}
