namespace Snowpack.Platform;

/// <summary>
/// A local stand-in for the ad-mediation and app-open SDKs: load latency, fill rate, show
/// failures and videos that close before they pay, on the engine's clock (unscaled, so ads
/// play while the game's time scale is 0). <see cref="Advance"/> runs from a component's
/// Update; every notification is raised there, never inside the call that caused it, so
/// handlers always run on the main thread in the frame loop.
/// </summary>
public sealed partial class SimulatedAdNetwork : IAdNetwork, IAppOpenAdNetwork, IAdOverlay
{
    public const string Platform = AdRevenueSource.SimulatedPlatform;

    private static readonly AdError NoFill = new(509, "No ads to show");
    private static readonly AdError NotReady = new(510, "Show called before an ad was ready");
    private static readonly AdError AlreadyShowing = new(512, "Another ad is on screen");
    private static readonly AdError PlaybackFailed = new(520, "Show failed: the ad could not be played");

    private static readonly AdInfo InterstitialInfo = new("interstitial", Platform, "sim-interstitial-1", "snow_interstitial");
    private static readonly AdInfo RewardedInfo = new("rewarded_video", Platform, "sim-rewarded-1", "snow_rewarded");
    private static readonly AdInfo BannerInfo = new("banner", Platform, "sim-banner-1", "snow_banner");
    private static readonly AdPlacement RewardPlacement = new("snow_rewarded", "Reward", 1);

    private readonly Rng _rng;
    private readonly Log _log;
    private readonly List<Action> _showRequests = new();
    private readonly List<AppOpenLoad> _appOpenLoads = new();
    private List<Action> _outbox = new();
    private List<Action> _delivering = new();

    private Slot _interstitial;
    private float _interstitialTimer;
    private Slot _rewarded;
    private float _rewardedTimer;
    private float _rewardedRetry = -1f;
    private float _rewardedAge;
    private Slot _banner;
    private float _bannerTimer;
    private Showing? _showing;
    private bool _appPaused;

    // The notices a load raises, made once: without fill the loads fail and retry every few
    // seconds for as long as the game runs, and a fresh delegate per notice would be garbage.
    private readonly Action _interstitialReady;
    private readonly Action _interstitialLoadFailed;
    private readonly Action _rewardedAvailable;
    private readonly Action _rewardedUnavailable;
    private readonly Action _rewardedLoadFailed;
    private readonly Action _bannerLoadFailed;
    private readonly Action _bannerScreenDismissed;
    private readonly Action _interstitialClicked;
    private readonly Action _rewardedClicked;
    private readonly Action _bannerClicked;
    private readonly Action _bannerLeftApplication;

    public SimulatedAdNetwork(AdSimulationSettings settings, Rng rng, Log log)
    {
        Settings = settings;
        _rng = rng;
        _log = log;
        _interstitialReady = RaiseInterstitialReady;
        _interstitialLoadFailed = RaiseInterstitialLoadFailed;
        _rewardedAvailable = RaiseRewardedAvailable;
        _rewardedUnavailable = RaiseRewardedUnavailable;
        _rewardedLoadFailed = RaiseRewardedLoadFailed;
        _bannerLoadFailed = RaiseBannerLoadFailed;
        _bannerScreenDismissed = RaiseBannerScreenDismissed;
        _interstitialClicked = RaiseInterstitialClicked;
        _rewardedClicked = RaiseRewardedClicked;
        _bannerClicked = RaiseBannerClicked;
        _bannerLeftApplication = RaiseBannerLeftApplication;
    }

    private enum Slot
    {
        Empty,
        Loading,
        Ready,
    }

    public AdSimulationSettings Settings { get; }

    public AdSimulationMode Mode => Settings.Mode;

    public string PlatformName => Platform;

    public string EngineVersion => "Snowpack " + typeof(Engine).Assembly.GetName().Version?.ToString(3);

    /// <summary>The key the network was started with, or null before <see cref="Init"/>. Never logged.</summary>
    public string? AppKey { get; private set; }

    public bool BannerVisible { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BOTTOM;

    /// <summary>The advertisement now playing full screen, if any.</summary>
    public ShownAd? CurrentAd => _showing is { } s
        ? new ShownAd(s.Kind, MathF.Max(0f, s.Duration - s.Elapsed), s.Duration, CanClose(s), s.Kind == AdKind.Rewarded)
        : null;

    /// <summary>
    /// Installs a network in <paramref name="engine"/>'s services (as <see cref="IAdNetwork"/>,
    /// <see cref="IAppOpenAdNetwork"/> and itself) with a persistent object whose component
    /// drives it each frame. Its random stream is seeded from the engine's, so a seed still
    /// fixes everything while ad draws never shift the race's own.
    /// </summary>
    public static SimulatedAdNetwork Install(Engine engine, AdSimulationSettings settings)
    {
        var network = new SimulatedAdNetwork(settings, new Rng(unchecked((int)engine.Random.NextUInt())), engine.Log);
        engine.Services.Set<IAdNetwork>(network);
        engine.Services.Set<IAppOpenAdNetwork>(network);
        engine.Services.Set<IAdOverlay>(network);
        engine.Services.Set(network);
        var obj = engine.CreateObject("AdNetwork");
        obj.PersistAcrossScenes = true;
        obj.AddComponent<AdNetworkClock>().Network = network;
        return network;
    }

    // ---- the mediation SDK ----------------------------------------------------------------------

    public void ValidateIntegration() =>
        _log.Info($"ads simulation: integration complete (mode {AdSimulationModes.ModeName(Mode)})");

    public void Init(string appKey)
    {
        AppKey = appKey;
        Raise(() =>
        {
            SdkInitializationCompletedEvent?.Invoke();
            // The offerwall says once started whether it has offers; no fill, no offers.
            OfferwallAvailableEvent?.Invoke(OfferwallAvailable);
        });
    }

    public void LoadBanner(BannerPosition position)
    {
        BannerPosition = position;
        BannerVisible = false;
        _banner = Slot.Loading;
        _bannerTimer = Settings.LoadSeconds;
    }

    public void DestroyBanner()
    {
        _banner = Slot.Empty;
        BannerVisible = false;
    }

    public void LoadInterstitial()
    {
        if (_interstitial != Slot.Empty)
        {
            return;
        }
        _interstitial = Slot.Loading;
        _interstitialTimer = Settings.LoadSeconds;
    }

    public bool IsInterstitialReady() => _interstitial == Slot.Ready;

    public void ShowInterstitial() => _showRequests.Add(StartInterstitial);

    public void LoadRewardedVideo()
    {
        if (_rewarded != Slot.Empty)
        {
            return;
        }
        _rewarded = Slot.Loading;
        _rewardedTimer = Settings.LoadSeconds;
        _rewardedRetry = -1f;
    }

    public bool IsRewardedVideoAvailable() => _rewarded == Slot.Ready;

    public void ShowRewardedVideo() => _showRequests.Add(StartRewarded);

    /// <summary>The SDK's own pause: a playing ad stops counting down while the application is away.</summary>
    public void OnApplicationPause(bool paused) => _appPaused = paused;

    // ---- what the desktop's close button calls ----------------------------------------------------

    /// <summary>
    /// Closes the advertisement on screen if its close button is offered. A rewarded video
    /// closed before it has played pays nothing.
    /// </summary>
    public bool CloseCurrentAd()
    {
        if (_showing is not { } s || !CanClose(s))
        {
            return false;
        }
        Close(s);
        return true;
    }
}
