using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The game's icon, drawn on the CPU (no window needed): a sky-blue tile with rounded corners,
/// a snowfield, and a big outlined snowball rolling over it with a trail of snow behind. The
/// window wears it, and <c>--write-icon</c> writes the launcher's PNG from the same drawing.
/// Drawn four times larger than asked and scaled down, which smooths every edge.
/// </summary>
internal static class IconArt
{
    /// <summary>The launcher's icon, in pixels: the size desktops ask for most (hicolor/256x256).</summary>
    public const int LauncherSize = 256;

    /// <summary>The window's own icon, in pixels.</summary>
    public const int WindowSize = 64;

    private const int Supersample = 4;

    private static readonly Color SkyTop = new(88, 180, 245, 255);
    private static readonly Color SkyBottom = new(47, 127, 208, 255);
    private static readonly Color Snow = new(238, 246, 255, 255);
    private static readonly Color SnowShade = new(201, 220, 242, 255);
    private static readonly Color Ball = new(250, 252, 255, 255);
    private static readonly Color Outline = new(22, 42, 79, 255);

    /// <summary>A square RGBA image <paramref name="size"/> pixels across; the caller unloads it.</summary>
    public static Raylib_cs.Image Draw(int size)
    {
        var s = size * Supersample;
        // Transparent pixels carry the tile's colour, so scaling down leaves no dark fringe at the corners.
        var img = Raylib.GenImageColor(s, s, SkyBottom with { A = 0 });
        for (var y = 0; y < s; y++)
        {
            var t = (float)y / s;
            Raylib.ImageDrawRectangle(ref img, 0, y, s, 1, Mix(SkyTop, SkyBottom, t));
        }

        // The snowfield: the top of a wide circle below the tile.
        Circle(ref img, s, 0.5f, 1.62f, 0.86f, Snow);
        // The trail: puffs of snow thrown up behind the ball, smaller further back.
        Puff(ref img, s, 0.16f, 0.76f, 0.045f);
        Puff(ref img, s, 0.25f, 0.79f, 0.06f);
        Puff(ref img, s, 0.35f, 0.81f, 0.075f);

        // The ball: outline, shaded side, lit side, highlight.
        Circle(ref img, s, 0.58f, 0.55f, 0.315f, Outline);
        Circle(ref img, s, 0.58f, 0.55f, 0.285f, SnowShade);
        Circle(ref img, s, 0.555f, 0.525f, 0.255f, Ball);
        Circle(ref img, s, 0.49f, 0.45f, 0.06f, Color.White);

        CutCorners(ref img, s, (int)(s * 0.2f));
        Raylib.ImageResize(ref img, size, size);
        return img;
    }

    /// <summary>Writes the icon as a PNG; 0 on success, 1 with the reason on standard error.</summary>
    public static int Write(string file, int size, TextWriter output)
    {
        var full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Draw(size);
        var ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok)
        {
            Console.Error.WriteLine($"error: could not write the icon to {full}.");
            return 1;
        }
        output.WriteLine($"icon: {full}");
        return 0;
    }

    private static void Puff(ref Raylib_cs.Image img, int s, float x, float y, float r)
    {
        Circle(ref img, s, x, y, r, SnowShade);
        Circle(ref img, s, x - r * 0.12f, y - r * 0.15f, r * 0.8f, Snow);
    }

    /// <summary>A filled circle, centre and radius as fractions of the image's side.</summary>
    private static void Circle(ref Raylib_cs.Image img, int s, float x, float y, float r, Color color) =>
        Raylib.ImageDrawCircle(ref img, (int)(x * s), (int)(y * s), (int)(r * s), color);

    /// <summary>Clears what lies outside the rounded tile.</summary>
    private static void CutCorners(ref Raylib_cs.Image img, int s, int radius)
    {
        var clear = SkyBottom with { A = 0 };
        for (var y = 0; y < radius; y++)
        {
            for (var x = 0; x < radius; x++)
            {
                var dx = radius - x - 0.5f;
                var dy = radius - y - 0.5f;
                if (dx * dx + dy * dy <= radius * radius)
                {
                    continue;
                }
                Raylib.ImageDrawPixel(ref img, x, y, clear);
                Raylib.ImageDrawPixel(ref img, s - 1 - x, y, clear);
                Raylib.ImageDrawPixel(ref img, x, s - 1 - y, clear);
                Raylib.ImageDrawPixel(ref img, s - 1 - x, s - 1 - y, clear);
            }
        }
    }

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t),
        (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t),
        (byte)255);
}
