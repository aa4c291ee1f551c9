using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// What the renderer needs that takes CPU time but no window: the font atlas and the generated
/// textures. <see cref="Start"/> prepares them on worker threads while the window opens.
/// </summary>
public sealed class RendererAssets
{
    public const string FontFile = "Quicksand-Bold.ttf";

    private RendererAssets(RasterizedFont font, Dictionary<string, Raylib_cs.Image> textures)
    {
        Font = font;
        Textures = textures;
    }

    public RasterizedFont Font { get; }

    public Dictionary<string, Raylib_cs.Image> Textures { get; }

    public static Task<RendererAssets> Start(string contentDirectory)
    {
        var font = Task.Run(() => FontAtlas.Rasterize(Path.Combine(contentDirectory, "fonts", FontFile)));
        var textures = Task.Run(TextureLibrary.Generate);
        return Task.WhenAll(font, textures).ContinueWith(
            _ => new RendererAssets(font.Result, textures.Result),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
