using System.Numerics;
using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// Bad content in the window: instead of a window that opens and closes, the window stays open
/// and shows the one message (which file, which entry, what is wrong) until the player closes it
/// or presses Esc or Enter. The exit status stays 1; the message is in the log and on standard
/// error as before.
/// </summary>
internal static class ContentErrorScreen
{
    public const string Title = "The game cannot start: a content file has a problem";

    public const string HowToQuit = "Fix the file and start the game again. Press Esc or close the window to quit.";

    /// <summary>Shows <paramref name="error"/> in the window (opened here when the host had not yet); returns the exit status, 1.</summary>
    public static int Show(ContentException error, LaunchOptions options, Log log, WindowPlacement? placement)
    {
        var opened = false;
        if (!Raylib.IsWindowReady())
        {
            if (DisplayCheck.Problem() is not null)
            {
                // No display: the message on standard error is all there can be.
                return 1;
            }
            var (width, height) = placement is not null ? (placement.Width, placement.Height) : (options.Width, options.Height);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(width, height, "Snowpack");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine(DesktopHost.NoWindowMessage);
                return 1;
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            opened = true;
        }
        Raylib.SetTargetFPS(30);
        var stop = false;
        try
        {
            using (HostSignals.Trap(() => stop = true))
            {
                var frames = 0;
                // A frame limit (--frames, --screenshot) ends it too, so CI and screenshots do not wait for a player.
                while (frames < (options.FrameLimit ?? int.MaxValue))
                {
                    if (stop || Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter))
                    {
                        break;
                    }
                    Raylib.BeginDrawing();
                    Draw(error);
                    Raylib.EndDrawing();
                    frames++;
                }
            }
            if (options.Screenshot is { } file)
            {
                var picture = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(picture, file);
                Raylib.UnloadImage(picture);
            }
            log.Info("content error shown in the window until it was closed");
        }
        finally
        {
            if (opened)
            {
                Raylib.CloseWindow();
            }
        }
        return 1;
    }

    private static void Draw(ContentException error)
    {
        var width = Raylib.GetScreenWidth();
        var margin = Math.Max(16, width / 20);
        var wrap = width - 2 * margin;
        Raylib.ClearBackground(new Color(24, 32, 48, 255));
        var y = (float)margin;
        y = Paragraph(Title, margin, y, wrap, 26, new Color(255, 214, 120, 255)) + 18;
        y = Paragraph("File: " + error.File, margin, y, wrap, 20, Color.White) + 8;
        y = Paragraph("Entry: " + error.Entry, margin, y, wrap, 20, Color.White) + 8;
        y = Paragraph("What is wrong: " + LogText.Quote(error.Problem, 600), margin, y, wrap, 20, Color.White) + 24;
        Paragraph(HowToQuit, margin, y, wrap, 20, new Color(170, 200, 230, 255));
    }

    /// <summary>Draws <paramref name="text"/> wrapped at word breaks to <paramref name="wrap"/> pixels; returns the y below it.</summary>
    private static float Paragraph(string text, int x, float y, int wrap, int size, Color color)
    {
        foreach (var line in Wrap(text, wrap, size))
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), line, new Vector2(x, y), size, size / 10f, color);
            y += size * 1.3f;
        }
        return y;
    }

    private static IEnumerable<string> Wrap(string text, int wrap, int size)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(Raylib.GetFontDefault(), candidate, size, size / 10f).X > wrap)
            {
                yield return line;
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0)
        {
            yield return line;
        }
    }
}
