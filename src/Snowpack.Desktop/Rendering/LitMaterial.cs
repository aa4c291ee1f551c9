using System.Reflection;
using System.Runtime.InteropServices;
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
/// Beside it the same shader for instanced draws (many copies of one mesh in one call), when
/// the driver compiles it; without it those copies are drawn one call each, looking the same.
/// </summary>
public sealed unsafe class LitMaterial : IDisposable, IInstancedDraw
{
    // Where the per-instance attributes sit; raylib's mesh attributes take the locations below 7.
    private const uint ModelLocation = 7;
    private const uint NormalScaleLocation = 11;
    private const uint ColorLocation = 12;
    private const uint UvLocation = 13;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly Shader _shader;
    private Material _material;
    private readonly Uniforms _plain;
    private readonly int _texOffset, _texTiling, _lighting;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison in Draw fails and forces an
    /// upload.
    /// </summary>
    private Vector2 _currentOffset = new(float.NaN);
    private Vector2 _currentTiling = new(float.NaN);
    private float _currentLighting = float.NaN;

    private readonly Shader _instancedShader;
    private readonly Uniforms _instanced;
    private readonly int _viewProjection, _instancedLighting;
    // Instances go to a ring of buffers, a new one each frame, each group after the last in it:
    // no upload overwrites data a draw still in flight (on a GPU that draws behind) reads.
    private const int RingFrames = 3;
    private readonly uint[] _instanceBuffers = new uint[RingFrames];
    private int _ring;
    private int _instanceRoom;
    private int _instancesUsed;
    private PackedInstance* _packed;
    private float _currentInstancedLighting = float.NaN;

    public LitMaterial()
    {
        var fragment = ReadShader("lit.fs");
        _shader = Raylib.LoadShaderFromMemory(ReadShader("lit.vs"), fragment);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile; the GL driver's log above says why (GLSL 330 is required).");
        }
        _plain = new Uniforms(_shader);
        _texOffset = Loc(_shader, "texOffset");
        _texTiling = Loc(_shader, "texTiling");
        _lighting = Loc(_shader, "lighting");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        WhiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;

        var instanced = Raylib.LoadShaderFromMemory(ReadShader("lit_instanced.vs"), fragment);
        if (Raylib.IsShaderValid(instanced) && instanced.Id != Rlgl.GetShaderIdDefault())
        {
            _instancedShader = instanced;
            _instanced = new Uniforms(instanced);
            _viewProjection = Loc(instanced, "viewProjection");
            _instancedLighting = Loc(instanced, "lighting");
            // Placement and colour come with each instance; the shared uniforms stay neutral.
            Raylib.SetShaderValue(instanced, Loc(instanced, "texOffset"), Vector2.Zero, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(instanced, Loc(instanced, "texTiling"), Vector2.One, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(instanced, Loc(instanced, "colDiffuse"), Vector4.One, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(instanced, Loc(instanced, "texture0"), 0, ShaderUniformDataType.Int);
        }
        else
        {
            _instanced = new Uniforms(_shader);
        }
    }

    /// <summary>Whether copies of a mesh go to the GPU in one call (the instanced shader compiled).</summary>
    public bool Instancing => _instancedShader.Id != 0;

    public Material Material => _material;

    public Texture2D WhiteTexture { get; }

    public Lighting Lighting { get; private set; } = new();

    /// <summary>Per-frame uniforms; the camera position is in raylib space already.</summary>
    public void BeginFrame(Lighting lighting, Vector3 raylibEye)
    {
        Lighting = lighting;
        _plain.Set(lighting, raylibEye);
        if (Instancing)
        {
            _instanced.Set(lighting, raylibEye);
        }
        _currentOffset = new Vector2(float.NaN);
        _currentTiling = new Vector2(float.NaN);
        _currentLighting = float.NaN;
        _currentInstancedLighting = float.NaN;
        _ring = (_ring + 1) % RingFrames;
        _instancesUsed = 0;
    }

    /// <summary>Draws one mesh; returns after one GL draw call.</summary>
    public void Draw(Mesh mesh, Matrix4x4 raylibModel, Color color, Texture2D? texture = null, Vector2 offset = default, Vector2? tiling = null, bool lit = true)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? WhiteTexture;
        var tile = tiling ?? Vector2.One;
        // Uniform uploads only when they change: most meshes share the defaults.
        if (offset != _currentOffset)
        {
            Raylib.SetShaderValue(_shader, _texOffset, offset, ShaderUniformDataType.Vec2);
            _currentOffset = offset;
        }
        if (tile != _currentTiling)
        {
            Raylib.SetShaderValue(_shader, _texTiling, tile, ShaderUniformDataType.Vec2);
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

    /// <summary>
    /// Draws every instance in <paramref name="instances"/> of one mesh with one texture, in one
    /// GL draw call when instancing is available (one call each otherwise). Draw order among the
    /// instances is theirs; call within the 3D pass, as <see cref="Draw"/>.
    /// </summary>
    public void DrawInstanced(Mesh mesh, ReadOnlySpan<MeshInstance> instances, Texture2D texture, bool lit)
    {
        if (instances.Length == 0)
        {
            return;
        }
        if (!Instancing || instances.Length == 1 || mesh.VaoId == 0)
        {
            foreach (ref readonly var one in instances)
            {
                Draw(mesh, one.Model, one.Color, texture, one.Offset, one.Tiling, lit);
            }
            return;
        }
        Reserve(_instancesUsed + instances.Length);
        var stride = sizeof(PackedInstance);
        for (var i = 0; i < instances.Length; i++)
        {
            _packed[i] = PackedInstance.Of(instances[i]);
        }
        var buffer = _instanceBuffers[_ring];
        var first = _instancesUsed * stride;
        Rlgl.UpdateVertexBuffer(buffer, _packed, instances.Length * stride, first);
        _instancesUsed += instances.Length;

        Rlgl.EnableShader(_instancedShader.Id);
        // As DrawMesh places a mesh: the current view and projection (no model: each instance has its own).
        Rlgl.SetUniformMatrix(_viewProjection, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var l = lit ? 1f : 0f;
        if (l != _currentInstancedLighting)
        {
            Rlgl.SetUniform(_instancedLighting, &l, (int)ShaderUniformDataType.Float, 1);
            _currentInstancedLighting = l;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint c = 0; c < 4; c++)
        {
            Attribute(ModelLocation + c, 4, GlFloat, false, stride, first + (int)(c * 16));
        }
        Attribute(NormalScaleLocation, 3, GlFloat, false, stride, first + 64);
        Attribute(ColorLocation, 4, GlUnsignedByte, true, stride, first + 76);
        Attribute(UvLocation, 4, GlFloat, false, stride, first + 80);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instances.Length);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, instances.Length);
        }
        // The mesh's own vertex array goes back as it was: drawn alone next, it reads none of these.
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.DisableVertexAttribute(ModelLocation + c);
        }
        Rlgl.DisableVertexAttribute(NormalScaleLocation);
        Rlgl.DisableVertexAttribute(ColorLocation);
        Rlgl.DisableVertexAttribute(UvLocation);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawRecord.Current?.Instanced(mesh, instances, texture, lit);
    }

