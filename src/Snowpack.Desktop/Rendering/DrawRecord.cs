using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// What the renderer drew in one frame, kept so the frame benchmark's bare loop can draw the
/// very same thing, and so the window can tell a frame that draws what is already on screen:
/// every mesh with its transform, colour, texture and shader settings, every line of text as its
/// glyph quads, the camera, the light and the target. Filled only while one of them asks for it
/// (<see cref="Current"/> is null otherwise, and recording costs a test).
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

    /// <summary>
    /// Something was drawn this frame that the lists do not describe (art drawn from the clock,
    /// overlays of raw shapes): the frame can be neither replayed exactly nor known unchanged.
    /// </summary>
    public bool Unlisted { get; private set; }

    /// <summary>A running hash of what the lists keep by reference or leave out (text bytes, images' art and fill, clips).</summary>
    public ulong Notes { get; private set; } = NotesSeed;

    private const ulong NotesSeed = 14695981039346656037UL;

    public void MarkUnlisted() => Unlisted = true;

    public void Note(string? value)
    {
        Note(value?.Length ?? -1);
        if (value is not null)
        {
            foreach (var c in value)
            {
                Mix(c);
            }
        }
    }

    public void Note(float value) => Mix((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Note(Rectangle r)
    {
        Note(r.X);
        Note(r.Y);
        Note(r.Width);
        Note(r.Height);
    }

    private void Note(int value) => Mix((ulong)(uint)value);

    private void Mix(ulong value) => Notes = (Notes ^ value) * 1099511628211UL;

    /// <summary>
    /// True when <paramref name="other"/> draws what this draws, as far as the lists can tell: the
    /// same entries (compared as bytes, so the only doubt is a false difference), camera, light,
    /// sky and notes, and neither frame drew anything unlisted. Effect quads wholly outside the
    /// view (an emitter beside the camera) are skipped: they cannot show. Texture offsets are let
    /// pass (water drifting under a gap, hidden by the plane before it): all of them without
    /// <paramref name="drifting"/>, and a caller must then see for itself, in pixels, that they do
    /// not show before it trusts the answer; with it, only those of the entries it names.
    /// <paramref name="aspect"/>: the picture's width over its height, for the view.
    /// </summary>
    public bool SameAs(DrawRecord other, float aspect, OffsetDrift? drifting = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Unlisted || other.Unlisted || Notes != other.Notes || TransparentFrom != other.TransparentFrom || Shapes != other.Shapes
            || SkyGradient != other.SkyGradient || !Bytes(SkyTop, other.SkyTop) || !Bytes(SkyBottom, other.SkyBottom)
            || !Bytes(Camera, other.Camera) || !Lighting.Equals(other.Lighting) || Texts.Count != other.Texts.Count
            || Meshes.Count != other.Meshes.Count || Instances.Count != other.Instances.Count || !Bytes(Panels, other.Panels))
        {
            return false;
        }
        for (var i = 0; i < Meshes.Count; i++)
        {
            var a = Meshes[i];
            var b = other.Meshes[i];
            if (drifting is null || drifting.Mesh(i))
            {
                (a, b) = (a with { Offset = default }, b with { Offset = default });
            }
            if (!Bytes(a, b))
            {
                return false;
            }
        }
        for (var i = 0; i < Instances.Count; i++)
        {
            var a = Instances[i];
            var b = other.Instances[i];
            if (drifting is null || drifting.Instance(i))
            {
                (a, b) = (a with { Offset = default }, b with { Offset = default });
            }
            if (!Bytes(a, b))
            {
                return false;
            }
        }
        for (var i = 0; i < Texts.Count; i++)
        {
            // The bytes themselves went into the notes: a cached line is rewritten in place when its label changes.
            var a = Texts[i];
            var b = other.Texts[i];
            if (!ReferenceEquals(a.Utf8, b.Utf8) || a.Outline != b.Outline || !Bytes(a.Position, b.Position) || !Bytes(a.Size, b.Size)
                || !Bytes(a.Degrees, b.Degrees) || !Bytes(a.Color, b.Color))
            {
                return false;
            }
        }
        return SameQuadsInView(other, ViewProjection(Camera, aspect));
    }

    /// <summary>The quads that can show, texture by texture, in order; those outside the view are skipped on both sides.</summary>
    private bool SameQuadsInView(DrawRecord other, Matrix4x4 view)
    {
        int i = 0, j = 0;
        while (true)
        {
            i = NextInView(i, view);
            j = other.NextInView(j, view);
            if (i == Quads.Count || j == other.Quads.Count)
            {
                return i == Quads.Count && j == other.Quads.Count;
            }
            if (!Bytes(Quads[i], other.Quads[j]) || TextureOf(i) != other.TextureOf(j))
            {
                return false;
            }
            i++;
            j++;
        }
    }

    private int NextInView(int from, Matrix4x4 view)
    {
        while (from < Quads.Count && OutOfView(Quads[from], view))
        {
            from++;
        }
        return from;
    }

    private uint TextureOf(int quad)
    {
        var texture = uint.MaxValue;
        foreach (var run in QuadRuns)
        {
            if (run.First > quad)
            {
                break;
            }
            texture = run.Texture;
        }
        return texture;
    }

    /// <summary>True when every corner lies beyond one and the same side of the view (or behind the eye): nothing of the quad can show.</summary>
    internal static bool OutOfView(in QuadDraw q, Matrix4x4 view)
    {
        var a = Vector4.Transform(new Vector4(q.A, 1f), view);
        var b = Vector4.Transform(new Vector4(q.B, 1f), view);
        var c = Vector4.Transform(new Vector4(q.C, 1f), view);
        var d = Vector4.Transform(new Vector4(q.D, 1f), view);
        return (a.X < -a.W && b.X < -b.W && c.X < -c.W && d.X < -d.W)
            || (a.X > a.W && b.X > b.W && c.X > c.W && d.X > d.W)
            || (a.Y < -a.W && b.Y < -b.W && c.Y < -c.W && d.Y < -d.W)
            || (a.Y > a.W && b.Y > b.W && c.Y > c.W && d.Y > d.W)
            || (a.W <= 0f && b.W <= 0f && c.W <= 0f && d.W <= 0f);
    }

    /// <summary>The camera's view and projection as raylib builds them (raylib space), for row vectors.</summary>
    internal static Matrix4x4 ViewProjection(Camera3D camera, float aspect)
    {
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var fov = Math.Clamp(camera.FovY, 1f, 179f) * MathF.PI / 180f;
        return view * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect > 0f ? aspect : 1f, 0.01f, 1000f);
    }

    private static bool Bytes<T>(List<T> a, List<T> b)
        where T : unmanaged =>
        MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(a)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(b)));

    private static bool Bytes<T>(T a, T b)
        where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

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
        Unlisted = false;
        Notes = NotesSeed;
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

    public void Text(byte[] utf8, Vector2 position, float size, float degrees, Color color, bool outline = false)
    {
        Texts.Add(new TextDraw(utf8, position, size, degrees, color, outline));
        // Up to the end mark: what follows it in a cached line is room, not text.
        var end = Array.IndexOf(utf8, (byte)0);
        foreach (var b in utf8.AsSpan(0, end < 0 ? utf8.Length : end))
        {
            Mix(b);
        }
        Note(end);
    }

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

