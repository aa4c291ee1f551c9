using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// The CI smoke check: is this PNG a real picture? Blank, single-colour or near-flat images
/// (a window that never drew, a black render target) fail.
/// </summary>
internal static class PngCheck
{
    public const int MinDistinctColours = 32;

    public static unsafe int Run(string path, TextWriter output)
    {
        if (!File.Exists(path))
        {
            output.WriteLine($"png check: FAIL, {path} does not exist");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.LoadImage(path);
        if (img.Width == 0 || img.Height == 0)
        {
            output.WriteLine($"png check: FAIL, {path} is not a readable PNG");
            return 1;
        }
        var colours = Raylib.LoadImageColors(img);
        var distinct = new HashSet<uint>();
        var count = img.Width * img.Height;
        for (var i = 0; i < count && distinct.Count < 100_000; i++)
        {
            var c = colours[i];
            distinct.Add((uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
        }
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(img);
        var ok = distinct.Count >= MinDistinctColours;
        output.WriteLine($"png check: {(ok ? "ok" : "FAIL")}, {path} is {img.Width}x{img.Height} with {distinct.Count} distinct colours (need {MinDistinctColours})");
        return ok ? 0 : 1;
    }
}
