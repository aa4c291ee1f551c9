using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary><c>--screenshot</c>: the last frame's portrait picture, as a PNG.</summary>
internal static class Screenshot
{
    /// <returns>False, with the reason on standard error, when no picture was written.</returns>
    public static bool Save(Renderer renderer, string file, int framesDrawn)
    {
        if (framesDrawn == 0)
        {
            // Never report a picture that was not taken as taken.
            Console.Error.WriteLine($"error: no frame was drawn, so there is no screenshot for {file}.");
            return false;
        }
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var img = Raylib.LoadImageFromTexture(renderer.Target.Texture);
        // Render textures are stored bottom-up.
        Raylib.ImageFlipVertical(ref img);
        var ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok)
        {
            Console.WriteLine($"screenshot: {full}");
        }
        else
        {
            Console.Error.WriteLine($"error: could not write the screenshot to {full}.");
        }
        return ok;
    }
}
