using System.Security.Cryptography;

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
    /// <see cref="ContentPaths.Find"/>. Loads the loading scene.
    /// </summary>
    /// <exception cref="ContentException">A content file is unusable; the message names the file and entry.</exception>
    public static void Build(Engine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var dataDir = DataDirectory.Resolve(options.DataDir);
        Install(engine, dataDir, AdsModeName(options.Ads), contentDir: null, content: null, DebugLoaderRequested());
    }

    /// <summary>An engine with the log in the data directory (echoed to stderr when asked) and the given or a fresh seed.</summary>
    public static Engine CreateEngine(string dataDir, int? seed, bool echoLog)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        Directory.CreateDirectory(dataDir);
        var log = new Log(Path.Combine(dataDir, LogFileName), echoLog);
        var chosen = seed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
        if (seed is null)
        {
            // Logged so the run can be replayed with --seed.
            log.Info($"seed {chosen}");
        }
        return new Engine(chosen, log);
    }

    /// <summary>
    /// Everything after the engine: store, paths, services, content (from <paramref name="contentDir"/>,
    /// else found; or <paramref name="content"/> as given), scenes; then loads scene 0.
    /// </summary>
    public static KeyValueStore Install(Engine engine, string dataDir, string? adsMode, string? contentDir = null, GameContent? content = null, bool debugLevelLoader = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(dataDir);
        var store = new KeyValueStore(Path.Combine(dataDir, KeyValueStore.FileName), engine.Log);
        Prefs.Store = store;
        engine.FrameEnded += store.Flush;
        engine.Quitting += store.Flush;
        PreConsts.PersistentDataPath = dataDir;

        ServiceSetup.InstallSimulations(engine, dataDir, adsMode);

        if (content is null)
        {
            try
            {
                content = GameContent.Load(contentDir ?? ContentPaths.Find());
            }
            catch (ContentException e)
            {
                engine.Log.Error(e.Message);
                throw;
            }
        }
        engine.Services.Set(content);
        engine.Services.Set(new SkinPalette(content.Skins));

        GameScenes.Register(engine, content, debugLevelLoader);
        engine.LoadSceneImmediate(GameScenes.Loading);
        return store;
    }

    public static string AdsModeName(AdFillMode mode) => mode switch
    {
        AdFillMode.NoFill => "nofill",
        AdFillMode.Flaky => "flaky",
        _ => "fill",
    };

    private static bool DebugLoaderRequested() => Environment.GetEnvironmentVariable(GameScenes.DebugLoaderVariable) == "1";
}
