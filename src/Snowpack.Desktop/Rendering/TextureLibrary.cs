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

    private static readonly (string Name, Func<int, int, Color> Pixel)[] Recipes =
    [
        ("snow", (x, y) =>
        {
            var n = Noise(x, y, 16f) * 0.6f + Noise(x + 91, y + 17, 6f) * 0.4f;
            var sparkle = Hash(x, y) > 0.992f ? 0.06f : 0f;
            var v = 0.9f + n * 0.1f + sparkle;
            return Rgb(v - 0.02f * (1f - n), v - 0.01f * (1f - n), v);
        }),
        ("ice", (x, y) =>
        {
            // Long streaks along the surface, as skate marks and wind polish leave them.
            var streak = Noise(x, y, 2, 24) * 0.7f + Noise(x + 13, y + 5, 8f) * 0.3f;
            var crack = MathF.Abs(Noise(x + 40, y + 9, 20f) - 0.5f) < 0.015f ? 0.12f : 0f;
            var v = 0.86f + streak * 0.14f + crack;
            return Rgb(v - 0.04f, v, v + 0.02f);
        }),
        ("road", (x, y) =>
        {
            var plank = (y / 16) % 2 == 0 ? 0.95f : 0.85f;
            var grain = Noise(x * 2f, y * 0.3f, 10f) * 0.1f;
            var seam = y % 16 == 0 ? 0.7f : 1f;
            return Grey((plank + grain) * seam);
        }),
        ("wood", (x, y) =>
        {
            var ring = 0.5f + 0.5f * MathF.Sin((x + Noise(x, y, 24f) * 30f) * 0.35f);
            return Grey(0.8f + ring * 0.2f);
        }),
        ("water", (x, y) =>
        {
            var wave = MathF.Sin((y + Noise(x, y, 32f) * 24f) * (2f * MathF.PI / 32f));
            var v = 0.84f + 0.1f * wave + Noise(x + 7, y + 3, 8f) * 0.06f;
            return Rgb(v - 0.05f, v, v + 0.03f);
        }),
        ("finish", (x, y) => Grey((x / 16 + y / 16) % 2 == 0 ? 1f : 0.12f)),
        ("stripes", (x, y) => Grey(((x + y) / 16) % 2 == 0 ? 1f : 0.78f)),
        ("checker", (x, y) => Grey((x / 32 + y / 32) % 2 == 0 ? 1f : 0.8f)),
        ("arrows", (x, y) =>
        {
            // Chevrons pointing along +v: a scrolling surface shows which way it carries you.
            var cx = MathF.Abs(x - Size / 2f) / (Size / 2f);
            var band = ((y + (int)(cx * 40f)) % 64) / 64f;
            return Grey(band < 0.35f ? 1f : 0.72f);
        }),
    ];

    /// <summary>
    /// The CPU half, without a window: every recipe's pixels with their mipmaps, in parallel
    /// (the host runs it while the window opens; the GL driver's mipmapping is slow on software GL).
    /// </summary>
    public static Dictionary<string, Raylib_cs.Image> Generate()
    {
        var images = new Raylib_cs.Image[Recipes.Length];
        Parallel.For(0, Recipes.Length, i =>
        {
            var recipe = Recipes[i].Pixel;
            var img = Raylib.GenImageColor(Size, Size, Color.White);
            var data = (Color*)img.Data;
            for (var y = 0; y < Size; y++)
            {
                for (var x = 0; x < Size; x++)
                {
                    data[y * Size + x] = recipe(x, y);
                }
            }
            Raylib.ImageMipmaps(ref img);
            images[i] = img;
        });
        var result = new Dictionary<string, Raylib_cs.Image>(StringComparer.Ordinal);
        for (var i = 0; i < Recipes.Length; i++)
        {
            result[Recipes[i].Name] = images[i];
        }
        return result;
    }

    /// <summary>The GPU half: uploads the generated images (and frees them) as mipmapped, repeating textures.</summary>
    public TextureLibrary(Dictionary<string, Raylib_cs.Image> generated)
    {
        ArgumentNullException.ThrowIfNull(generated);
        foreach (var (name, img) in generated)
        {
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            _textures[name] = tex;
        }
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
