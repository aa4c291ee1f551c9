namespace Snowpack;

/// <summary>
/// The whole game without a window: the same scenes, ticked at a fixed frame time. The
/// <c>--headless</c> run and the tests drive it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private bool _quit;

    private HeadlessGame(Engine engine, float frameSeconds)
    {
        Engine = engine;
        Host = new HeadlessHost(engine, frameSeconds);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    /// <summary>The game's store; null when the builder made no game (a demo scene).</summary>
    public KeyValueStore? Store => Engine.Services.Get<KeyValueStore>();

    public Log Log => Engine.Log;

    /// <summary>
    /// Starts the game in <paramref name="dataDir"/> with the loading scene open. Pass
    /// <paramref name="content"/> to build from content made in code, else it is loaded from
    /// <paramref name="contentDir"/> (or found).
    /// </summary>
    /// <exception cref="ContentException">Unusable content; its message is in the log once.</exception>
    public static HeadlessGame Start(string dataDir, int seed = 1, string adsMode = "fill", string? contentDir = null, GameContent? content = null,
        float frameSeconds = 1f / 60f, bool echoLog = false, bool debugLevelLoader = false, bool record = true)
    {
        var engine = Bootstrap.CreateEngine(dataDir, seed, echoLog);
        engine.Services.Set(new HostControl(headless: true));
        return Build(engine, frameSeconds, () => Bootstrap.Install(engine, dataDir, AdSimulationModes.ParseMode(adsMode), contentDir, content, debugLevelLoader, record));
    }

    /// <summary>From launch options, as <c>--headless</c> does: <paramref name="build"/> (the game unless given) into the host's engine.</summary>
    /// <exception cref="ContentException">Unusable content; its message is in the log once.</exception>
    public static HeadlessGame Start(LaunchOptions options, GameBuilder? build = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var engine = Bootstrap.CreateEngine(options, headless: true);
        build ??= Bootstrap.Build;
        return Build(engine, 1f / 60f, () => build(engine, options));
    }

    private static HeadlessGame Build(Engine engine, float frameSeconds, Action build)
    {
        try
        {
            build();
            return new HeadlessGame(engine, frameSeconds);
        }
        catch (ContentException e)
        {
            engine.Log.Error(e.Message);
            engine.Log.Dispose();
            throw;
        }
        catch
        {
            engine.Log.Dispose();
            throw;
        }
    }

    public void Frame() => Host.Frame();

    public void Frames(int count) => Host.Frames(count);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>
    /// Runs the host loop until the game asks to exit, <see cref="HeadlessHost.RequestStop"/> is
    /// called or <paramref name="frameLimit"/> frames have run, then quits. Returns the exit code.
    /// </summary>
    public int Run(int? frameLimit, IFrameObserver? observer = null)
    {
        HostLoop.Run(Engine, Host, frameLimit, observer);
        Quit();
        return HostLoop.ExitCode(Engine);
    }

    /// <summary>Quits the engine once: quit callbacks, then the store flush.</summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }
        _quit = true;
        Engine.Quit();
    }

    /// <summary>Quits, then destroys every object (persistent ones too), so no static instance outlives this game.</summary>
    public void Dispose()
    {
        Quit();
        foreach (var root in Engine.Roots.ToArray())
        {
            Engine.Destroy(root);
        }
        Engine.Tick(0f);
        Engine.Log.Dispose();
    }
}
