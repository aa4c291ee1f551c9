using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>One copy of a mesh to draw: raylib's model matrix, its colour and its texture placement.</summary>
public readonly record struct MeshInstance(Matrix4x4 Model, Color Color, Vector2 Offset, Vector2 Tiling);

/// <summary>
/// One instance as the instanced shader reads it: the model matrix column by column, one over
/// the square of each axis' scale (for the normals), the colour as bytes, texture offset and tiling.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct PackedInstance
{
    public Matrix4x4 Columns;
    public Vector3 NormalScale;
    public Color Color;
    public Vector4 Uv;

    public static PackedInstance Of(in MeshInstance instance)
    {
        // raylib's matrices hold the column-vector matrix row by row: transposed, the sixteen
        // floats run column by column, as a mat4 attribute takes them.
        var columns = Matrix4x4.Transpose(instance.Model);
        return new PackedInstance
        {
            Columns = columns,
            NormalScale = NormalScaleOf(instance.Model),
            Color = instance.Color,
            Uv = new Vector4(instance.Offset, instance.Tiling.X, instance.Tiling.Y),
        };
    }

    /// <summary>
    /// For a model whose turning part is a rotation times a scale (every transform's is: scale,
    /// rotate, move), the model's 3×3 times diag(1/s²) is the inverse transpose times nothing but
    /// a positive scale per axis, which the shader's normalize takes out. A flat axis (scale 0)
    /// keeps a finite factor.
    /// </summary>
    public static Vector3 NormalScaleOf(in Matrix4x4 raylibModel)
    {
        // Axis j's scale is the length of the column-vector matrix's column j: M1j, M2j, M3j here.
        var x = new Vector3(raylibModel.M11, raylibModel.M21, raylibModel.M31).LengthSquared();
        var y = new Vector3(raylibModel.M12, raylibModel.M22, raylibModel.M32).LengthSquared();
        var z = new Vector3(raylibModel.M13, raylibModel.M23, raylibModel.M33).LengthSquared();
        return new Vector3(1f / MathF.Max(x, 1e-12f), 1f / MathF.Max(y, 1e-12f), 1f / MathF.Max(z, 1e-12f));
    }
}

/// <summary>What draws a group of instances: the lit material, or a test's stand-in.</summary>
internal interface IInstancedDraw
{
    /// <summary>Whether a group is one draw call (else one call per instance).</summary>
    bool Instancing { get; }

    void DrawInstanced(Mesh mesh, ReadOnlySpan<MeshInstance> instances, Texture2D texture, bool lit);
}

/// <summary>
/// The opaque world's meshes, gathered over the pass by mesh, texture and lighting and then drawn
/// one call per group: four racers built alike cost the draw calls of one. Depth decides what
/// shows of solid meshes, so the order of the groups matters only where two meshes meet at the
/// very same depth; that, and the instanced shader's own sums, move a few silhouette-edge pixels
/// against drawing them one by one.
/// Groups and their room are kept from frame to frame: a frame like the last allocates nothing.
/// </summary>
internal sealed class InstanceBatch
{
    // Groups made ahead, so a mesh first drawn mid-race (a sphere's coarser copy as a racer runs
    // off) finds one without allocating.
    private const int PooledGroups = 64;

    private readonly Dictionary<GroupKey, Group> _groups = new(4 * PooledGroups);
    private readonly Stack<Group> _pool = new(PooledGroups);
    // The groups that have instances this frame, in the order each was first used.
    private readonly List<Group> _used = new(4 * PooledGroups);

    public InstanceBatch()
    {
        for (var i = 0; i < PooledGroups; i++)
        {
            _pool.Push(new Group());
        }
    }

    /// <summary>Instances added since the last flush.</summary>
    public int Count { get; private set; }

    /// <summary>Groups that will be drawn at the next flush (one draw call each).</summary>
    public int Groups => _used.Count;

    public void Add(in Mesh mesh, in Matrix4x4 raylibModel, Color color, Texture2D texture, Vector2 offset, Vector2 tiling, bool lit)
    {
        var key = new GroupKey(mesh.VaoId, mesh.VertexCount, texture.Id, lit);
        if (!_groups.TryGetValue(key, out var group))
        {
            group = _pool.Count > 0 ? _pool.Pop() : new Group();
            _groups.Add(key, group);
        }
        if (group.Count == 0)
        {
            // Refreshed every frame it is used: a mesh unloaded since gave its ids away.
            group.Mesh = mesh;
            group.Texture = texture;
            group.Lit = lit;
            _used.Add(group);
        }
        group.Push(new MeshInstance(raylibModel, color, offset, tiling));
        Count++;
    }

    /// <summary>Draws each group with one call, then empties them for the next frame.</summary>
    public void Flush(IInstancedDraw draw, DrawStats stats)
    {
        foreach (var group in _used)
        {
            draw.DrawInstanced(group.Mesh, group.Instances, group.Texture, group.Lit);
            stats.MeshCalls(draw.Instancing || group.Count == 1 ? 1 : group.Count);
            group.Count = 0;
        }
        _used.Clear();
        Count = 0;
    }

    private readonly record struct GroupKey(uint Vao, int Vertices, uint Texture, bool Lit);

    private sealed class Group
    {
        private MeshInstance[] _items = new MeshInstance[32];

        public Mesh Mesh;
        public Texture2D Texture;
        public bool Lit;
        public int Count;

        public ReadOnlySpan<MeshInstance> Instances => _items.AsSpan(0, Count);

        public void Push(in MeshInstance instance)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
            _items[Count++] = instance;
        }
    }
}

/// <summary>
/// Copies of one mesh drawn one after another where order counts (the transparent pass blends):
/// held while they keep coming and drawn as one instanced call in their place, which paints what
/// the single calls would, in the same order. Anything else drawn, and a drawer that may draw
/// other than meshes, ends the run first (the renderer flushes it).
/// </summary>
internal sealed class InstanceRun
{
    private MeshInstance[] _items = new MeshInstance[32];
    private Mesh _mesh;
    private Texture2D _texture;
    private bool _lit;

    /// <summary>Copies held, not yet drawn.</summary>
    public int Count { get; private set; }

    public void Add(IInstancedDraw draw, DrawStats stats, in Mesh mesh, in Matrix4x4 raylibModel, Color color, Texture2D texture, Vector2 offset, Vector2 tiling, bool lit)
    {
        if (Count > 0 && (mesh.VaoId != _mesh.VaoId || mesh.VertexCount != _mesh.VertexCount || texture.Id != _texture.Id || lit != _lit))
        {
            Flush(draw, stats);
        }
        if (Count == 0)
        {
            _mesh = mesh;
            _texture = texture;
            _lit = lit;
        }
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[Count++] = new MeshInstance(raylibModel, color, offset, tiling);
    }

    public void Flush(IInstancedDraw draw, DrawStats stats)
    {
        if (Count == 0)
        {
            return;
        }
        draw.DrawInstanced(_mesh, _items.AsSpan(0, Count), _texture, _lit);
        stats.MeshCalls(draw.Instancing || Count == 1 ? 1 : Count);
        Count = 0;
    }
}
