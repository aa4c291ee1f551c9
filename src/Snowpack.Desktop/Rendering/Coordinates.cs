namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The one place where game space becomes raylib space.
/// <para>
/// The game is left-handed (+X right, +Y up, +Z forward); raylib and OpenGL are right-handed.
/// We mirror X: the game point (x, y, z) is drawn at (-x, y, z). A model matrix is mirrored on
/// both sides (M' = S·M·S with S = diag(-1, 1, 1)), which keeps its determinant positive, so
/// triangles keep their winding and back-face culling still works; for a rotation that is the
/// quaternion (x, y, z, w) → (x, -y, -z, w). The mesh itself is then mirrored in its own space,
/// which the symmetric primitives never show.
/// </para>
/// <para>
/// System.Numerics matrices are row-vector (translation in M41..M43); raylib reads the same
/// sixteen floats column-vector, so every matrix is transposed once here on its way out.
/// </para>
/// </summary>
public static class Coordinates
{
    public static Vector3 ToRaylib(Vector3 game) => new(-game.X, game.Y, game.Z);

    public static Quaternion ToRaylib(Quaternion game) => new(game.X, -game.Y, -game.Z, game.W);

    /// <summary>Scale, then rotate, then move, as a game transform does; returned ready for <c>DrawMesh</c>.</summary>
    public static Matrix4x4 ModelMatrix(Vector3 position, Quaternion rotation, Vector3 scale) =>
        ToRaylibMatrix(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>A game-space model matrix (row-vector) as raylib's: mirrored on both sides, then transposed.</summary>
    public static Matrix4x4 ToRaylibMatrix(Matrix4x4 game) => Matrix4x4.Transpose(Mirror * game * Mirror);
}
