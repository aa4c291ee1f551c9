namespace Snowpack;

/// <summary>
/// <c>--replay FILE</c>: the recording read and checked before anything starts, and a game set up
/// to play it in a scratch data folder of its own holding the store as the race found it, so a
/// replay never touches the player's progress, replays or logs.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private ReplaySession(RaceRecording recording, LaunchOptions options)
    {
        Recording = recording;
        Options = options;
    }

    public RaceRecording Recording { get; }

    /// <summary>The launch options the replay's game starts with.</summary>
    public LaunchOptions Options { get; }

    /// <summary>The driver, once the game is built.</summary>
    public ReplayDriver? Driver { get; private set; }

    /// <summary>Reads <paramref name="options"/>' replay file.</summary>
    /// <exception cref="ReplayException">The file does not read; the message says why.</exception>
    public static ReplaySession Open(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var path = GameOptions.Of(options).Replay ?? throw new ArgumentException("No --replay file was given.", nameof(options));
        var recording = RaceRecording.Load(path);
        var scratch = Path.Combine(Path.GetTempPath(), $"snowpack-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(scratch);
        AtomicFile.WriteAllBytes(Path.Combine(scratch, KeyValueStore.FileName), recording.Store);
        return new ReplaySession(recording, options with { DataDir = scratch, Ads = recording.Ads, Seed = options.Seed ?? 1, Game = GameOptions.Of(options) with { Autoplay = false, Level = null } });
    }

    /// <summary>The game builder for the replay's game: the game without its recorder, then the driver.</summary>
    /// <exception cref="ReplayException">The recording's level or its content is not this game's.</exception>
    public GameBuilder Builder(TextWriter? output, bool exitWhenDone) => (engine, options) =>
    {
        Bootstrap.Build(engine, options);
        Driver = ReplayDriver.Attach(engine, Recording, output, exitWhenDone);
    };

    public void Dispose()
    {
        try
        {
            Directory.Delete(Options.DataDir!, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A scratch folder in the temp directory; the system clears it.
        }
    }
}
