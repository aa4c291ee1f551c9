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
        try
        {
            return options.Headless ? HeadlessRunner.Run(options, BuildGame) : DesktopHost.Run(options, BuildGame);
        }
        catch (IOException e)
        {
            // An unusable data dir or content folder: the message names it and the fix.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