/// <summary>
/// The draw-list entries whose texture offset was seen to change while the picture's pixels did
/// not: a hidden surface's drift. Only those are let pass once the picture is still; a texture
/// that begins to drift anywhere else is a change.
/// </summary>
internal sealed class OffsetDrift
{
    private readonly List<bool> _meshes = new();
    private readonly List<bool> _instances = new();

    public bool Mesh(int index) => index < _meshes.Count && _meshes[index];

    public bool Instance(int index) => index < _instances.Count && _instances[index];

    /// <summary>Adds the entries whose offset differs between two frames of the same list (their counts agree).</summary>
    public void Learn(DrawRecord now, DrawRecord before)
    {
        ArgumentNullException.ThrowIfNull(now);
        ArgumentNullException.ThrowIfNull(before);
        var meshes = Math.Min(now.Meshes.Count, before.Meshes.Count);
        Grow(_meshes, meshes);
        for (var i = 0; i < meshes; i++)
        {
            _meshes[i] |= now.Meshes[i].Offset != before.Meshes[i].Offset;
        }
        var instances = Math.Min(now.Instances.Count, before.Instances.Count);
        Grow(_instances, instances);
        for (var i = 0; i < instances; i++)
        {
            _instances[i] |= now.Instances[i].Offset != before.Instances[i].Offset;
        }
    }

    public void Clear()
    {
        _meshes.Clear();
        _instances.Clear();
    }

    private static void Grow(List<bool> list, int count)
    {
        while (list.Count < count)
        {
            list.Add(false);
        }
    }
}
