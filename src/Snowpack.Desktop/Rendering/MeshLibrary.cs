using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Every primitive mesh, generated and uploaded once. raylib's immediate <c>DrawCube</c> and
/// <c>DrawSphere</c> rebuild their vertices on the CPU each call; these are drawn with
/// <c>DrawMesh</c> and a matrix instead.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    // Capsules of as many body-to-width ratios as a scene has are made once each; past this
    // many (scales that keep changing) they are drawn as a cylinder and two caps instead.
    private const int MaxCapsules = 64;

    private readonly Mesh[] _meshes;
    private readonly Dictionary<float, Mesh> _capsules = new();
    private readonly Dictionary<float, Mesh> _coarseCapsules = new();

    // raylib builds cylinders and cones from y = 0 up; these shift them to be centred like the rest.
    private readonly Matrix4x4[] _fix;

    public MeshLibrary()
    {
        var count = Enum.GetValues<PrimitiveKind>().Length;
        _meshes = new Mesh[count];
        _fix = new Matrix4x4[count];
        Array.Fill(_fix, Matrix4x4.Identity);
        _meshes[(int)PrimitiveKind.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveKind.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _meshes[(int)PrimitiveKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _meshes[(int)PrimitiveKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)PrimitiveKind.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        // The capsule slot holds its cap; the body is the cylinder.
        _meshes[(int)PrimitiveKind.Capsule] = Raylib.GenMeshHemiSphere(0.5f, 8, 24);
        // Row-vector translation, transposed for raylib like every model matrix.
        var down = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        _fix[(int)PrimitiveKind.Cylinder] = down;
        _fix[(int)PrimitiveKind.Cone] = down;
        SmallSphere = Raylib.GenMeshSphere(0.5f, 8, 12);
        MediumSphere = Raylib.GenMeshSphere(0.5f, 10, 16);
    }

    /// <summary>A sphere of a quarter of the triangles, for spheres a few pixels across.</summary>
    public Mesh SmallSphere { get; }

    /// <summary>A sphere of under half the triangles, for spheres up to a few dozen pixels across.</summary>
    public Mesh MediumSphere { get; }

    /// <summary>
    /// A whole capsule as one mesh: radius 0.5 round the y axis, a cylinder <paramref name="body"/>
    /// long between two half-spheres of radius 0.5; null when too many shapes are cached already.
    /// </summary>
    /// <param name="coarse">Half the slices and caps of half the rings, for a capsule a few dozen pixels across.</param>
    public Mesh? Capsule(float body, bool coarse = false)
    {
        if (_capsules.TryGetValue(body, out var fine))
        {
            return coarse ? _coarseCapsules[body] : fine;
        }
        if (_capsules.Count >= MaxCapsules)
        {
            return null;
        }
        // Both at once: a racer walking off into the distance then changes mesh without making one mid-race.
        fine = GenCapsule(body, 24, 8);
        var rough = GenCapsule(body, 12, 4);
        _capsules.Add(body, fine);
        _coarseCapsules.Add(body, rough);
        return coarse ? rough : fine;
    }

    private static Mesh GenCapsule(float body, int slices, int capRings)
    {
        // The outline from the bottom pole to the top: the lower half-sphere, then the upper; the
        // band between the two equators is the cylinder.
        var profile = new (float Y, float R, float Ny)[2 * (capRings + 1)];
        for (var i = 0; i <= capRings; i++)
        {
            var phi = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            profile[i] = (-body / 2f + 0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi), MathF.Sin(phi));
            var up = MathF.PI / 2f * i / capRings;
            profile[capRings + 1 + i] = (body / 2f + 0.5f * MathF.Sin(up), 0.5f * MathF.Cos(up), MathF.Sin(up));
        }
        var bands = profile.Length - 1;
        var count = bands * slices * 6;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        var at = 0;
        Span<(Vector3 P, Vector3 N, Vector2 Uv)> quad = stackalloc (Vector3, Vector3, Vector2)[4];
        for (var k = 0; k < bands; k++)
        {
            for (var j = 0; j < slices; j++)
            {
                for (var c = 0; c < 4; c++)
                {
                    var row = k + (c >> 1);
                    var col = j + ((c + (c >> 1)) & 1);
                    var a = 2f * MathF.PI * col / slices;
                    var (y, r, ny) = profile[row];
                    var nr = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
                    quad[c] = (new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), new Vector3(nr * MathF.Cos(a), ny, nr * MathF.Sin(a)), new Vector2((float)col / slices, (float)row / bands));
                }
                at = Triangle(mesh, at, quad[0], quad[1], quad[2]);
                at = Triangle(mesh, at, quad[0], quad[2], quad[3]);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Writes a triangle wound to face outwards (counter-clockwise seen along its normal), as raylib culls the back.</summary>
    private static int Triangle(Mesh mesh, int at, (Vector3 P, Vector3 N, Vector2 Uv) a, (Vector3 P, Vector3 N, Vector2 Uv) b, (Vector3 P, Vector3 N, Vector2 Uv) c)
    {
        var outward = a.N + b.N + c.N;
        if (Vector3.Dot(Vector3.Cross(b.P - a.P, c.P - a.P), outward) < 0f)
        {
            (b, c) = (c, b);
        }
        foreach (var v in (ReadOnlySpan<(Vector3 P, Vector3 N, Vector2 Uv)>)[a, b, c])
        {
            mesh.Vertices[at * 3] = v.P.X;
            mesh.Vertices[at * 3 + 1] = v.P.Y;
            mesh.Vertices[at * 3 + 2] = v.P.Z;
            mesh.Normals[at * 3] = v.N.X;
            mesh.Normals[at * 3 + 1] = v.N.Y;
            mesh.Normals[at * 3 + 2] = v.N.Z;
            mesh.TexCoords[at * 2] = v.Uv.X;
            mesh.TexCoords[at * 2 + 1] = v.Uv.Y;
            at++;
        }
        return at;
    }

    public Mesh this[PrimitiveKind p] => _meshes[(int)p];

    /// <summary>The raylib-ready matrix that draws <paramref name="p"/> under <paramref name="model"/>.</summary>
    public Matrix4x4 Place(PrimitiveKind p, Matrix4x4 model)
    {
        // Column-vector order: the fix applies first, so it multiplies on the right.
        return p is PrimitiveKind.Cylinder or PrimitiveKind.Cone ? model * _fix[(int)p] : model;
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }
        foreach (var m in _capsules.Values.Concat(_coarseCapsules.Values))
        {
            Raylib.UnloadMesh(m);
        }
        _capsules.Clear();
        _coarseCapsules.Clear();
        Raylib.UnloadMesh(SmallSphere);
        Raylib.UnloadMesh(MediumSphere);
    }
}
