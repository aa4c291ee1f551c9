using System.Diagnostics;
using Raylib_cs;
using Snowpack.Desktop.Rendering;
using Snowpack.Desktop.Audio;

namespace Snowpack.Desktop;

/// <summary>
/// The window host: the same start-up and loop as the headless game, plus the window, the
/// renderer, the audio device and input (<see cref="DesktopFrame"/>), and what the
/// screenshot and benchmark flags ask for once the loop ends.
/// </summary>
internal static class DesktopHost
{
    public static int Run(LaunchOptions options, GameBuilder build)
    {
        var startClock = Stopwatch.StartNew();
        if (options.BenchFrames is not null)
        {
            // The benchmark measures the scene the player sees, not a test advertisement covering it.
            options = options with { Ads = AdSimulationMode.NoFill };
        }
        var engine = Bootstrap.CreateEngine(options, headless: false);
        using var log = engine.Log;
        string? contentDir = null;
        if (!Bootstrap.TryContent(log, () => contentDir = ContentPaths.Find(), out var missing))
        {
            return ContentErrorScreen.Show(missing!, options, log, placement: null);
        }
        // Font and textures need no window: prepare them while it opens.
        var assets = RendererAssets.Start(contentDir!);
        if (!BeforeWindowOpens(options, log))
        {
            return 2;
        }
        var bench = options.BenchFrames is not null;
        // The sound device needs no window either; open it first so the game is built with it.
        var audio = AudioDevice.Open(log);
        var backend = RaylibAudioBackend.Create(audio);
        if (backend is RaylibAudioBackend)
        {
            // Synthesis off the window's thread; without a sound device the clips are never mixed.
            _ = Task.Run(GameClips.Shared.RenderAll);
        }
        engine.Audio = backend;
        var input = new RaylibInput();
        engine.Services.Set(input.AdGate);
        engine.Services.Set(input.SignInGate);
        // The content is read and its templates built on a worker while the window opens: both
        // take about as long, and none of it touches the window or the engine. The scenes are
        // built below, on the thread that runs the frames: components wake there, and the
        // game's static instances are that thread's own.
        ContentException? contentError = null;
        var read = Task.Run(() =>
        {
            GameContent? content = null;
            return Bootstrap.TryContent(log, () => content = GameContent.Load(contentDir!), out contentError) ? content : null;
        });
        WindowPlacement? placement = null;
        try
        {
            placement = WindowPlacement.For(options, log);
            if (!OpenWindow(placement, vsync: !bench))
            {
                read.Wait();
                Console.Error.WriteLine(NoWindowMessage);
                return 2;
            }
            using var renderer = new Renderer(assets.GetAwaiter().GetResult());
            // A screenshot is read back from the render target, so it must be drawn there.
            renderer.DrawToWindowWhenUnscaled = options.Screenshot is null;
            var pause = new FocusPause(engine, muted => audio.Muted = muted);
            if (read.GetAwaiter().GetResult() is not { } content)
            {
                return ContentErrorScreen.Show(contentError!, options, log, placement);
            }
            engine.Services.Set(content);
            if (!Bootstrap.TryContent(log, () => build(engine, options), out var buildError))
            {
                return ContentErrorScreen.Show(buildError!, options, log, placement);
            }

            var fixedStep = options.Screenshot is not null || bench;
            using var frame = new DesktopFrame(renderer, input, pause, backend as RaylibAudioBackend, log, startClock, fixedStep, unthrottled: bench) { Placement = placement };
            var meter = options.BenchFrames is { } n ? new DesktopBench(n, renderer, frame, race: GameOptions.Of(options).Autoplay, bare: options.BenchBare) : null;
            int frames;
            using (HostSignals.Trap(frame.RequestStop))
            {
                // A benchmark ends itself once it has counted its frames.
                frames = HostLoop.Run(engine, frame, meter is null ? options.FrameLimit : null, meter);
            }

            if (frame.Still.Enabled)
            {
                log.Info($"frames: {frames} run, {frame.Still.ShownFrames} shown, {frame.Still.ListOnlyFrames} kept the still picture on screen");
            }
            var exitCode = HostLoop.ExitCode(engine);
            if (options.Screenshot is { } file && !Screenshot.Save(renderer, file, frames))
            {
                exitCode = 1;
            }
            meter?.Report(Console.Out, options.BenchBare);
            // Closing the window is quitting: components hear it and the store flushes.
            engine.Quit();
            return Bootstrap.QuitStatus(engine, exitCode);
        }
        finally
        {
            // Voices before the device, the device before the window.
            backend.Dispose();
            audio.Dispose();
            if (Raylib.IsWindowReady())
            {
                // Where the player left the window is where the next launch opens it.
                placement?.Save();
                Raylib.CloseWindow();
            }
        }
    }

    public const string NoWindowMessage = "error: could not open a window (is there a display? under CI use xvfb-run, or pass --headless).";

    /// <summary>Checks that belong before any window exists; false ends the launch with exit code 2 (the reason on standard error).</summary>
    private static bool BeforeWindowOpens(LaunchOptions options, Log log)
    {
        // Without a display raylib's InitWindow crashes the process instead of failing.
        if (DisplayCheck.Problem() is not { } problem)
        {
            return true;
        }
        log.Warning("no window: " + problem);
        Console.Error.WriteLine(NoWindowMessage);
        return false;
    }

    private static bool OpenWindow(WindowPlacement placement, bool vsync)
    {
        // High-DPI: the window asks for its monitor's scale, and the picture is drawn in its real pixels.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The icon is drawn on the CPU, no window needed: beside the window's opening, not after it.
        var iconArt = Task.Run(() => IconArt.Draw(IconArt.WindowSize));
        Raylib.InitWindow(placement.Width, placement.Height, "Snowpack");
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        var icon = iconArt.GetAwaiter().GetResult();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(LaunchCommand.MinWindowSide, LaunchCommand.MinWindowSide * 16 / 9);
        placement.AfterOpen();
        return true;
    }
}
