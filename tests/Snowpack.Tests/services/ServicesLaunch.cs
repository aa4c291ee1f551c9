using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Services;

/// <summary>
/// One launch of the whole game, headless, in a data directory that outlives it, so a second
/// launch in the same directory sees what the first one left on the device (caches, records).
/// Runs from the loading screen with the launch options given, as the command line would.
/// </summary>
internal sealed class ServicesLaunch : IDisposable
{
    private bool _disposed;

    public ServicesLaunch(string dataDir, LaunchOptions? options = null)
    {
        Engine = Bootstrap.CreateEngine(dataDir, seed: 7, echoLog: false);
        Engine.Services.Set(options ?? new LaunchOptions());
        Engine.Services.Set(new HostControl(headless: true));
        Bootstrap.Install(Engine, dataDir, "nofill", content: TestGame.FixtureContent(1));
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public Log Log => Engine.Log;

    /// <summary>The log's lines, oldest first.</summary>
    public string[] Lines => Log.Lines.Select(l => l.Text).ToArray();

    /// <summary>Where in the log the first line starting with <paramref name="prefix"/> is, or −1.</summary>
    public int IndexOf(string prefix) => Array.FindIndex(Lines, l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Engine.Quit();
        foreach (var root in Engine.Roots.ToArray())
        {
            Engine.Destroy(root);
        }
        Engine.Tick(0f);
        Engine.Log.Dispose();
    }
}
