using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Level geometry that holds still (planes, walls, gates, props) merged into one mesh per
/// texture, so the level costs a few draw calls instead of one per piece: on a software GL
/// driver each call costs about as much as the vertices of a whole wall. A mesh renderer joins
/// once its transform and look have not changed for a while; the moment either changes it
/// leaves and is drawn on its own again, and it must then hold still twice as long to rejoin,
/// so something that moves now and then does not rebuild a batch every time. Colours are baked
/// into the vertices and tiling into the texture coordinates, so a merged piece looks as it did.
/// </summary>
internal sealed unsafe class StaticGeometry : IDisposable
{
    /// <summary>Frames a piece must hold still before it is merged.</summary>
    public const int StillFrames = 30;

    // Cap on the wait after repeated moves: about a minute at 60 frames per second.
    private const int MaxPatience = 4096;

    private readonly MeshLibrary _meshes;
    // Bookkeeping for every mesh renderer offered, kept on the renderer and handed back here when it
    // is destroyed: the next level's pieces reuse the last one's, and a renderer first seen mid-race
    // (an emoji bubble) takes one without allocating.
    private const int PooledMembers = 1024;
    private readonly Stack<Member> _pool = new(PooledMembers);
    private readonly Dictionary<string, Batch> _byTexture = new(StringComparer.Ordinal);
    private readonly List<Batch> _batches = new();
    // Room for the few rebuilds a benchmark sees, so holding them allocates nothing in its frames.
    private readonly List<Mesh> _retired = new(32);
    private int _frame;

    public StaticGeometry(MeshLibrary meshes)
    {
        _meshes = meshes;
        for (var i = 0; i < PooledMembers; i++)
        {
            _pool.Push(new Member(this));
        }
    }

    /// <summary>Merged pieces drawn last frame, for tests and the benchmark.</summary>
    public int MergedPieces { get; private set; }

    public int Batches => _batches.Count;

    /// <summary>Batches rebuilt since start-up (a piece joined or left).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Vertices in the merged meshes drawn last frame.</summary>
    public int MergedVertices { get; private set; }

    /// <summary>
    /// While set, a rebuilt batch keeps its old mesh on the GPU instead of unloading it: the frame
    /// benchmark's records still name it, and its bare loop must draw what those frames drew.
    /// </summary>
    public bool HoldRetired { get; set; }

    /// <summary>Unloads the meshes kept while <see cref="HoldRetired"/> was set, and stops keeping them.</summary>
    public void ReleaseRetired()
    {
        HoldRetired = false;
        foreach (var mesh in _retired)
        {
            Raylib.UnloadMesh(mesh);
        }
        _retired.Clear();
    }

    public void BeginFrame() => _frame++;

