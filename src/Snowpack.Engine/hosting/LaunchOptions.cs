namespace Snowpack.Platform;

/// <summary>
/// What the game was started with. The host parses the command line into this once; game
/// start-up reads it from <see cref="Engine.Services"/> (<c>Services.Get&lt;LaunchOptions&gt;()</c>).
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

    /// <summary>A bot drives the player's joystick.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With autoplay: the joystick is only held straight ahead (<c>--autoplay forward</c>), as a newcomer would.</summary>
    public bool AutoplayForward { get; init; }

    /// <summary>With autoplay: the racer stands at the start (<c>--autoplay idle</c>), so an opponent wins and the lose panel shows.</summary>
    public bool AutoplayIdle { get; init; }

    /// <summary>With autoplay: how many races to run before quitting; null runs on.</summary>
    public int? Races { get; init; }

    /// <summary>With autoplay: write one JSON object per race to this file (replaced at start).</summary>
    public string? Report { get; init; }

    /// <summary>With autoplay: sample live objects and the heap every this many races and judge them at the end.</summary>
    public int? SoakEvery { get; init; }

    /// <summary>The highest level <c>--level</c> takes (the store keeps level indices up to a million).</summary>
    public const int MaxStartLevel = 1_000_000;

    /// <summary>Level to play (from 1), stored before the game starts; null keeps the stored one.</summary>
    public int? Level { get; init; }

    /// <summary>Save the picture to this PNG after <see cref="Frames"/> frames, then exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Run this many frames and exit.</summary>
    public int? Frames { get; init; }

    /// <summary>Run this many frames flat out and print frame-time percentiles and draw calls.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>With <see cref="BenchFrames"/>: a bare raylib loop drawing the same number of primitives, for comparison.</summary>
    public bool BenchBare { get; init; }

    /// <summary>Headless with the bot: print how long start-up and play took and the run's speed against real time.</summary>
    public bool SimSpeed { get; init; }

    /// <summary>Tool mode: report whether this PNG holds a real picture (CI smoke check), then exit.</summary>
    public string? CheckPng { get; init; }

    /// <summary>Frames to run before exiting, or null to run until the window closes.</summary>
    public int? FrameLimit => BenchFrames ?? Frames ?? (Screenshot is not null ? DefaultScreenshotFrames : null);
}
