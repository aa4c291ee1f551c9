using System.Reflection;

namespace Snowpack;

/// <summary>
/// The game's one front to the ad-mediation SDK: banner, interstitials and rewarded videos,
/// whose notifications it turns into the completions the screens wait for. Lives on an object
/// that survives scene loads; everyone reaches it through <see cref="ins"/>.
/// </summary>
public sealed partial class ManagerAds : Component
{
    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    [ThreadStatic]
    public static ManagerAds? ins;

    public string appKeyAndroid = "3f1a7b20";
    public string appKeyIOS = "c27e90fb";
    public string appKeyUnexpected = "unexpected_platform";

    /// <summary>Started with instead of <see cref="appKeyAndroid"/> while <see cref="enableTestMode"/> is on.</summary>
    public string testAppKey = "3f1a7b20";

    public bool enableTestMode;
    public bool autoStartBanner = true;
    public BannerPosition bannerPosition = BannerPosition.BOTTOM;
    public string? appKey;

    /// <summary>While true, interstitial requests show nothing. Nothing in the game sets it.</summary>
    public bool interstitialIsCountingDown;

    public string show_interstitial_ads_interval = "show_interstitial_ads_interval";
    public bool receivedRewardComplete;

    /// <summary>The pending completion of the current interstitial request.</summary>
    public Action? OnInterstitialClosed;

    /// <summary>The pending completion of the current rewarded request.</summary>
    public Action<bool>? OnCompleteRewardMethod;

    public float timeShowAdsInGame;

    /// <summary>Seconds; written by the remote configuration, read by nothing yet.</summary>
    public float timeShowAds = 60f;

    private IAdNetwork? _network;

    /// <summary>The wait before a failed interstitial load is asked for again.</summary>
    public RetryBackoff InterstitialRetry { get; } = new();

    /// <summary>The wait before a banner that failed to load is loaded again.</summary>
    public RetryBackoff BannerRetry { get; } = new();

    /// <summary>Builds the persistent ads object; deployment settings in the engine's services replace the shipped keys.</summary>
    public static ManagerAds CreateObject(Engine engine)
    {
        var obj = engine.CreateObject("ManagerAds");
        obj.PersistAcrossScenes = true;
        var ads = obj.AddComponent<ManagerAds>();
        if (engine.Services.Get<ServiceSettings>() is { } settings)
        {
            ads.appKeyAndroid = settings.AppKeyAndroid;
            ads.appKeyIOS = settings.AppKeyIOS;
            ads.appKeyUnexpected = settings.AppKeyUnexpected;
            ads.testAppKey = settings.TestAppKey;
            ads.enableTestMode = settings.EnableTestMode;
        }
        return ads;
    }

    protected override void Awake() => ins = this;

    protected override void Start()
    {
        // Published again where the frames run: a host that builds its first scene on another
        // thread (the desktop once did, while its window opened) would leave an instance the
        // game's own thread never sees, and every ad request would complete at once, unshown.
        ins = this;
        appKey = enableTestMode ? testAppKey : appKeyAndroid;
        _network = Engine.Services.Get<IAdNetwork>();
        if (_network is null)
        {
            Log.Info("tessel-script: no ad network installed; every ad request completes at once");
        }

        Log.Info("tessel-script: validating the ad integration");
        _network?.ValidateIntegration();
        Log.Info("tessel-script: engine version " + (_network?.EngineVersion ?? "unknown"));
        Log.Info("tessel-script: starting the ad SDK");
        _network?.Init(appKey);

        if (_network is { } n)
        {
            Subscribe(n);
        }

        LoadInterstitial();
        LoadRewardedAd();
        ShowBanner();
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        if (InterstitialRetry.Tick(dt))
        {
            LoadInterstitial();
        }
        if (BannerRetry.Tick(dt))
        {
            ShowBanner();
        }
    }

    protected override void OnDestroy()
    {
        if (_network is { } n)
        {
            Unsubscribe(n);
        }
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("tessel-script: OnApplicationPause = " + paused);
        _network?.OnApplicationPause(paused);
    }

    // ---- requests -----------------------------------------------------------------------------------

    /// <summary>Shows an interstitial if one is ready; <paramref name="callback"/> runs when it closes, or at once when none is shown.</summary>
    public void ShowInterstitial(Action? callback = null)
    {
        Log.Info("tessel-script: CountingDown " + interstitialIsCountingDown);
        if (interstitialIsCountingDown)
        {
            callback?.Invoke();
            return;
        }
        if (_network is { } n && n.IsInterstitialReady())
        {
            Analytics.Log(Engine, PreConsts.INTER_AD_SHOW);
            OnInterstitialClosed = callback;
            n.ShowInterstitial();
            return;
        }
        callback?.Invoke();
    }

    /// <summary>
    /// Shows a rewarded video: <paramref name="callback"/> gets true once the reward is earned,
    /// false at once when none is available or when the video closes unrewarded. A later request
    /// replaces this one's completion without running it.
    /// </summary>
    public void ShowRewarded(Action<bool>? callback)
    {
        OnCompleteRewardMethod = callback;
        receivedRewardComplete = false;
        if (_network is { } n && n.IsRewardedVideoAvailable())
        {
            n.ShowRewardedVideo();
            Analytics.Log(Engine, PreConsts.VIDEO_REWARD_AD_SHOW);
            return;
        }
        // The completion stays stored: only a shown video could ever answer it again.
        callback?.Invoke(false);
    }

    public void LoadRewardedAd() => _network?.LoadRewardedVideo();

    public void LoadInterstitial() => _network?.LoadInterstitial();

    public void ShowBanner() => _network?.LoadBanner(bannerPosition);

    public void HideBanner() => _network?.DestroyBanner();

    private void CompleteRewarded(bool value)
    {
        var pending = OnCompleteRewardMethod;
        if (pending is null)
        {
            return;
        }
        // Cleared before it runs, so a completion that asks for the next video keeps its own.
        OnCompleteRewardMethod = null;
        pending(value);
    }

    private void CompleteInterstitial()
    {
        var pending = OnInterstitialClosed;
        if (pending is null)
        {
            return;
        }
        OnInterstitialClosed = null;
        pending();
    }

    // One table serves subscribing and unsubscribing: every notification of the network has a
    // handler of the same name here (the handlers are in ManagerAds.Handlers.cs).
    private static readonly (EventInfo Event, MethodInfo Handler)[] Wiring = BuildWiring();

    private Delegate[]? _handlers;

    private static (EventInfo, MethodInfo)[] BuildWiring()
    {
        var events = typeof(IAdNetwork).GetEvents();
        var wiring = new (EventInfo, MethodInfo)[events.Length];
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            var handler = typeof(ManagerAds).GetMethod(e.Name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException($"ManagerAds has no handler for the ad network's {e.Name}: add a public method of that name taking the event's arguments.");
            wiring[i] = (e, handler);
        }
        return wiring;
    }

    private void Subscribe(IAdNetwork n)
    {
        _handlers = new Delegate[Wiring.Length];
        for (var i = 0; i < Wiring.Length; i++)
        {
            var (e, handler) = Wiring[i];
            _handlers[i] = Delegate.CreateDelegate(e.EventHandlerType!, this, handler);
            e.AddEventHandler(n, _handlers[i]);
        }
    }

    private void Unsubscribe(IAdNetwork n)
    {
        if (_handlers is null)
        {
            return;
        }
        for (var i = 0; i < Wiring.Length; i++)
        {
            Wiring[i].Event.RemoveEventHandler(n, _handlers[i]);
        }
        _handlers = null;
    }
}
