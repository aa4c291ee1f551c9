using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// <c>--bare-window</c>: the yardstick for the game's first frame. The same executable opens the
/// same window (size, flags, title) and draws one plain frame with raylib alone: no content, no
/// audio, no game. It prints when that frame was on screen, counted from the process's start as
/// the game's own "first frame drawn" log line is, and exits.
/// </summary>
internal static class BareWindow
{
    public const string Flag = "--bare-window";

    public static int Run()
    {
        if (DisplayCheck.Problem() is not null)
        {
            Console.Error.WriteLine(DesktopHost.NoWindowMessage);
            return 2;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, "Snowpack");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DesktopHost.NoWindowMessage);
            return 2;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(200, 225, 245, 255));
        Raylib.DrawText("bare", 20, 20, 40, Color.DarkBlue);
        Raylib.EndDrawing();
        var sinceStart = TimeProvider.System.GetUtcNow().UtcDateTime - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare first frame drawn {sinceStart.TotalMilliseconds:F0} ms after process start"));
        Raylib.CloseWindow();
        return 0;
    }
}
