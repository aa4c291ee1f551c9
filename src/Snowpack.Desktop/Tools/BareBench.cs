using System.Diagnostics;
using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// The yardstick for the game benchmark: a plain raylib loop with no engine, no scene graph and
/// no UI tree, drawing per frame the same meshes (the same primitive mix, so the same vertex
/// work) and as many 2D shapes as the game just did, into a render target of the same size that
/// is then copied to the window. The ratio of the two says what our layers cost on top of raylib.
/// </summary>
internal static class BareBench
{
    public static FrameStats Run(int frames, IReadOnlyList<double> meshesPerPrimitive, int shapes, int width, int height)
    {
        Raylib.SetTargetFPS(0);
        using var meshes = new MeshLibrary();
        var material = Raylib.LoadMaterialDefault();
        var target = Raylib.LoadRenderTexture(width, height);
        var camera = new Camera3D(new Vector3(0f, 12f, -20f), new Vector3(0f, 0f, 6f), Vector3.UnitY, 55f, CameraProjection.Perspective);
        var plan = new List<PrimitiveKind>();
        foreach (var p in Enum.GetValues<PrimitiveKind>())
        {
            for (var i = 0; i < (int)Math.Round(meshesPerPrimitive[(int)p]); i++)
            {
                plan.Add(p);
            }
        }
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(plan.Count)));
        var stats = new FrameStats(frames);
        var cpu = new Stopwatch();
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            cpu.Restart();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < plan.Count; i++)
            {
                var m = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % side - side / 2) * 1.5f, 0f, i / side * 1.5f));
                Raylib.DrawMesh(meshes[plan[i]], material, meshes.Place(plan[i], m));
            }
            Raylib.EndMode3D();
            for (var i = 0; i < shapes; i++)
            {
                Raylib.DrawRectangle(10 + i % 20 * 12, 10 + i / 20 * 12, 10, 10, Color.White);
            }
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
            cpu.Stop();
            stats.Add(cpu.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
        }
        Raylib.UnloadRenderTexture(target);
        return stats;
    }
}
