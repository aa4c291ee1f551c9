using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// The window opens where the player left it: the remembered size (unless <c>--size</c> says
/// otherwise), position (when it is still on a monitor) and full screen (or <c>--fullscreen</c>),
/// and it is remembered again when the game closes. Screenshots and benchmarks neither read nor
/// write it: they need the same window every run.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly string? _dataDir;
    private readonly Log _log;
    private readonly WindowSettings _remembered;
    private readonly bool _sizeGiven;
    private readonly bool _fullscreenGiven;

    // The windowed size and place, kept while full screen covers them.
    private int _width;
    private int _height;
    private int? _x;
    private int? _y;

    private WindowPlacement(string? dataDir, Log log, WindowSettings remembered, LaunchOptions options)
    {
        _dataDir = dataDir;
        _log = log;
        _remembered = remembered;
        _sizeGiven = options.SizeGiven;
        _fullscreenGiven = options.Fullscreen;
        _width = _sizeGiven ? options.Width : remembered.Width;
        _height = _sizeGiven ? options.Height : remembered.Height;
        _x = remembered.X;
        _y = remembered.Y;
    }

    public static WindowPlacement For(LaunchOptions options, Log log)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Screenshot is not null || options.BenchFrames is not null)
        {
            return new WindowPlacement(null, log, WindowSettings.Default, options);
        }
        var dir = DataDirectory.Resolve(options.DataDir);
        return new WindowPlacement(dir, log, WindowSettings.Load(dir, log), options);
    }

    public int Width => _width;

    public int Height => _height;

    /// <summary>Right after the window opened: the remembered place, then full screen if asked for.</summary>
    public void AfterOpen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        // Monitors are measured in pixels where a screen unit is a pixel scaled (Linux, Windows), in screen units on macOS.
        var scale = OperatingSystem.IsMacOS() ? Vector2.One : Raylib.GetWindowScaleDPI();
        if (!_sizeGiven && _dataDir is not null
            && (_width * scale.X > Raylib.GetMonitorWidth(monitor) || _height * scale.Y > Raylib.GetMonitorHeight(monitor)))
        {
            // Remembered on a bigger screen than this one: a window past its edges cannot be dragged back.
            _log.Warning($"{WindowSettings.FileName}: the window {_width}x{_height} does not fit this monitor ({Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}); it opens at its default size");
            _width = LaunchOptions.DefaultWidth;
            _height = LaunchOptions.DefaultHeight;
            Raylib.SetWindowSize(_width, _height);
            var corner = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition(
                (int)(corner.X + (Raylib.GetMonitorWidth(monitor) - _width * scale.X) / 2f),
                (int)(corner.Y + (Raylib.GetMonitorHeight(monitor) - _height * scale.Y) / 2f));
            _x = null;
            _y = null;
        }
        if (_x is { } x && _y is { } y)
        {
            if (WindowSettings.Reachable(x, y, Monitors()))
            {
                Raylib.SetWindowPosition(x, y);
            }
            else
            {
                _log.Warning($"{WindowSettings.FileName}: the position {x},{y} is on no monitor now; the system places the window");
                _x = null;
                _y = null;
            }
        }
        if (_fullscreenGiven || (_dataDir is not null && _remembered.Fullscreen))
        {
            ToggleFullscreen();
        }
        _log.Info($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} screen units, {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels");
    }

    /// <summary>F11: full screen on or off; the windowed size and place are kept to come back to.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            KeepWindowed();
        }
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>When the game closes, before the window does.</summary>
    public void Save()
    {
        if (_dataDir is null || !Raylib.IsWindowReady())
        {
            return;
        }
        var full = IsFullscreen;
        if (!full && !Raylib.IsWindowMinimized())
        {
            KeepWindowed();
        }
        new WindowSettings { Width = _width, Height = _height, X = _x, Y = _y, Fullscreen = full }.Save(_dataDir, _log);
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private void KeepWindowed()
    {
        // Screen units, as the window is opened with; checked as a file value would be.
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w is >= LaunchCommand.MinWindowSide and <= LaunchCommand.MaxWindowSide && h is >= LaunchCommand.MinWindowSide and <= LaunchCommand.MaxWindowSide)
        {
            _width = w;
            _height = h;
        }
        var at = Raylib.GetWindowPosition();
        if (float.IsFinite(at.X) && float.IsFinite(at.Y) && Math.Abs(at.X) <= WindowSettings.MaxPosition && Math.Abs(at.Y) <= WindowSettings.MaxPosition)
        {
            _x = (int)at.X;
            _y = (int)at.Y;
        }
    }

    private static (int X, int Y, int Width, int Height)[] Monitors()
    {
        var count = Raylib.GetMonitorCount();
        var monitors = new (int, int, int, int)[Math.Max(0, count)];
        for (var i = 0; i < monitors.Length; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors[i] = ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }
}
