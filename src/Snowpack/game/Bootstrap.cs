using System.Buffers.Binary;

namespace Snowpack;

/// <summary>
/// Start-up: the data directory, the store (flushed at the end of every frame that changed it
/// and on quit), the save-file path, the simulated services, the content, and the two scenes.
/// </summary>
public static class Bootstrap
{
    public const string LogFileName = "snowpack.log";

    /// <summary>
    /// Builds the game into an engine the host made (the host's <see cref="GameBuilder"/>): the
    /// data directory and ads mode come from <paramref name="options"/>, the content from
    /// <see cref="ContentPaths.Find"/>. Loads the loading scene; with <c>--autoplay</c> the bot
    /// takes the joystick and writes one line per race on standard output.
    /// </summary>
    /// <exception cref="ContentException">A content file is unusable; the message names the file and entry.</exception>
    public static void Build(Engine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var dataDir = DataDirectory.Resolve(options.DataDir);
        Install(engine, dataDir, options.Ads, contentDir: null, content: null, DebugLoaderRequested(), record: GameOptions.Of(options).Replay is null);
        var game = GameOptions.Of(options);
        if (game.Level is { } level)
        {
            // Before the first frame, when the loading scene starts towards the race; stored like
            // a won level, so the next launch carries on from it.
            Prefs.Of(engine).LEVEL = Math.Clamp(level - 1, 0, StoredRanges.MaxLevel);
        }
        if (game.Watch && engine.Services.Get<GameContent>()?.Directory is { } contentDir)
        {
            ContentWatch.Attach(engine, contentDir);
        }
        if (game.Autoplay && engine.FindObjectOfType<RaceSeries>() is null)
        {
            var series = RaceSeries.Attach(engine, game.Races, Console.Out, forward: game.AutoplayForward, idle: game.AutoplayIdle, reportPath: game.Report);
            if (game.SoakEvery is { } every)
            {
                series.soak = new SoakMeter(every);
            }
        }
    }

    /// <summary>
    /// The engine every host starts from: the data directory resolved, the log in it (echoed to
    /// standard error), the seed chosen, and the launch options and host control as services.
    /// </summary>
    public static Engine CreateEngine(LaunchOptions options, bool headless)
    {
        ArgumentNullException.ThrowIfNull(options);
        var engine = CreateEngine(DataDirectory.Resolve(options.DataDir), options.Seed, echoLog: true, verbose: options.Verbose);
        engine.Services.Set(options);
        engine.Services.Set(new HostControl(headless));
        LastChance.Watch(engine);
        return engine;
    }

