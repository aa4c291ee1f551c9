/*
 * Runs AppOpenAdManager on a headless engine against a simulated ad network, without a window.
 * Each test builds a Scene, whose constructor wires engine, host, network and manager together,
 * and then advances frames until the wanted state is reached. Results are read from the network's
 * current ad, the manager's own flags and the log lines. The tests cover the cycle of load, show,
 * close and reload, the two other triggers for showing, and a load that fails.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Services;

public sealed class AppOpenAdManagerTests
{
    private sealed class Scene
    {
        public Scene(AdSimulationMode mode)
        {
            Engine = new Engine(log: Log);
            Host = new HeadlessHost(Engine);
            Network = SimulatedAdNetwork.Install(Engine, AdSimulationSettings.For(mode));
            Manager = AppOpenAdManager.CreateObject(Engine);
        }

        public Log Log { get; } = new();

        public Engine Engine { get; }

        public HeadlessHost Host { get; }

        public SimulatedAdNetwork Network { get; }

        public AppOpenAdManager Manager { get; }

        /// <summary>
        /// The limit of 120 keeps a load that never comes from hanging the test; it fails with a
        /// message instead.
        /// </summary>
        public void RunUntilLoaded() => Assert.True(Host.RunUntil(Manager.IsAdvailable, 120), "no app-open ad loaded");

        /// <summary>
        /// Closed means both sides agree: the network has no current ad and the manager has lowered
        /// its flag. Waiting for just one could let a test go on while the other still lags behind.
        /// </summary>
        public void RunUntilClosed() => Assert.True(Host.RunUntil(() => Network.CurrentAd is null && !Manager.isShowingAd, 600), "the app-open ad never closed");
    }

    [Fact]
    public void A_loaded_ad_shows_closes_by_itself_and_the_next_one_is_loaded()
    {
        var s = new Scene(AdSimulationMode.Fill);
        Assert.Same(s.Manager, AppOpenAdManager.ins);
        s.RunUntilLoaded();
        // Kept so the end of the test can tell a newly loaded ad object from this one being
        // offered again.
        var first = s.Manager.appOpenAd;

        s.Manager.ShowAppOpenAds();
        s.Host.Frames(2);

        Assert.Equal(AdKind.AppOpen, s.Network.CurrentAd?.Kind);
        Assert.True(s.Manager.isShowingAd);
        Assert.True(s.Log.Contains("Displayed app open ad"));
        Assert.True(s.Log.Contains("Received paid event. (currency: USD, value: "));

        s.RunUntilClosed();
        Assert.True(s.Log.Contains("Closed app open ad"));
        s.RunUntilLoaded();
        Assert.NotSame(first, s.Manager.appOpenAd);
    }

    [Fact]
    public void Returning_to_the_foreground_shows_the_loaded_ad_and_so_does_the_key_L()
    {
        var s = new Scene(AdSimulationMode.Fill);
        s.RunUntilLoaded();

        s.Engine.SetApplicationPaused(true);
        s.Host.Frame();
        Assert.True(s.Log.Contains("App State is Background"));
        // Going to the background must not show the ad; the return does that.
        Assert.Null(s.Network.CurrentAd);
        s.Engine.SetApplicationPaused(false);
        s.Host.Frames(2);
        Assert.True(s.Log.Contains("App State is Foreground"));
        Assert.Equal(AdKind.AppOpen, s.Network.CurrentAd?.Kind);

        s.RunUntilClosed();
        s.RunUntilLoaded();
        s.Engine.Input.TapKey(Key.L);
        s.Host.Frames(2);
        Assert.Equal(AdKind.AppOpen, s.Network.CurrentAd?.Kind);
    }

    [Fact]
    public void After_a_failed_load_nothing_is_retried_and_a_show_request_does_nothing()
    {
        var s = new Scene(AdSimulationMode.NoFill);

        s.Host.RunFor(2f);
        s.Manager.ShowAppOpenAds();
        s.Host.RunFor(2f);

        // A count of exactly one after four seconds in all, with a show request halfway, is what
        // proves that neither time nor the request starts another load.
        Assert.Equal(1, s.Log.Count("Failed to load the ad. (reason: No fill.)"));
        Assert.Null(s.Network.CurrentAd);
        Assert.Null(s.Manager.appOpenAd);
    }
}
