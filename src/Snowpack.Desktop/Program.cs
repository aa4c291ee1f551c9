using Snowpack.Platform;

namespace Snowpack.Desktop;

public static class Program
{
    /// <summary>
    /// The one seam between the host and the game: it registers the scenes and loads the first.
    /// Until the game's own start-up exists this is the renderer's demo scene.
    /// </summary>
    public static GameBuilder BuildGame { get; set; } = DemoScene.Build;

    public static int Main(string[] args) => LaunchCommand.Run(args, Launch);

    private static int Launch(LaunchOptions options)
    {
        if (options.CheckPng is { } png)
        {
            return PngCheck.Run(png, Console.Out);
        }
        if (options.Headless)
        {
            return HeadlessRunner.Run(options, BuildGame);
        }
        return DesktopHost.Run(options, BuildGame);
    }
}