    /// <summary>
    /// The exit status once the game has quit: <paramref name="code"/> (the game's, 0 normally)
    /// when the player's progress is stored, else 1 with one line on standard error saying so.
    /// A full disk that only stopped the log or the event files does not fail the run.
    /// </summary>
    public static int QuitStatus(Engine engine, int code, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Get<KeyValueStore>() is { IsDirty: true, Path: { } path })
        {
            (error ?? Console.Error).WriteLine($"error: the progress could not be stored in {path}; the last changes are lost (see the log)");
            return code == 0 ? 1 : code;
        }
        return code;
    }

    /// <summary>
    /// Runs a start-up step; unusable content ends it with its one message (file, entry, fix) in
    /// the log rather than a stack trace. The host reports content errors here and nowhere else.
    /// </summary>
    public static bool TryContent(Log log, Action step) => TryContent(log, step, out _);

    /// <summary>As <see cref="TryContent(Log, Action)"/>, handing back the content error for a host that shows it.</summary>
    public static bool TryContent(Log log, Action step, out ContentException? error)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(step);
        try
        {
            step();
            error = null;
            return true;
        }
        catch (ContentException e)
        {
            log.Error(e.Message);
            error = e;
            return false;
        }
    }

    /// <summary>An engine with the log in the data directory (echoed to stderr when asked) and the given or a fresh seed.</summary>
    public static Engine CreateEngine(string dataDir, int? seed, bool echoLog, bool verbose = false)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        Directory.CreateDirectory(dataDir);
        var log = new Log(Path.Combine(dataDir, LogFileName), echoLog, verbose: verbose);
        var unwritable = DataDirectory.WriteProblem(dataDir);
        if (unwritable is not null)
        {
            // A folder the player named was refused before this; this is the default one.
            log.Error($"Progress will not be saved this session: cannot write in the data directory {dataDir} ({unwritable}); pass --data-dir a folder the game can write");
            if (!echoLog)
            {
                Console.Error.WriteLine($"error: cannot write in the data directory {dataDir} ({unwritable}); progress will not be saved");
            }
        }
        var chosen = seed ?? FreshSeed();
        if (seed is null)
        {
            // Logged so the run can be replayed with --seed.
            log.Info($"seed {chosen}");
        }
        var engine = new Engine(chosen, log);
        if (unwritable is not null)
        {
            engine.Services.Set(new SaveWarning(unwritable));
        }
        return engine;
    }

    /// <summary>
    /// Everything after the engine: store (also a service), paths, services, content (from <paramref name="contentDir"/>,
    /// else found; or <paramref name="content"/> as given), scenes; then loads scene 0.
    /// </summary>
    public static KeyValueStore Install(Engine engine, string dataDir, AdSimulationMode? adsMode, string? contentDir = null, GameContent? content = null, bool debugLevelLoader = false, bool record = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(dataDir);
        if (content is null)
        {
            // The content reader's one-time set-up, on a worker while the data folder is tidied.
            _ = Task.Run(ContentJson.Warm);
        }
        // Temporary files a killed write left behind; a write in progress is never a minute old.
        if (AtomicFile.RemoveStale(dataDir, TimeSpan.FromMinutes(1)) is > 0 and var stale)
        {
            engine.Log.Info($"Removed {stale} temporary files an interrupted write left in {dataDir}");
        }
        // A host may have read the content already (the window host does, while its window opens).
        // Read before the store, whose best times are held to one per level file.
        content ??= engine.Services.Get<GameContent>() ?? GameContent.Load(contentDir ?? ContentPaths.Find());
        var store = new KeyValueStore(Path.Combine(dataDir, KeyValueStore.FileName), engine.Log, StoredRanges.Create(content.Maps.Length), new GameClock(engine.Time));
        Prefs.Bind(engine, store);
        // Changes go to the store's writer within its interval, at once for progress; pause and quit wait for the disk.
        engine.FrameEnded += store.FlushIfDue;
        engine.ApplicationPaused += paused =>
        {
            if (paused)
            {
                store.Flush();
            }
        };
        engine.Quitting += () => store.Quit();
        PreConsts.BindPersistentDataPath(engine, dataDir);

        ServiceSetup.InstallSimulations(engine, dataDir, adsMode);

        engine.Services.Set(content);
        foreach (var warning in content.Warnings)
        {
            engine.Log.Warning(warning);
        }
        engine.Services.Set(new SkinPalette(content.Skins));

        GameScenes.Register(engine, content, debugLevelLoader);
        if (record)
        {
            // Before the first scene, so it hears of every frame the races are played in.
            RaceRecorder.RemoveStaleBests(dataDir, content.Maps.Length, engine.Log);
            RaceRecorder.Attach(engine, dataDir, adsMode ?? AdSimulationMode.Fill);
            GhostRunner.Attach(engine, dataDir, content.Directory);
        }
        engine.LoadSceneImmediate(GameScenes.Loading);
        return store;
    }

    private static bool DebugLoaderRequested() => Environment.GetEnvironmentVariable(GameScenes.DebugLoaderVariable) == "1";

    /// <summary>
    /// A seed from the system's secure random source. Taken from a new GUID rather than from
    /// RandomNumberGenerator, whose first use loads and configures the TLS library: a few
    /// milliseconds before the window opens, on every start.
    /// </summary>
    private static int FreshSeed()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes) & int.MaxValue;
    }
}
