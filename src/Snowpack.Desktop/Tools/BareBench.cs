using System.Diagnostics;
using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// The yardstick for the game benchmark: a plain raylib loop with no engine, no scene graph and
/// no UI tree, drawing as many meshes and 2D shapes per frame as the game just did. The ratio
/// of the two says what our layers cost on top of raylib itself.
/// </summary>
internal static class BareBench
{
    public static FrameStats Run(int frames, int meshes, int shapes)
    {
        Raylib.SetTargetFPS(0);
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0f, 12f, -20f), new Vector3(0f, 0f, 6f), Vector3.UnitY, 55f, CameraProjection.Perspective);
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(meshes)));
        var stats = new FrameStats(frames);
        var cpu = new Stopwatch();
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            cpu.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < meshes; i++)
            {
                var m = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % side - side / 2) * 1.5f, 0f, i / side * 1.5f));
                Raylib.DrawMesh(mesh, material, m);
            }
            Raylib.EndMode3D();
            for (var i = 0; i < shapes; i++)
            {
                Raylib.DrawRectangle(10 + i % 20 * 12, 10 + i / 20 * 12, 10, 10, Color.White);
            }
            cpu.Stop();
            stats.Add(cpu.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
        }
        Raylib.UnloadMesh(mesh);
        return stats;
    }
}
