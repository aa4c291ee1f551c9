using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The soft shapes trails and particles draw from, side by side in one small texture, so every
/// trail, snow puff and speed streak of a frame goes out in one rlgl batch (one draw call):
/// a soft white disc, a puff (a soft ball lit from the upper left, so white powder still reads
/// against white snow) and a track profile (darker packed rims, a light middle, soft edges)
/// that a ribbon stretches along its length.
/// </summary>
internal static class EffectAtlas
{
    private const int Side = 64;
    private const int Cells = 3;
    private const int AtlasWidth = Cells * Side;
    private static Texture2D _texture;

    /// <summary>Uv rectangles as (u0, v0, u1, v1).</summary>
    public static readonly Vector4 Disc = Cell(0);

    public static readonly Vector4 Puff = Cell(1);

    /// <summary>u runs across the track, left rim to right rim; v is constant.</summary>
    public static readonly Vector4 Track = Cell(2) with { Y = 0.5f, W = 0.5f };

    /// <summary>Made on first use (it needs the GL context), kept until <see cref="Unload"/>.</summary>
    public static Texture2D Texture
    {
        get
        {
            if (_texture.Id == 0)
            {
                _texture = Build();
            }
            return _texture;
        }
    }

    public static void Unload()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }
    }

    // Half a texel in from the cell's edges, so bilinear filtering never reads the next cell.
    private static Vector4 Cell(int i) => new(
        (i * Side + 0.5f) / AtlasWidth, 0.5f / Side, ((i + 1) * Side - 0.5f) / AtlasWidth, (Side - 0.5f) / Side);

    private static unsafe Texture2D Build()
    {
        var pixels = new Color[AtlasWidth * Side];
        var light = Vector3.Normalize(new Vector3(-0.45f, -0.6f, 0.66f));
        for (var y = 0; y < Side; y++)
        {
            var row = y * AtlasWidth;
            for (var x = 0; x < Side; x++)
            {
                var dx = (x + 0.5f) / Side * 2f - 1f;
                var dy = (y + 0.5f) / Side * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = MathEx.Clamp01(1f - r);
                // Soft all the way out, but with a fuller middle than a linear ramp.
                var soft = (byte)(255f * a * a * (3f - 2f * a));
                pixels[row + x] = new Color((byte)255, (byte)255, (byte)255, soft);

                // The puff: the same soft edge over a sphere's shading (screen y points down).
                var nz = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Min(1f, r * r)));
                var lit = MathEx.Clamp01(Vector3.Dot(new Vector3(dx, dy, nz), light));
                var shade = 0.72f + 0.28f * lit;
                // Fuller than the plain disc: a puff has a body, only its rim is soft.
                var body = (byte)(255f * Smooth(0f, 0.6f, 1f - r));
                pixels[row + Side + x] = new Color((byte)(255f * shade * 0.96f), (byte)(255f * shade * 0.98f), (byte)(255f * MathF.Min(1f, shade + 0.05f)), body);

                var d = MathF.Abs(dx);
                var alpha = 1f - Smooth(0.78f, 1f, d);
                var rim = 1f - 0.3f * Smooth(0.3f, 0.85f, d);
                var l = (byte)(255f * rim);
                pixels[row + 2 * Side + x] = new Color(l, l, (byte)Math.Min(255f, 255f * (rim + 0.06f)), (byte)(255f * alpha));
            }
        }
        Texture2D tex;
        fixed (Color* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = AtlasWidth, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static float Smooth(float e0, float e1, float x)
    {
        var t = MathEx.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }
}

/// <summary>
/// Quads straight into raylib's immediate-mode batch. Corners may come in either turn: each
/// quad is wound to face the viewer (rlgl culls back faces), so callers need not care which
/// side their basis vectors point.
/// </summary>
internal static class QuadBatch
{
    /// <summary>Starts a run of 3D quads (raylib space) from <paramref name="texture"/>.</summary>
    public static void Begin(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        DrawRecord.Current?.BeginQuads(texture);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A 3D quad a-b-c-d (raylib space, going round), seen from <paramref name="eye"/>; the uv
    /// rectangle maps u0 to a-d and u1 to b-c, with one colour per end (a-b and d-c).
    /// </summary>
    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 eye, Vector4 uv, Color ab, Color dc)
    {
        DrawRecord.Current?.Quad(a, b, c, d, eye, uv, ab, dc);
        var facing = Vector3.Dot(Vector3.Cross(b - a, d - a), eye - a) >= 0f;
        // rlgl keeps the colour between vertices: one call per colour change, not per vertex.
        var oneColour = ab.R == dc.R && ab.G == dc.G && ab.B == dc.B && ab.A == dc.A;
        Rlgl.Color4ub(ab.R, ab.G, ab.B, ab.A);
        Vertex(a, uv.X, uv.Y);
        if (facing)
        {
            Vertex(b, uv.Z, uv.Y);
            SetColour(dc, oneColour);
            Vertex(c, uv.Z, uv.W);
            Vertex(d, uv.X, uv.W);
        }
        else
        {
            SetColour(dc, oneColour);
            Vertex(d, uv.X, uv.W);
            Vertex(c, uv.Z, uv.W);
            SetColour(ab, oneColour);
            Vertex(b, uv.Z, uv.Y);
        }
    }

    private static void SetColour(Color c, bool unchanged)
    {
        if (!unchanged)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        }
    }

    /// <summary>
    /// A 2D quad in target pixels (y down), corners going round; it is wound counter-clockwise
    /// as seen on screen, the turn raylib's own shapes use.
    /// </summary>
    public static void Quad2D(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector4 uv, Color color)
    {
        DrawRecord.Current?.MarkUnlisted();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (cross < 0f)
        {
            V2(a, uv.X, uv.Y);
            V2(b, uv.Z, uv.Y);
            V2(c, uv.Z, uv.W);
            V2(d, uv.X, uv.W);
        }
        else
        {
            V2(a, uv.X, uv.Y);
            V2(d, uv.X, uv.W);
            V2(c, uv.Z, uv.W);
            V2(b, uv.Z, uv.Y);
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void V2(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