    private static void Attribute(uint location, int components, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    /// <summary>
    /// Room for <paramref name="count"/> instances in a frame; grows by doubling, so only a new
    /// high makes new buffers (this frame's groups then start again at the new one's front).
    /// </summary>
    private void Reserve(int count)
    {
        if (count <= _instanceRoom)
        {
            return;
        }
        var room = Math.Max(256, _instanceRoom);
        while (room < count)
        {
            room *= 2;
        }
        UnloadInstanceBuffers();
        _packed = (PackedInstance*)NativeMemory.Alloc((nuint)room, (nuint)sizeof(PackedInstance));
        for (var i = 0; i < RingFrames; i++)
        {
            _instanceBuffers[i] = Rlgl.LoadVertexBuffer(null, room * sizeof(PackedInstance), true);
        }
        _instanceRoom = room;
        _instancesUsed = 0;
    }

    private void UnloadInstanceBuffers()
    {
        for (var i = 0; i < RingFrames; i++)
        {
            if (_instanceBuffers[i] != 0)
            {
                Rlgl.UnloadVertexBuffer(_instanceBuffers[i]);
                _instanceBuffers[i] = 0;
            }
        }
        NativeMemory.Free(_packed);
        _packed = null;
        _instanceRoom = 0;
    }

    private static int Loc(Shader shader, string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>The light and fog uniforms of one program.</summary>
    private readonly struct Uniforms(Shader shader)
    {
        private readonly int _lightDir = Loc(shader, "lightDir");
        private readonly int _lightColor = Loc(shader, "lightColor");
        private readonly int _ambientSky = Loc(shader, "ambientSky");
        private readonly int _ambientGround = Loc(shader, "ambientGround");
        private readonly int _viewPos = Loc(shader, "viewPos");
        private readonly int _fogColor = Loc(shader, "fogColor");
        private readonly int _fogStart = Loc(shader, "fogStart");
        private readonly int _fogEnd = Loc(shader, "fogEnd");

        public void Set(Lighting lighting, Vector3 raylibEye)
        {
            Raylib.SetShaderValue(shader, _lightDir, Vector3.Normalize(Coordinates.ToRaylib(lighting.SunDirection)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _lightColor, lighting.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _ambientSky, lighting.AmbientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _ambientGround, lighting.AmbientGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _viewPos, raylibEye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _fogStart, lighting.FogStart, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, _fogEnd, lighting.FogEnd, ShaderUniformDataType.Float);
        }
    }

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
        // The material's default maps are shared with raylib; only the shaders are ours.
        Raylib.UnloadShader(_shader);
        if (Instancing)
        {
            Raylib.UnloadShader(_instancedShader);
        }
        UnloadInstanceBuffers();
        Raylib.MemFree(_material.Maps);
    }
}
