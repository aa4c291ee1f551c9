using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// The yardstick for the frame benchmark: a plain raylib loop with no engine, no scene graph,
/// no UI tree and no drawers, drawing frame by frame exactly what the game drew in the measured
/// frames: the same meshes through the same shader with the same textures and uniforms (the
/// same instanced draws of the same instances, packed and uploaded as the game does), the same
/// glyph quads from the same font, the UI's images as the rectangles they cover, as many other
/// 2D quads, into the same render target, copied
/// into the window the same way (or straight into the window, as the game did) and swapped. Timed like the game's frames (end to end, swap
/// inside), so the ratio says what our layers cost on top of raylib.
/// </summary>
internal static class BareBench
{
    // GL blend enums, as the renderer sets them.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// Draws each recorded frame once, in order, and adds each one's times to <paramref name="all"/>,
    /// and those of marked frames to <paramref name="marked"/> too.
    /// </summary>
    public static unsafe void Run(ReadOnlySpan<DrawRecord> records, Renderer renderer, Letterbox box, (FrameStats Cpu, FrameStats Wall) all, (FrameStats Cpu, FrameStats Wall) marked)
    {
        Raylib.SetTargetFPS(0);
        var target = renderer.Target;
        var lit = renderer.Context.Lit;
        var font = renderer.Context.Font.Font;
        var outlined = renderer.Context.Font.Outlined;
        var (w, h) = (target.Texture.Width, target.Texture.Height);
        // Called right after the game's swap: the first frame is timed from here, as the game's next one would be.
        var lastStamp = Stopwatch.GetTimestamp();
        var lastCpu = CpuClock.ThreadMilliseconds();
        var direct = renderer.DrewToWindow;
        for (var f = 0; f < records.Length && !Raylib.WindowShouldClose(); f++)
        {
            var record = records[f];
            if (direct)
            {
                Raylib.BeginDrawing();
            }
            else
            {
                Raylib.BeginTextureMode(target);
            }
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Raylib.ClearBackground(record.SkyBottom);
            Raylib.BeginMode3D(record.Camera);
            lit.BeginFrame(record.Lighting, record.Camera.Position);
            for (var i = 0; i < record.Meshes.Count; i++)
            {
                if (i == record.TransparentFrom)
                {
                    Sky(record, w, h);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                }
                var m = record.Meshes[i];
                if (m.InstanceCount > 0)
                {
                    lit.DrawInstanced(m.Mesh, CollectionsMarshal.AsSpan(record.Instances).Slice(m.FirstInstance, m.InstanceCount), m.Texture, m.Lit);
                }
                else
                {
                    lit.Draw(m.Mesh, m.Model, m.Color, m.Texture, m.Offset, m.Tiling, m.Lit);
                }
            }
            if (record.TransparentFrom >= record.Meshes.Count)
            {
                Sky(record, w, h);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }
            for (var r = 0; r < record.QuadRuns.Count; r++)
            {
                var run = record.QuadRuns[r];
                var end = r + 1 < record.QuadRuns.Count ? record.QuadRuns[r + 1].First : record.Quads.Count;
                QuadBatch.Begin(run.Texture);
                for (var i = run.First; i < end; i++)
                {
                    var q = record.Quads[i];
                    QuadBatch.Quad(q.A, q.B, q.C, q.D, q.Eye, q.Uv, q.Ab, q.Dc);
                }
                QuadBatch.End();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            foreach (var panel in record.Panels)
            {
                var r = panel.Rect;
                if (panel.Degrees != 0f)
                {
                    Raylib.DrawRectanglePro(new Rectangle(r.X + r.Width / 2f, r.Y + r.Height / 2f, r.Width, r.Height), new Vector2(r.Width / 2f, r.Height / 2f), panel.Degrees, panel.Color);
                }
                else if (panel.Roundness > 0f)
                {
                    Raylib.DrawRectangleRounded(r, panel.Roundness, 8, panel.Color);
                }
                else
                {
                    Raylib.DrawRectangleRec(r, panel.Color);
                }
            }
            for (var i = 0; i < record.Shapes; i++)
            {
                Raylib.DrawRectangle(10 + i % 20 * 12, 10 + i / 20 * 12, 10, 10, Color.White);
            }
            foreach (var t in record.Texts)
            {
                fixed (byte* p = t.Utf8)
                {
                    Raylib.DrawTextPro(t.Outline ? outlined : font, (sbyte*)p, t.Position, Vector2.Zero, t.Degrees, t.Size, 0f, t.Color);
                }
            }
            Raylib.EndBlendMode();
            if (!direct)
            {
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(12, 16, 24, 255));
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, Color.White);
            }
            Raylib.EndDrawing();
            var stamp = Stopwatch.GetTimestamp();
            var cpu = CpuClock.ThreadMilliseconds();
            var wall = Stopwatch.GetElapsedTime(lastStamp, stamp).TotalMilliseconds;
            all.Wall.Add(wall);
            all.Cpu.Add(cpu - lastCpu);
            if (record.Marked)
            {
                marked.Wall.Add(wall);
                marked.Cpu.Add(cpu - lastCpu);
            }
            lastStamp = stamp;
            lastCpu = cpu;
        }
    }

    private static void Sky(DrawRecord record, int w, int h)
    {
        if (record.SkyGradient)
        {
            Rendering.Sky.Draw(record.Camera, w / (float)h, record.SkyTop, record.SkyBottom);
        }
    }
}
