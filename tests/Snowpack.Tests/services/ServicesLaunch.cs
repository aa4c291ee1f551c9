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

    public ServicesLaunch(string dataDir, LaunchOptions? options = null, AdSimulationMode ads = AdSimulationMode.NoFill, bool headless = true)
    {
        Engine = Bootstrap.CreateEngine(dataDir, seed: 7, echoLog: false);
        Engine.Services.Set(options ?? new LaunchOptions());
        Engine.Services.Set(new HostControl(headless));
        Bootstrap.Install(Engine, dataDir, ads, content: TestGame.FixtureContent(1));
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

    /// <summary>The lines from the first one that is <paramref name="first"/> on, <paramref name="count"/> of them.</summary>
    public string[] LinesFrom(string first, int count)
    {
        var at = Array.IndexOf(Lines, first);
        Assert.True(at >= 0, $"no line \"{first}\" in:\n" + string.Join("\n", Lines));
        return Lines.Skip(at).Take(count).ToArray();
    }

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
