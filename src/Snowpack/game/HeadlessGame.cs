namespace Snowpack;

/// <summary>
/// The whole game without a window: the same scenes, ticked at a fixed frame time. The
/// <c>--headless</c> run and the tests drive it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private bool _quit;

    private HeadlessGame(Engine engine, KeyValueStore store, float frameSeconds)
    {
        Engine = engine;
        Store = store;
        Host = new HeadlessHost(engine, frameSeconds);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public KeyValueStore Store { get; }

    public Log Log => Engine.Log;

    /// <summary>
    /// Starts the game in <paramref name="dataDir"/> with the loading scene open. Pass
    /// <paramref name="content"/> to build from content made in code, else it is loaded from
    /// <paramref name="contentDir"/> (or found).
    /// </summary>
    public static HeadlessGame Start(string dataDir, int seed = 1, string adsMode = "fill", string? contentDir = null, GameContent? content = null,
        float frameSeconds = 1f / 60f, bool echoLog = false, bool debugLevelLoader = false)
    {
        var engine = Bootstrap.CreateEngine(dataDir, seed, echoLog);
        engine.Services.Set(new HostControl(headless: true));
        try
        {
            var store = Bootstrap.Install(engine, dataDir, adsMode, contentDir, content, debugLevelLoader);
            return new HeadlessGame(engine, store, frameSeconds);
        }
        catch
        {
            engine.Log.Dispose();
            throw;
        }
    }

    /// <summary>From launch options, as <c>--headless</c> does.</summary>
    public static HeadlessGame Start(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataDir = DataDirectory.Resolve(options.DataDir);
        var engine = Bootstrap.CreateEngine(dataDir, options.Seed, echoLog: true);
        engine.Services.Set(options);
        engine.Services.Set(new HostControl(headless: true));
        try
        {
            var store = Bootstrap.Install(engine, dataDir, Bootstrap.AdsModeName(options.Ads));
            return new HeadlessGame(engine, store, 1f / 60f);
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

    /// <summary>Runs until the host is asked to exit or <paramref name="frameLimit"/> frames have run, then quits. Returns the exit code.</summary>
    public int Run(int? frameLimit)
    {
        var control = Engine.Services.Get<HostControl>();
        for (var frame = 0; (frameLimit is null || frame < frameLimit) && control is not { ExitRequested: true }; frame++)
        {
            Host.Frame();
        }
        Quit();
        return control is { ExitRequested: true } ? control.ExitCode : 0;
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
