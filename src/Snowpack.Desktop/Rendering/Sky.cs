using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The sky's gradient over the top two thirds of the picture, drawn as one quad far out in front
/// of the camera after the solid world: the same colours on the same rows as a gradient across
/// the screen drawn first, but the depth test skips every pixel the world already covers, which
/// is nearly all of them on a software GL driver that would otherwise shade them twice. Below
/// it, and under it where the world is, the clear colour (the fog's) stands.
/// </summary>
internal static class Sky
{
    // Inside raylib's far clip (1000), beyond anything the fog lets through.
    private const float Distance = 900f;

    /// <summary>Call inside <c>BeginMode3D</c> with depth writes on, after the opaque pass.</summary>
    public static void Draw(Camera3D camera, float aspect, Color top, Color bottom)
    {
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);
        var halfHeight = Distance * MathF.Tan(camera.FovY * MathF.PI / 360f);
        var halfWidth = halfHeight * aspect;
        var centre = camera.Position + forward * Distance;
        // Screen rows 0 and two thirds down, as heights on the far plane.
        var upper = up * halfHeight;
        var lower = up * (-halfHeight / 3f);
        var side = right * halfWidth;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // Counter-clockwise as seen from the camera: top left, bottom left, bottom right, top right.
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Vertex(centre - side + upper);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Vertex(centre - side + lower);
        Vertex(centre + side + lower);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Vertex(centre + side + upper);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
