using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The textures content names on its meshes ("snow", "ice", ...), generated once from small
/// deterministic recipes: there are no image assets. Each is pale and close to white so the
/// material colour still decides the look; the texture adds grain, streaks or stripes.
/// An unknown name draws untextured and is reported once.
/// </summary>
public sealed unsafe class TextureLibrary : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public TextureLibrary()
    {
        Add("snow", (x, y) =>
        {
            var n = Noise(x, y, 16f) * 0.6f + Noise(x + 91, y + 17, 6f) * 0.4f;
            var sparkle = Hash(x, y) > 0.992f ? 0.06f : 0f;
            var v = 0.9f + n * 0.1f + sparkle;
            return Rgb(v - 0.02f * (1f - n), v - 0.01f * (1f - n), v);
        });
        Add("ice", (x, y) =>
        {
            // Long streaks along the surface, as skate marks and wind polish leave them.
            var streak = Noise(x, y, 2, 24) * 0.7f + Noise(x + 13, y + 5, 8f) * 0.3f;
            var crack = MathF.Abs(Noise(x + 40, y + 9, 20f) - 0.5f) < 0.015f ? 0.12f : 0f;
            var v = 0.86f + streak * 0.14f + crack;
            return Rgb(v - 0.04f, v, v + 0.02f);
        });
        Add("road", (x, y) =>
        {
            var plank = (y / 16) % 2 == 0 ? 0.95f : 0.85f;
            var grain = Noise(x * 2f, y * 0.3f, 10f) * 0.1f;
            var seam = y % 16 == 0 ? 0.7f : 1f;
            return Grey((plank + grain) * seam);
        });
        Add("wood", (x, y) =>
        {
            var ring = 0.5f + 0.5f * MathF.Sin((x + Noise(x, y, 24f) * 30f) * 0.35f);
            return Grey(0.8f + ring * 0.2f);
        });
        Add("stripes", (x, y) => Grey(((x + y) / 16) % 2 == 0 ? 1f : 0.78f));
        Add("checker", (x, y) => Grey((x / 32 + y / 32) % 2 == 0 ? 1f : 0.8f));
        Add("arrows", (x, y) =>
        {
            // Chevrons pointing along +v: a scrolling surface shows which way it carries you.
            var cx = MathF.Abs(x - Size / 2f) / (Size / 2f);
            var band = ((y + (int)(cx * 40f)) % 64) / 64f;
            return Grey(band < 0.35f ? 1f : 0.72f);
        });
    }

    public IReadOnlyCollection<string> Names => _textures.Keys;

    /// <summary>The texture for a content name, or null (plain colour) when there is none by that name.</summary>
    public Texture2D? Get(string name, Log? log = null)
    {
        if (_textures.TryGetValue(name, out var tex))
        {
            return tex;
        }
        if (_reported.Add(name))
        {
            log?.Warning($"No texture named '{name}'; drawing the plain colour. Known textures: {string.Join(", ", _textures.Keys)}.");
        }
        return null;
    }

    private void Add(string name, Func<int, int, Color> pixel)
    {
        var data = (Color*)Raylib.MemAlloc((uint)(Size * Size * sizeof(Color)));
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                data[y * Size + x] = pixel(x, y);
            }
        }
        var img = new Raylib_cs.Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _textures[name] = tex;
    }

    private static Color Grey(float v) => Rgb(v, v, v);

    private static Color Rgb(float r, float g, float b) => new(
        (byte)Math.Clamp(r * 255f, 0f, 255f), (byte)Math.Clamp(g * 255f, 0f, 255f), (byte)Math.Clamp(b * 255f, 0f, 255f), (byte)255);

    /// <summary>Value noise that tiles over the texture, in [0, 1], with cells of about <paramref name="cell"/> pixels.</summary>
    private static float Noise(float x, float y, float cell) => Noise(x, y, Math.Max(1, (int)(Size / cell)), Math.Max(1, (int)(Size / cell)));

    /// <summary>Tiling value noise with a whole number of cells across and down (unequal counts stretch it).</summary>
    private static float Noise(float x, float y, int cellsX, int cellsY)
    {
        var fx = x / Size * cellsX;
        var fy = y / Size * cellsY;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        float Corner(int cx, int cy) => Hash(((cx % cellsX) + cellsX) % cellsX, ((cy % cellsY) + cellsY) % cellsY);
        var a = MathEx.Lerp(Corner(x0, y0), Corner(x0 + 1, y0), tx);
        var b = MathEx.Lerp(Corner(x0, y0 + 1), Corner(x0 + 1, y0 + 1), tx);
        return MathEx.Lerp(a, b, ty);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Hash(float x, float y)
    {
        var h = (uint)(int)x * 374761393u + (uint)(int)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
    }
}
