using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// What the renderer drew in one frame, kept so the frame benchmark's bare loop can draw the
/// very same thing: every mesh with its transform, colour, texture and shader settings, every
/// line of text as its glyph quads, the camera, the light and the target. Filled only while a
/// benchmark asks for it (<see cref="Current"/> is null otherwise, and recording costs a test).
/// </summary>
internal sealed class DrawRecord
{
    public DrawRecord()
    {
    }

    /// <summary>
    /// An empty record with room for twice what <paramref name="like"/> held, so filling it does
    /// not allocate; effect quads get room for a thousand at least, as a burst of snow (a
    /// knock-over, the finish) can put several times the quiet frame's count on screen.
    /// </summary>
    public DrawRecord(DrawRecord like)
    {
        ArgumentNullException.ThrowIfNull(like);
        Meshes.Capacity = Math.Max(16, like.Meshes.Count * 2);
        Instances.Capacity = Math.Max(256, like.Instances.Count * 2);
        Texts.Capacity = Math.Max(16, like.Texts.Count * 2);
        QuadRuns.Capacity = Math.Max(16, like.QuadRuns.Count * 2);
        Quads.Capacity = Math.Max(1024, like.Quads.Count * 2);
        Panels.Capacity = Math.Max(16, like.Panels.Count * 2);
        // Written through once now, so a measured frame is not the first to touch this memory.
        Touch(Meshes);
        Touch(Instances);
        Touch(Texts);
        Touch(QuadRuns);
        Touch(Quads);
        Touch(Panels);
    }

    private static void Touch<T>(List<T> list)
    {
        CollectionsMarshal.SetCount(list, list.Capacity);
        CollectionsMarshal.AsSpan(list).Clear();
        list.Clear();
    }

    /// <summary>Set by the benchmark on frames it also counts apart (every opponent in the picture).</summary>
    public bool Marked { get; set; }

    /// <summary>Empties the record for another frame, keeping its room.</summary>
    public void Clear()
    {
        Marked = false;
        Meshes.Clear();
        Instances.Clear();
        Texts.Clear();
        QuadRuns.Clear();
        Quads.Clear();
        Panels.Clear();
        TransparentFrom = int.MaxValue;
        Shapes = 0;
        SkyGradient = false;
    }

    /// <summary>The record being filled this frame, if any. The renderer runs on the window's thread only.</summary>
    public static DrawRecord? Current { get; set; }

    public List<MeshDraw> Meshes { get; } = new();

    /// <summary>The instances of the instanced mesh draws, each draw's in one run.</summary>
    public List<MeshInstance> Instances { get; } = new();

    public List<TextDraw> Texts { get; } = new();

    /// <summary>Effect quads (trails, puffs, streaks, confetti), in runs that share a texture.</summary>
    public List<QuadRun> QuadRuns { get; } = new();

    public List<QuadDraw> Quads { get; } = new();

    /// <summary>Meshes from this index on were drawn in the transparent pass (no depth writes).</summary>
    public int TransparentFrom { get; set; } = int.MaxValue;

    public Camera3D Camera { get; set; }

    public Lighting Lighting { get; set; } = new();

    public Color SkyTop { get; set; }

    public Color SkyBottom { get; set; }

    public bool SkyGradient { get; set; }

    /// <summary>The UI's images as the rectangles they cover (rounded, turned), with their colours.</summary>
    public List<PanelDraw> Panels { get; } = new();

    /// <summary>Other 2D shapes (a caret, overlays): drawn by the bare loop as as many small quads.</summary>
    public int Shapes { get; set; }

    public void Panel(Rectangle rect, float roundness, float degrees, Color color) =>
        Panels.Add(new PanelDraw(rect, roundness, degrees, color));

    public void Mesh(Mesh mesh, Matrix4x4 raylibModel, Color color, Texture2D texture, Vector2 offset, Vector2 tiling, bool lit) =>
        Meshes.Add(new MeshDraw(mesh, raylibModel, color, texture, offset, tiling, lit));

    /// <summary>One instanced draw of <paramref name="instances"/>; the draw's own matrix and colour are unused.</summary>
    public void Instanced(Mesh mesh, ReadOnlySpan<MeshInstance> instances, Texture2D texture, bool lit)
    {
        Meshes.Add(new MeshDraw(mesh, Matrix4x4.Identity, Color.White, texture, default, Vector2.One, lit, Instances.Count, instances.Length));
        foreach (ref readonly var i in instances)
        {
            Instances.Add(i);
        }
    }

    public void Text(byte[] utf8, Vector2 position, float size, float degrees, Color color, bool outline = false) =>
        Texts.Add(new TextDraw(utf8, position, size, degrees, color, outline));

    public void BeginQuads(uint texture) => QuadRuns.Add(new QuadRun(texture, Quads.Count));

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 eye, Vector4 uv, Color ab, Color dc) =>
        Quads.Add(new QuadDraw(a, b, c, d, eye, uv, ab, dc));

    public readonly record struct PanelDraw(Rectangle Rect, float Roundness, float Degrees, Color Color);

    public readonly record struct QuadRun(uint Texture, int First);

    public readonly record struct QuadDraw(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector3 Eye, Vector4 Uv, Color Ab, Color Dc);

    /// <summary>One mesh draw; with <paramref name="InstanceCount"/> above 0, an instanced one of that run of <see cref="Instances"/>.</summary>
    public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 Model, Color Color, Texture2D Texture, Vector2 Offset, Vector2 Tiling, bool Lit, int FirstInstance = 0, int InstanceCount = 0);

    public readonly record struct TextDraw(byte[] Utf8, Vector2 Position, float Size, float Degrees, Color Color, bool Outline);
}