    private void Retire(Mesh mesh)
    {
        if (HoldRetired)
        {
            _retired.Add(mesh);
        }
        else
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    /// <summary>
    /// True when <paramref name="renderer"/> is drawn in a merged mesh this frame, so its drawer
    /// must not draw it. Called for every opaque mesh renderer each frame, before any culling: a
    /// piece not offered in a frame (switched off, destroyed) leaves its batch.
    /// </summary>
    public bool TryTake(MeshRenderer renderer, Texture2D? texture)
    {
        if (renderer.mesh == PrimitiveKind.Capsule)
        {
            return false;
        }
        if (renderer.HostState is not Member m || m.Owner != this)
        {
            m = _pool.Count > 0 ? _pool.Pop() : new Member(this);
            renderer.HostState = m;
        }
        var t = renderer.transform;
        var look = new Look(renderer.mesh, renderer.color, renderer.texture, renderer.textureOffset, renderer.textureScale);
        if (t.version != m.Version || !ReferenceEquals(t, m.Transform) || look != m.Look)
        {
            m.Version = t.version;
            m.Transform = t;
            m.Look = look;
            m.Still = 0;
            if (m.Batch is { } batch)
            {
                batch.Remove(m);
                m.Patience = Math.Min(MaxPatience, m.Patience * 2);
            }
            return false;
        }
        m.SeenFrame = _frame;
        if (m.Batch is not null)
        {
            return true;
        }
        if (m.OnRacer || ++m.Still < m.Patience)
        {
            return false;
        }
        // A racer's body and ball stand still now and then (waiting, knocked over) but always walk
        // on: merging them would only cost two rebuilds of their batch.
        if (renderer.GetComponentInParent<Body>() is not null)
        {
            m.OnRacer = true;
            return false;
        }
        var key = renderer.texture ?? "";
        if (!_byTexture.TryGetValue(key, out var joined))
        {
            joined = new Batch(this, texture);
            _byTexture.Add(key, joined);
            _batches.Add(joined);
        }
        var gameModel = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        m.RaylibModel = _meshes.Place(renderer.mesh, Coordinates.ToRaylibMatrix(gameModel));
        joined.Add(m);
        return true;
    }

    /// <summary>Draws every batch (in the opaque pass, after the drawers), first rebuilding any whose pieces changed.</summary>
    public void Draw(RenderContext context)
    {
        MergedPieces = 0;
        MergedVertices = 0;
        foreach (var batch in _batches)
        {
            batch.DropUnseen(_frame);
            if (batch.Dirty)
            {
                Rebuilds++;
                batch.Rebuild(_meshes);
                // The new mesh may come back with the old one's buffers and names: its list entry
                // can read the same though what it draws moved.
                DrawRecord.Current?.MarkUnlisted();
            }
            if (batch.Mesh.VertexCount == 0)
            {
                continue;
            }
            context.Lit.Draw(batch.Mesh, Matrix4x4.Identity, Color.White, batch.Texture);
            context.Stats.MergedMesh();
            MergedPieces += batch.Count;
            MergedVertices += batch.Mesh.VertexCount;
        }
    }

    public void Dispose()
    {
        foreach (var batch in _batches)
        {
            batch.Dispose();
        }
        _batches.Clear();
        _byTexture.Clear();
        ReleaseRetired();
    }

    private readonly record struct Look(PrimitiveKind Mesh, Vector4 Color, string? Texture, Vector2 Offset, Vector2 Tiling);

    private void Recycle(Member m)
    {
        // Out of its batch at once: a pooled member must not stay among the pieces it was in.
        m.Batch?.Remove(m);
        m.Reset();
        _pool.Push(m);
    }

    private sealed class Member(StaticGeometry owner) : IHostState
    {
        public readonly StaticGeometry Owner = owner;
        public int Version = -1;
        public Transform? Transform;
        public Look Look;
        public int Still;
        public int Patience = StillFrames;
        public int SeenFrame;
        public Batch? Batch;
        public int Slot = -1;
        public Matrix4x4 RaylibModel;
        public bool OnRacer;

        public void Release() => Owner.Recycle(this);

        public void Reset()
        {
            Version = -1;
            Transform = null;
            Look = default;
            Still = 0;
            Patience = StillFrames;
            SeenFrame = 0;
            Batch = null;
            Slot = -1;
            RaylibModel = default;
            OnRacer = false;
        }
    }

    private sealed class Batch(StaticGeometry owner, Texture2D? texture) : IDisposable
    {
        private readonly List<Member> _pieces = new();
        private Mesh _mesh;

        public Texture2D? Texture { get; } = texture;

        public Mesh Mesh => _mesh;

        public bool Dirty { get; private set; }

        public int Count => _pieces.Count;

        public void Add(Member m)
        {
            m.Batch = this;
            m.Slot = _pieces.Count;
            _pieces.Add(m);
            Dirty = true;
        }

        public void Remove(Member m)
        {
            var last = _pieces.Count - 1;
            var moved = _pieces[last];
            _pieces[m.Slot] = moved;
            moved.Slot = m.Slot;
            _pieces.RemoveAt(last);
            m.Batch = null;
            m.Slot = -1;
            Dirty = true;
        }

        public void DropUnseen(int frame)
        {
            for (var i = _pieces.Count - 1; i >= 0; i--)
            {
                if (_pieces[i].SeenFrame != frame)
                {
                    Remove(_pieces[i]);
                }
            }
        }

        public void Rebuild(MeshLibrary meshes)
        {
            Dirty = false;
            Free();
            var total = 0;
            foreach (var p in _pieces)
            {
                total += Corners(meshes[p.Look.Mesh]);
            }
            if (total == 0)
            {
                return;
            }
            var mesh = new Mesh
            {
                VertexCount = total,
                TriangleCount = total / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(total * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(total * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(total * 2 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(total * 4)),
            };
            var at = 0;
            foreach (var p in _pieces)
            {
                at = Append(ref mesh, at, meshes[p.Look.Mesh], p);
            }
            Raylib.UploadMesh(ref mesh, false);
            _mesh = mesh;
        }

        private static int Corners(Mesh m) => m.Indices != null ? m.TriangleCount * 3 : m.VertexCount;

        /// <summary>Writes one piece's triangles, placed in the world, with its colour and tiling baked in.</summary>
        private static int Append(ref Mesh into, int at, Mesh source, Member p)
        {
            // raylib's matrices are stored for column vectors; System.Numerics transforms row vectors.
            var model = Matrix4x4.Transpose(p.RaylibModel);
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var c = RenderContext.ToColor(p.Look.Color);
            var corners = Corners(source);
            for (var k = 0; k < corners; k++)
            {
                var v = source.Indices != null ? source.Indices[k] : k;
                var pos = Vector3.Transform(new Vector3(source.Vertices[v * 3], source.Vertices[v * 3 + 1], source.Vertices[v * 3 + 2]), model);
                var n = Vector3.TransformNormal(new Vector3(source.Normals[v * 3], source.Normals[v * 3 + 1], source.Normals[v * 3 + 2]), normalMatrix);
                n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
                var uv = new Vector2(source.TexCoords[v * 2], source.TexCoords[v * 2 + 1]) * p.Look.Tiling + p.Look.Offset;
                var o = at + k;
                into.Vertices[o * 3] = pos.X;
                into.Vertices[o * 3 + 1] = pos.Y;
                into.Vertices[o * 3 + 2] = pos.Z;
                into.Normals[o * 3] = n.X;
                into.Normals[o * 3 + 1] = n.Y;
                into.Normals[o * 3 + 2] = n.Z;
                into.TexCoords[o * 2] = uv.X;
                into.TexCoords[o * 2 + 1] = uv.Y;
                into.Colors[o * 4] = c.R;
                into.Colors[o * 4 + 1] = c.G;
                into.Colors[o * 4 + 2] = c.B;
                into.Colors[o * 4 + 3] = c.A;
            }
            return at + corners;
        }

        private void Free()
        {
            if (_mesh.VertexCount > 0)
            {
                owner.Retire(_mesh);
            }
            _mesh = default;
        }

        public void Dispose() => Free();
    }
}
