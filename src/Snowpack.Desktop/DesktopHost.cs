using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Snowpack.Desktop.Audio;

namespace Snowpack.Desktop;

/// <summary>
/// The window: owns the frame clock, feeds input to the engine, ticks it, draws it, and turns
/// window events into engine events (background → pause and mute, close → quit).
/// </summary>
internal static class DesktopHost
{
    private const float FixedFrame = 1f / 60f;

    public static int Run(LaunchOptions options, GameBuilder build)
    {
        var startClock = Stopwatch.StartNew();
        // Font and textures need no window: prepare them while it opens.
        var assets = RendererAssets.Start(HostSetup.ContentDirectory);
        var bench = options.BenchFrames is not null;
        var flags = ConfigFlags.ResizableWindow;
        if (!bench)
        {
            // A benchmark measures our CPU time, so it must not sit in vsync waits.
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Snowpack");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is there a display? under CI use xvfb-run, or pass --headless).");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(LaunchCommand.MinWindowSide, LaunchCommand.MinWindowSide * 16 / 9);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        using var log = HostSetup.CreateLog(options);
        var audio = AudioDevice.Open(log);
        var backend = RaylibAudioBackend.Create(audio);
        if (backend is RaylibAudioBackend)
        {
            // Synthesis off the window's thread; without a sound device the clips are never mixed.
            _ = Task.Run(GameClips.Shared.RenderAll);
        }
        var (engine, control) = HostSetup.CreateEngine(options, log, backend, headless: false);
        var device = backend as RaylibAudioBackend;
        var closeRequested = false;
        var signals = HostSetup.TrapSignals(() => closeRequested = true);
        try
        {
            using var renderer = new Renderer(assets.GetAwaiter().GetResult());
            var input = new RaylibInput();
            engine.Services.Set(input.AdGate);
            var pause = new FocusPause(engine, muted => audio.Muted = muted);
            if (!HostSetup.TryBuild(build, engine, options, log))
            {
                return 1;
            }

            var limit = options.FrameLimit;
            // Screenshots and benchmarks step fixed 60 Hz frames, so they show and cost the same on any machine.
            var fixedStep = options.Screenshot is not null || bench;
            var stats = bench ? new FrameStats(options.BenchFrames!.Value) : null;
            var drawCalls = bench ? new FrameStats(options.BenchFrames!.Value) : null;
            var tickTimes = bench ? new FrameStats(options.BenchFrames!.Value) : null;
            var drawAllocations = 0L;
            var meshDraws = 0L;
            var byPrimitive = new double[Enum.GetValues<PrimitiveKind>().Length];
            var shapes = 0L;
            var appliedFps = int.MinValue;
            var frame = 0;
            var wasFocused = false;
            var frameClock = Stopwatch.StartNew();
            var cpu = new Stopwatch();
            var delta = 0f;

            while (!closeRequested && !control.ExitRequested && !Raylib.WindowShouldClose())
            {
                if (limit is { } l && frame >= l)
                {
                    break;
                }
                var fps = bench ? 0 : engine.Time.targetFrameRate > 0 ? engine.Time.targetFrameRate : 60;
                if (fps != appliedFps)
                {
                    Raylib.SetTargetFPS(fps);
                    appliedFps = fps;
                }

                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                }
                // Only a real loss of focus pauses: a window that never had it (no window manager) is not in the background.
                var focused = Raylib.IsWindowFocused();
                wasFocused |= focused;
                var background = Raylib.IsWindowMinimized() || (wasFocused && !focused);
                pause.Update(!background || fixedStep);

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                input.Poll(engine.Input, box, engine.Services.Get<SimulatedAdNetwork>());

                cpu.Restart();
                engine.Tick(fixedStep ? FixedFrame : delta);
                tickTimes?.Add(cpu.Elapsed.TotalMilliseconds);
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw(engine, box, fixedStep ? FixedFrame : delta);
                Raylib.BeginDrawing();
                renderer.Present(box);
                drawAllocations += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                cpu.Stop();
                stats?.Add(cpu.Elapsed.TotalMilliseconds);
                drawCalls?.Add(renderer.Stats.DrawCalls);
                meshDraws += renderer.Stats.MeshDraws;
                for (var p = 0; p < byPrimitive.Length; p++)
                {
                    byPrimitive[p] += renderer.Stats.ByPrimitive[p];
                }
                shapes += renderer.Stats.Shapes + renderer.Stats.TextRuns;
                Raylib.EndDrawing();
                device?.Update();

                if (frame == 0)
                {
                    var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
                    log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"first frame drawn {sinceStart.TotalMilliseconds:F0} ms after process start ({startClock.Elapsed.TotalMilliseconds:F0} ms in the host)"));
                }
                frame++;
                delta = (float)frameClock.Elapsed.TotalSeconds;
                frameClock.Restart();
            }

            var exitCode = control.ExitRequested ? control.ExitCode : 0;
            if (options.Screenshot is { } file)
            {
                if (frame == 0)
                {
                    // Never report a picture that was not taken as taken.
                    Console.Error.WriteLine($"error: no frame was drawn, so there is no screenshot for {file}.");
                    exitCode = 1;
                }
                else if (!SaveScreenshot(renderer, file))
                {
                    exitCode = 1;
                }
            }
            if (stats is not null && frame > 0)
            {
                var mean = meshDraws / (double)frame;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"bench game: {stats.Count} frames, cpu p50 {stats.Percentile(50):F3} ms, p99 {stats.Percentile(99):F3} ms (engine tick p50 {tickTimes!.Percentile(50):F3} ms), draw calls p50 {drawCalls!.Percentile(50):F0} (meshes {mean:F0}, 2D shapes+text {shapes / (double)frame:F0}) per frame, renderer allocates {drawAllocations / (double)frame:F0} B per frame"));
                if (options.BenchBare)
                {
                    var mix = byPrimitive.Select(n => n / frame).ToArray();
                    var bare = BareBench.Run(stats.Count, mix, (int)Math.Round(shapes / (double)frame), renderer.Target.Texture.Width, renderer.Target.Texture.Height);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"bench bare: {bare.Count} frames, cpu p50 {bare.Percentile(50):F3} ms, p99 {bare.Percentile(99):F3} ms; game/bare p50 ratio {stats.Percentile(50) / Math.Max(1e-6, bare.Percentile(50)):F2}"));
                }
            }
            // Closing the window is quitting: components hear it and the store flushes.
            engine.Quit();
            return exitCode;
        }
        finally
        {
            foreach (var s in signals)
            {
                s.Dispose();
            }
            // Voices before the device, the device before the window.
            backend.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static bool SaveScreenshot(Renderer renderer, string file)
    {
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
