namespace Snowpack;

/// <summary>
/// What the game's own flags asked for (the bot, a series of races, a report, a soak, a start
/// level); the host's flags are in <see cref="LaunchOptions"/>, which carries this as its
/// <see cref="LaunchOptions.Game"/>. <see cref="GameFlags"/> parses it.
/// </summary>
public sealed record GameOptions
{
    /// <summary>No game flag given.</summary>
    public static readonly GameOptions None = new();

    /// <summary>The highest level <c>--level</c> takes (the store keeps level indices up to a million).</summary>
    public const int MaxStartLevel = 1_000_000;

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

    /// <summary>Level to play (from 1), stored before the game starts; null keeps the stored one.</summary>
    public int? Level { get; init; }

    /// <summary>Headless with the bot: print how long start-up and play took and the run's speed against real time.</summary>
    public bool SimSpeed { get; init; }

    /// <summary>A race's replay file to play back instead of playing.</summary>
    public string? Replay { get; init; }

    /// <summary>A level file to build alone and race the three players on (headless), instead of playing.</summary>
    public string? CheckLevel { get; init; }

    /// <summary>With <see cref="CheckLevel"/>: how many seeds each player races.</summary>
    public int Seeds { get; init; } = LevelCheck.DefaultSeeds;

    /// <summary>Reload content files when they change, and rebuild the level (window).</summary>
    public bool Watch { get; init; }

    /// <summary>The game's options a launch carries, or <see cref="None"/>.</summary>
    public static GameOptions Of(LaunchOptions? options) => options?.Game as GameOptions ?? None;
}

/// <summary>Launch options with the game's own.</summary>
public static class GameLaunchOptions
{
    /// <summary>The same launch with <paramref name="game"/> as its game options.</summary>
    public static LaunchOptions With(this LaunchOptions options, GameOptions game)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options with { Game = game };
    }
}
