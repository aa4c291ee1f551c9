namespace Snowpack.Platform;

/// <summary>
/// What the game was started with: the flags every host reads (window, seed, data folder, the
/// simulated services, the screenshot and benchmark tools), and in <see cref="Game"/> whatever the
/// game's own flags gave (see <see cref="LaunchFlagSet"/>). The host parses the command line into
/// this once; game start-up reads it from <see cref="Engine.Services"/> (<c>Services.Get&lt;LaunchOptions&gt;()</c>).
/// </summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Frames the screenshot mode runs when <c>--frames</c> is not given.</summary>
    public const int DefaultScreenshotFrames = 120;

    /// <summary>Window size in pixels (the windowed size when full screen is toggled off).</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size came from <c>--size</c>, not the default: it wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The same game without a window, audio device or renderer.</summary>
    public bool Headless { get; init; }

    /// <summary>Seed of the engine's random source; null picks one and logs it.</summary>
    public int? Seed { get; init; }

    /// <summary>Where the store, save file and logs live; null resolves the usual way (see <see cref="DataDirectory"/>).</summary>
    public string? DataDir { get; init; }

    public AdSimulationMode Ads { get; init; } = AdSimulationMode.Fill;

    /// <summary>No network: remote configuration and other services behave as if unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>Mirror every debug log line on standard error, not just the warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>How the simulated remote configuration answers (normal, throttled, failed, cancelled, pending); null lets the settings file choose.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>How the simulated social SDK starts (ok, signin, fail); null lets the settings file choose.</summary>
    public string? Social { get; init; }

    /// <summary>Save the picture to this PNG after <see cref="Frames"/> frames, then exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Run this many frames and exit.</summary>
    public int? Frames { get; init; }

    /// <summary>Run this many frames flat out and print frame-time percentiles and draw calls.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>With <see cref="BenchFrames"/>: a bare raylib loop drawing the same number of primitives, for comparison.</summary>
    public bool BenchBare { get; init; }

    /// <summary>The game's own options, as its <see cref="LaunchFlagSet"/> read them; the engine never looks inside.</summary>
    public object? Game { get; init; }

    /// <summary>Tool mode: report whether this PNG holds a real picture (CI smoke check), then exit.</summary>
    public string? CheckPng { get; init; }

    /// <summary><c>--write-icon</c>: where to draw the game's icon (the launcher's PNG) before exiting.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>Frames to run before exiting, or null to run until the window closes.</summary>
    public int? FrameLimit => BenchFrames ?? Frames ?? (Screenshot is not null ? DefaultScreenshotFrames : null);
}
