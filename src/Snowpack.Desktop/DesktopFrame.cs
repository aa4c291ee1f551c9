using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Snowpack.Desktop.Audio;

namespace Snowpack.Desktop;

/// <summary>
/// The window's part of each frame: window events and input before the tick (background →
/// pause and mute, F11 → full screen), then the picture into the letterboxed window, the swap
/// and the audio device after it. While the picture is still (<see cref="StillFrames"/>) a
/// frame builds its draw list only and keeps the one on screen: no rasterising, no swap, but
/// the same frame rate, input and events.
/// </summary>
internal sealed class DesktopFrame : IHostFrame, IDisposable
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
    private readonly StillFrames _still;
    private readonly ShownPicture _picture = new();
    private readonly OffsetDrift _drift = new();
    // What the picture on screen was drawn from, and this frame's list.
    private DrawRecord _shown = new();
    private DrawRecord _drawing = new();
    private FrameDraw _how;
    private bool _windowChanged;
    private bool _focusedBefore;
    private bool _minimisedBefore;
    private double _frameEnded;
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
        // Benchmarks and screenshots keep every frame as drawn; the benchmark records the lists itself.
        _still = new StillFrames(enabled: !fixedStep && !unthrottled);
        _frameClock.Start();
    }

    /// <summary>How many frames were shown and how many kept the picture (draw list only).</summary>
    public StillFrames Still => _still;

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
        var toggled = Raylib.IsKeyPressed(KeyboardKey.F11);
        if (toggled)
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
        var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        _windowChanged = toggled || box != _box || Raylib.IsWindowResized() || focused != _focusedBefore || minimised != _minimisedBefore;
        _focusedBefore = focused;
        _minimisedBefore = minimised;
        _box = box;
        _renderer.WindowScaled = _box.WindowWidth != Raylib.GetScreenWidth() || _box.WindowHeight != Raylib.GetScreenHeight();
        GatherInput(engine);
        return _fixedStep ? FixedFrame : _delta;
    }

    public void Draw(Engine engine, float delta)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _how = _still.Decide(engine, _windowChanged);
        if (_still.Enabled)
        {
            _drawing.Clear();
            DrawRecord.Current = _drawing;
        }
        _renderer.ListOnly = _how == FrameDraw.ListOnly;
        _renderer.Draw(engine, _box, delta);
        if (_how == FrameDraw.Shown)
        {
            _renderer.Present(_box);
        }
        if (_still.Enabled)
        {
            DrawRecord.Current = null;
            var (w, h) = _box.TargetSize();
            // Still: only the offsets seen drifting while the pixels held pass. Before: any, for the pixels to judge.
            var wasStill = _still.IsStill;
            var same = _drawing.SameAs(_shown, w / (float)Math.Max(1, h), wasStill ? _drift : null);
            if (_how == FrameDraw.Shown)
            {
                // Pixels are read only while the list looks unchanged: never in a race, whose camera moves every frame.
                if (same)
                {
                    same = _picture.ReadAndCompare(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                }
                else
                {
                    _picture.Forget();
                }
                if (same && !wasStill)
                {
                    _drift.Learn(_drawing, _shown);
                }
                (_shown, _drawing) = (_drawing, _shown);
            }
            if (!same)
            {
                _drift.Clear();
            }
            _still.Drew(engine, _how, same);
        }
        LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    public void EndFrame(Engine engine, int frame)
    {
        if (_how == FrameDraw.ListOnly)
        {
            // The picture stays as it is: no swap. The rest of what EndDrawing does: wait out the
            // frame at the rate asked for, then read the window's events and input.
            var wait = _frameEnded + 1.0 / Math.Max(1, _appliedFps) - Raylib.GetTime();
            if (wait > 0)
            {
                Raylib.WaitTime(wait);
            }
            Raylib.PollInputEvents();
        }
        else
        {
            Raylib.EndDrawing();
        }
        _frameEnded = Raylib.GetTime();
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

    public void Dispose() => _picture.Dispose();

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
