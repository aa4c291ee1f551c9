using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Every primitive mesh, generated and uploaded once. raylib's immediate <c>DrawCube</c> and
/// <c>DrawSphere</c> rebuild their vertices on the CPU each call; these are drawn with
/// <c>DrawMesh</c> and a matrix instead.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;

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
    }
}
