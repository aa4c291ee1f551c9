using Snowpack.Desktop.Rendering;
using Snowpack.Platform;

namespace Snowpack.Desktop;

public static class Program
{
    /// <summary>
    /// The one seam between the host and the game: it registers the scenes and loads the first.
    /// <see cref="DemoScene.Build"/> fits here too, to look at the renderer on its own.
    /// </summary>
    public static GameBuilder BuildGame { get; set; } = Bootstrap.Build;

    public static int Main(string[] args)
    {
        if (args is [BareWindow.Flag])
        {
            return BareWindow.Run();
        }
        // First of all, so a signal while the game starts still quits it cleanly.
        using var signals = HostSignals.TrapFromStart();
        return GameFlags.Run(args, Launch);
    }

    /// <summary><c>--replay FILE</c>: one <c>error:</c> line and exit 2 for a file that does not play.</summary>
    private static int Replay(LaunchOptions options)
    {
        ReplaySession session;
        try
        {
            session = ReplaySession.Open(options);
        }
        catch (ReplayException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return LaunchCommand.UsageError;
        }
        using (session)
        {
            try
            {
                var replay = session.Options;
                return replay.Headless
                    ? HeadlessRunner.Run(replay, session.Builder(Console.Out, exitWhenDone: true))
                    : DesktopHost.Run(replay, session.Builder(Console.Out, exitWhenDone: false));
            }
            catch (ReplayException e)
            {
                Console.Error.WriteLine($"error: the replay {GameOptions.Of(options).Replay} does not play: {e.Message}");
                return LaunchCommand.UsageError;
            }
        }
    }

    private static int Launch(LaunchOptions options)
    {
        if (options.CheckPng is { } png)
        {
            return PngCheck.Run(png, Console.Out);
        }
        if (options.WriteIcon is { } icon)
        {
            return IconArt.Write(icon, IconArt.LauncherSize, Console.Out);
        }
        try
        {
            if (GameOptions.Of(options).CheckLevel is { } level)
            {
                return LevelCheck.Run(level, GameOptions.Of(options).Seeds, Console.Out, Console.Error);
            }
            if (GameOptions.Of(options).Replay is not null)
            {
                return Replay(options);
            }
            return options.Headless ? HeadlessRunner.Run(options, BuildGame) : DesktopHost.Run(options, BuildGame);
        }
        catch (DataDirectoryException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return e.Named ? LaunchCommand.UsageError : 1;
        }
        catch (IOException e)
        {
            // An unusable data dir or content folder: the message names it and the fix.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
