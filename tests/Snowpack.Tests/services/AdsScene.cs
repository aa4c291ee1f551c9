using Snowpack.Platform;

namespace Snowpack.Tests.Services;

/// <summary>An engine with the simulated ad network, recording analytics and attribution, and an ads manager.</summary>
internal sealed class AdsScene
{
    public AdsScene(AdSimulationSettings settings, Action<ManagerAds>? configure = null)
    {
        Log = new Log();
        Engine = new Engine(seed: 5, log: Log);
        Host = new HeadlessHost(Engine);
        Engine.Services.Set<IAnalytics>(Analytics);
        Engine.Services.Set<IAttribution>(Attribution);
        Network = SimulatedAdNetwork.Install(Engine, settings);
        Ads = ManagerAds.CreateObject(Engine);
        configure?.Invoke(Ads);
    }

    public AdsScene(AdSimulationMode mode)
        : this(AdSimulationSettings.For(mode))
    {
    }

    public Log Log { get; }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public SimulatedAdNetwork Network { get; }

    public ManagerAds Ads { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingAttribution Attribution { get; } = new();

    /// <summary>Runs until both an interstitial and a video are ready (about a second of loading).</summary>
    public AdsScene WhenLoaded()
    {
        Assert.True(Host.RunUntil(() => Network.IsInterstitialReady() && Network.IsRewardedVideoAvailable(), 300), "ads never loaded");
        return this;
    }

    public void RunUntilNoAd() => Assert.True(Host.RunUntil(() => Network.CurrentAd is null, 600), "the ad never closed");
}
