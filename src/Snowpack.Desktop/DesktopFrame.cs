using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Snowpack.Desktop.Audio;

namespace Snowpack.Desktop;

/// <summary>
/// The window's part of each frame: window events and input before the tick (background →
/// pause and mute, F11 → full screen), then the picture into the letterboxed window, the swap
/// and the audio device after it.
/// </summary>
internal sealed class DesktopFrame : IHostFrame
{
    private const float FixedFrame = 1f / 60f;

    private readonly Renderer _renderer;
    private readonly RaylibInput _input;
    private readonly FocusPause _pause;
    private readonly RaylibAudioBackend? _device;
    private readonly Log _log;
    private readonly Stopwatch _sinceHostStart;
    private readonly bool _fixedStep;
    private readonly bool _unthrottled;
    private readonly Stopwatch _frameClock = new();
    private volatile bool _stopRequested;
    private int _appliedFps = int.MinValue;
    private bool _wasFocused;
    private float _delta;
    private Letterbox _box;

    /// <param name="fixedStep">Step fixed 60 Hz frames, so screenshots and benchmarks show and cost the same on any machine.</param>
    /// <param name="unthrottled">No frame-rate cap: a benchmark measures CPU time, not vsync waits.</param>
    public DesktopFrame(Renderer renderer, RaylibInput input, FocusPause pause, RaylibAudioBackend? device, Log log, Stopwatch sinceHostStart, bool fixedStep, bool unthrottled)
    {
        _renderer = renderer;
        _input = input;
        _pause = pause;
        _device = device;
        _log = log;
        _sinceHostStart = sinceHostStart;
        _fixedStep = fixedStep;
        _unthrottled = unthrottled;
        _frameClock.Start();
    }

    /// <summary>Bytes the renderer allocated drawing the last frame.</summary>
    public long LastDrawAllocatedBytes { get; private set; }

    /// <summary>Keeps the window's size, place and full screen for the next launch; F11 goes through it.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Where the picture went in the window in the last frame (pixels).</summary>
    public Letterbox Box => _box;

    /// <summary>Run once after the next swap, before the next frame begins (the frame benchmark's bare loop takes its turn there).</summary>
    public Action? AfterPresent { get; set; }

    public bool CloseRequested => _stopRequested || Raylib.WindowShouldClose();

    /// <summary>Ends the loop after the current frame (a signal, from any thread).</summary>
    public void RequestStop() => _stopRequested = true;

    public float BeginFrame(Engine engine)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            if (Placement is { } placement)
            {
                placement.ToggleFullscreen();
            }
            else
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
        UpdateFocus();
        // After the focus: a window just sent to the background slows from this frame on.
        ApplyFrameRate(engine);
        // In pixels, not screen units: on a high-DPI screen the picture is drawn at its full sharpness.
        _box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _renderer.WindowScaled = _box.WindowWidth != Raylib.GetScreenWidth() || _box.WindowHeight != Raylib.GetScreenHeight();
        GatherInput(engine);
        return _fixedStep ? FixedFrame : _delta;
    }

    public void Draw(Engine engine, float delta)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _renderer.Draw(engine, _box, delta);
        _renderer.Present(_box);
        LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    public void EndFrame(Engine engine, int frame)
    {
        Raylib.EndDrawing();
        _device?.Update();
        if (frame == 0)
        {
            var sinceStart = TimeProvider.System.GetUtcNow().UtcDateTime - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            _log.Info(string.Create(CultureInfo.InvariantCulture,
                $"first frame drawn {sinceStart.TotalMilliseconds:F0} ms after process start ({_sinceHostStart.Elapsed.TotalMilliseconds:F0} ms in the host)"));
        }
        AfterPresent?.Invoke();
        _delta = (float)_frameClock.Elapsed.TotalSeconds;
        _frameClock.Restart();
    }

    private void ApplyFrameRate(Engine engine)
    {
        var fps = FramePacing.Request(engine, _pause, _unthrottled);
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            _appliedFps = fps;
        }
    }

    private void UpdateFocus()
    {
        // Only a real loss of focus pauses: a window that never had it (no window manager) is not in the background.
        var focused = Raylib.IsWindowFocused();
        _wasFocused |= focused;
        var background = Raylib.IsWindowMinimized() || (_wasFocused && !focused);
        _pause.Update(!background || _fixedStep);
    }

    /// <summary>This frame's keys and pointer, in the game's portrait space.</summary>
    private void GatherInput(Engine engine) => _input.Poll(engine.Input, _box, engine.Services.Get<IAdOverlay>(), engine.Services.Get<ISignInOverlay>());
}
