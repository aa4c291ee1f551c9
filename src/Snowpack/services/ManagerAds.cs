/*
 * Owns the ad network connection and the one pending completion of each kind of full-screen ad.
 * Awake publishes the instance; Start picks the application key, starts the network, attaches the
 * handlers and asks for the first ads. A screen's request stores its completion and shows the ad,
 * and a later notification, handled in the other half of the class, takes that completion out and
 * runs it. Update turns load failures into new requests once their back-off has waited, and
 * OnDestroy detaches the handlers. Without a network, loads do nothing and requests are answered
 * at once, so screens never wait for an ad that cannot come.
 */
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

    /// <summary>
    /// Used by Start when test mode is off. The key is handed to the network once, so later changes
    /// have no effect.
    /// </summary>
    public string appKeyAndroid = "3f1a7b20";
    public string appKeyIOS = "c27e90fb";
    public string appKeyUnexpected = "unexpected_platform";

    /// <summary>Started with instead of <see cref="appKeyAndroid"/> while <see cref="enableTestMode"/> is on.</summary>
    public string testAppKey = "3f1a7b20";

    /// <summary>
    /// Read once in Start, where it decides only which key is used.
    /// </summary>
    public bool enableTestMode;
    public bool autoStartBanner = true;
    /// <summary>
    /// Read at each ShowBanner, so a new position applies from the next banner load, including one
    /// the back-off triggers.
    /// </summary>
    public BannerPosition bannerPosition = BannerPosition.BOTTOM;
    /// <summary>
    /// The key Start chose; null until then.
    /// </summary>
    public string? appKey;

    /// <summary>While true, interstitial requests show nothing. Nothing in the game sets it.</summary>
    public bool interstitialIsCountingDown;

    public string show_interstitial_ads_interval = "show_interstitial_ads_interval";
    /// <summary>
    /// Whether the current rewarded request has earned its reward: cleared by ShowRewarded, set by
    /// the reward handler, and read by the close handler to decide whether the caller still has to
    /// be told false.
    /// </summary>
    public bool receivedRewardComplete;

    /// <summary>The pending completion of the current interstitial request.</summary>
    public Action? OnInterstitialClosed;

    /// <summary>The pending completion of the current rewarded request.</summary>
    public Action<bool>? OnCompleteRewardMethod;

    public float timeShowAdsInGame;

    /// <summary>Seconds; written by the remote configuration, read by nothing yet.</summary>
    public float timeShowAds = 60f;

    /// <summary>
    /// Null before Start, and afterwards too when no network is installed. Each use checks for
    /// that, which is how the game runs without ads.
    /// </summary>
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
        // The settings must be copied before the engine calls Start, because Start passes the
        // chosen key to the network. With no ServiceSettings registered, the values in the field
        // initializers stay.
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

    /// <summary>
    /// Published in Awake so that components which look for the manager in their own Start, as
    /// ConfigRemote does, can find it. A second manager waking on the same thread takes the first
    /// one's place.
    /// </summary>
    protected override void Awake() => ins = this;

    protected override void Start()
    {
        // Published again where the frames run: a host that builds its first scene on another
        // thread (the desktop once did, while its window opened) would leave an instance the
        // game's own thread never sees, and every ad request would complete at once, unshown.
        ins = this;
        appKey = enableTestMode ? testAppKey : appKeyAndroid;
        // Looked up once; a network registered after Start is not noticed.
        _network = Engine.Services.Get<IAdNetwork>();
        if (_network is null)
        {
            // Only noted, not an error: Start goes on, and the calls below skip themselves through
            // their null checks.
            Log.Info("tessel-script: no ad network installed; every ad request completes at once");
        }

        Log.Info("tessel-script: validating the ad integration");
        _network?.ValidateIntegration();
        Log.Info("tessel-script: engine version " + (_network?.EngineVersion ?? "unknown"));
        Log.Info("tessel-script: starting the ad SDK");
        _network?.Init(appKey);

        // Attached after Init but before the first loads below, so the result of each load, good
        // or bad, finds its handler. Asking for loads first could lose a failure, and with it the
        // retry.
        if (_network is { } n)
        {
            Subscribe(n);
        }

        // Full-screen ads are loaded ahead of need, since a request shows only what is ready at
        // that moment. Later loads follow from closes, failed shows and, for interstitials, the
        // back-off.
        LoadInterstitial();
        LoadRewardedAd();
        ShowBanner();
    }

    protected override void Update()
    {
        // Unscaled time, so the waits keep running while the game is paused with a time scale of
        // 0.
        var dt = Time.unscaledDeltaTime;
        // True means the wait after a failed load is over and it is time to ask again. If that
        // load fails too, its handler reports to the back-off and the cycle repeats.
        if (InterstitialRetry.Tick(dt))
        {
            LoadInterstitial();
        }
        // Ticked independently of the interstitial's back-off, so a failing banner does not delay
        // an interstitial, nor the other way round.
        if (BannerRetry.Tick(dt))
        {
            ShowBanner();
        }
    }

    protected override void OnDestroy()
    {
        // The network is a service that can outlive this object; handlers left attached would keep
        // the destroyed manager reachable and still be called. The field is null if the object is
        // destroyed before Start ran.
        if (_network is { } n)
        {
            Unsubscribe(n);
        }
        // Clears the reference only while it still points here, so destroying an old manager does
        // not hide a newer one. The field is per thread, so this touches the slot of the calling
        // thread alone.
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("tessel-script: OnApplicationPause = " + paused);
        // Passed on for both pausing and resuming, as the SDK is told of the application's state
        // through this call and not by the engine.
        _network?.OnApplicationPause(paused);
    }

    // ---- requests -----------------------------------------------------------------------------------

    /// <summary>Shows an interstitial if one is ready; <paramref name="callback"/> runs when it closes, or at once when none is shown.</summary>
    public void ShowInterstitial(Action? callback = null)
    {
        Log.Info("tessel-script: CountingDown " + interstitialIsCountingDown);
        // Treated like having no ad: the caller continues at once, nothing is shown and nothing is
        // stored.
        if (interstitialIsCountingDown)
        {
            callback?.Invoke();
            return;
        }
        // Readiness is asked at the moment of the request; the ready notification only feeds the
        // back-off and is not remembered as a state.
        if (_network is { } n && n.IsInterstitialReady())
        {
            // Logged before the show call, so it counts attempts: an interstitial that then fails
            // to show has been logged as well.
            Analytics.Log(Engine, PreConsts.INTER_AD_SHOW);
            // Stored before the show call, because a network that reports a close or a failure
            // from inside that call would otherwise find no completion to run, and the screen
            // would never continue. A completion still pending from an earlier request is
            // overwritten without being run.
            OnInterstitialClosed = callback;
            n.ShowInterstitial();
            return;
        }
        // Nothing was ready. The caller continues right away and no load is requested here, since
        // one is already driven by the close, failure and back-off paths.
        callback?.Invoke();
    }

    /// <summary>
    /// Shows a rewarded video: <paramref name="callback"/> gets true once the reward is earned,
    /// false at once when none is available or when the video closes unrewarded. A later request
    /// replaces this one's completion without running it.
    /// </summary>
    public void ShowRewarded(Action<bool>? callback)
    {
        // The completion and the cleared flag must both be in place before the video is shown, as
        // its notifications read them.
        OnCompleteRewardMethod = callback;
        // Without this reset, a reward from the last video would still count: video one is
        // rewarded and leaves true, video two is closed early, and the close handler would see
        // true and never tell the caller false.
        receivedRewardComplete = false;
        if (_network is { } n && n.IsRewardedVideoAvailable())
        {
            n.ShowRewardedVideo();
            // Logged after the show call, where the interstitial logs before it, so an exception
            // from the network leaves no event behind.
            Analytics.Log(Engine, PreConsts.VIDEO_REWARD_AD_SHOW);
            return;
        }
        // The completion stays stored: only a shown video could ever answer it again.
        callback?.Invoke(false);
    }

    public void LoadRewardedAd() => _network?.LoadRewardedVideo();

    public void LoadInterstitial() => _network?.LoadInterstitial();

    /// <summary>
    /// Loading is all that is asked for; there is no separate show call for banners. Called by
    /// Start and, after a failure, by Update.
    /// </summary>
    public void ShowBanner() => _network?.LoadBanner(bannerPosition);

    /// <summary>
    /// Destroys the banner and does not merely conceal it, so bringing one back takes a new load
    /// through ShowBanner.
    /// </summary>
    public void HideBanner() => _network?.DestroyBanner();

    /// <summary>
    /// Runs the stored completion at most once. With none stored, because it already ran or the
    /// caller passed null, it does nothing, which makes repeated notifications harmless.
    /// </summary>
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
        // Cleared before it runs, as in CompleteRewarded: if the completion itself calls
        // ShowInterstitial, the new completion is stored in this field, and clearing it afterwards
        // would wipe that one out.
        OnInterstitialClosed = null;
        pending();
    }

    // One table serves subscribing and unsubscribing: every notification of the network has a
    // handler of the same name here (the handlers are in ManagerAds.Handlers.cs). A handler is a
    // method group, so the delegate made to remove it equals the one that was added.
    private static readonly (Action<IAdNetwork, ManagerAds> Add, Action<IAdNetwork, ManagerAds> Remove)[] Wiring =
    [
        (static (n, m) => n.SdkInitializationCompletedEvent += m.SdkInitializationCompletedEvent, static (n, m) => n.SdkInitializationCompletedEvent -= m.SdkInitializationCompletedEvent),
        (static (n, m) => n.RewardedVideoAvailabilityChangedEvent += m.RewardedVideoAvailabilityChangedEvent, static (n, m) => n.RewardedVideoAvailabilityChangedEvent -= m.RewardedVideoAvailabilityChangedEvent),
        (static (n, m) => n.RewardedVideoAdOpenedEvent += m.RewardedVideoAdOpenedEvent, static (n, m) => n.RewardedVideoAdOpenedEvent -= m.RewardedVideoAdOpenedEvent),
        (static (n, m) => n.RewardedVideoAdRewardedEvent += m.RewardedVideoAdRewardedEvent, static (n, m) => n.RewardedVideoAdRewardedEvent -= m.RewardedVideoAdRewardedEvent),
        (static (n, m) => n.RewardedVideoAdClosedEvent += m.RewardedVideoAdClosedEvent, static (n, m) => n.RewardedVideoAdClosedEvent -= m.RewardedVideoAdClosedEvent),
        (static (n, m) => n.RewardedVideoAdStartedEvent += m.RewardedVideoAdStartedEvent, static (n, m) => n.RewardedVideoAdStartedEvent -= m.RewardedVideoAdStartedEvent),
        (static (n, m) => n.RewardedVideoAdEndedEvent += m.RewardedVideoAdEndedEvent, static (n, m) => n.RewardedVideoAdEndedEvent -= m.RewardedVideoAdEndedEvent),
        (static (n, m) => n.RewardedVideoAdShowFailedEvent += m.RewardedVideoAdShowFailedEvent, static (n, m) => n.RewardedVideoAdShowFailedEvent -= m.RewardedVideoAdShowFailedEvent),
        (static (n, m) => n.RewardedVideoAdClickedEvent += m.RewardedVideoAdClickedEvent, static (n, m) => n.RewardedVideoAdClickedEvent -= m.RewardedVideoAdClickedEvent),
        (static (n, m) => n.RewardedVideoAdLoadedDemandOnlyEvent += m.RewardedVideoAdLoadedDemandOnlyEvent, static (n, m) => n.RewardedVideoAdLoadedDemandOnlyEvent -= m.RewardedVideoAdLoadedDemandOnlyEvent),
        (static (n, m) => n.RewardedVideoAdLoadFailedDemandOnlyEvent += m.RewardedVideoAdLoadFailedDemandOnlyEvent, static (n, m) => n.RewardedVideoAdLoadFailedDemandOnlyEvent -= m.RewardedVideoAdLoadFailedDemandOnlyEvent),
        (static (n, m) => n.RewardedVideoAdOpenedDemandOnlyEvent += m.RewardedVideoAdOpenedDemandOnlyEvent, static (n, m) => n.RewardedVideoAdOpenedDemandOnlyEvent -= m.RewardedVideoAdOpenedDemandOnlyEvent),
        (static (n, m) => n.RewardedVideoAdRewardedDemandOnlyEvent += m.RewardedVideoAdRewardedDemandOnlyEvent, static (n, m) => n.RewardedVideoAdRewardedDemandOnlyEvent -= m.RewardedVideoAdRewardedDemandOnlyEvent),
        (static (n, m) => n.RewardedVideoAdClosedDemandOnlyEvent += m.RewardedVideoAdClosedDemandOnlyEvent, static (n, m) => n.RewardedVideoAdClosedDemandOnlyEvent -= m.RewardedVideoAdClosedDemandOnlyEvent),
        (static (n, m) => n.RewardedVideoAdShowFailedDemandOnlyEvent += m.RewardedVideoAdShowFailedDemandOnlyEvent, static (n, m) => n.RewardedVideoAdShowFailedDemandOnlyEvent -= m.RewardedVideoAdShowFailedDemandOnlyEvent),
        (static (n, m) => n.RewardedVideoAdClickedDemandOnlyEvent += m.RewardedVideoAdClickedDemandOnlyEvent, static (n, m) => n.RewardedVideoAdClickedDemandOnlyEvent -= m.RewardedVideoAdClickedDemandOnlyEvent),
        (static (n, m) => n.ReardedVideoOnAdOpenedEvent += m.ReardedVideoOnAdOpenedEvent, static (n, m) => n.ReardedVideoOnAdOpenedEvent -= m.ReardedVideoOnAdOpenedEvent),
        (static (n, m) => n.ReardedVideoOnAdClosedEvent += m.ReardedVideoOnAdClosedEvent, static (n, m) => n.ReardedVideoOnAdClosedEvent -= m.ReardedVideoOnAdClosedEvent),
        (static (n, m) => n.ReardedVideoOnAdAvailable += m.ReardedVideoOnAdAvailable, static (n, m) => n.ReardedVideoOnAdAvailable -= m.ReardedVideoOnAdAvailable),
        (static (n, m) => n.ReardedVideoOnAdUnavailable += m.ReardedVideoOnAdUnavailable, static (n, m) => n.ReardedVideoOnAdUnavailable -= m.ReardedVideoOnAdUnavailable),
        (static (n, m) => n.ReardedVideoOnAdShowFailedEvent += m.ReardedVideoOnAdShowFailedEvent, static (n, m) => n.ReardedVideoOnAdShowFailedEvent -= m.ReardedVideoOnAdShowFailedEvent),
        (static (n, m) => n.ReardedVideoOnAdRewardedEvent += m.ReardedVideoOnAdRewardedEvent, static (n, m) => n.ReardedVideoOnAdRewardedEvent -= m.ReardedVideoOnAdRewardedEvent),
        (static (n, m) => n.ReardedVideoOnAdClickedEvent += m.ReardedVideoOnAdClickedEvent, static (n, m) => n.ReardedVideoOnAdClickedEvent -= m.ReardedVideoOnAdClickedEvent),
        (static (n, m) => n.InterstitialAdReadyEvent += m.InterstitialAdReadyEvent, static (n, m) => n.InterstitialAdReadyEvent -= m.InterstitialAdReadyEvent),
        (static (n, m) => n.InterstitialAdLoadFailedEvent += m.InterstitialAdLoadFailedEvent, static (n, m) => n.InterstitialAdLoadFailedEvent -= m.InterstitialAdLoadFailedEvent),
        (static (n, m) => n.InterstitialAdShowSucceededEvent += m.InterstitialAdShowSucceededEvent, static (n, m) => n.InterstitialAdShowSucceededEvent -= m.InterstitialAdShowSucceededEvent),
        (static (n, m) => n.InterstitialAdShowFailedEvent += m.InterstitialAdShowFailedEvent, static (n, m) => n.InterstitialAdShowFailedEvent -= m.InterstitialAdShowFailedEvent),
        (static (n, m) => n.InterstitialAdClickedEvent += m.InterstitialAdClickedEvent, static (n, m) => n.InterstitialAdClickedEvent -= m.InterstitialAdClickedEvent),
        (static (n, m) => n.InterstitialAdOpenedEvent += m.InterstitialAdOpenedEvent, static (n, m) => n.InterstitialAdOpenedEvent -= m.InterstitialAdOpenedEvent),
        (static (n, m) => n.InterstitialAdClosedEvent += m.InterstitialAdClosedEvent, static (n, m) => n.InterstitialAdClosedEvent -= m.InterstitialAdClosedEvent),
        (static (n, m) => n.InterstitialAdReadyDemandOnlyEvent += m.InterstitialAdReadyDemandOnlyEvent, static (n, m) => n.InterstitialAdReadyDemandOnlyEvent -= m.InterstitialAdReadyDemandOnlyEvent),
        (static (n, m) => n.InterstitialAdLoadFailedDemandOnlyEvent += m.InterstitialAdLoadFailedDemandOnlyEvent, static (n, m) => n.InterstitialAdLoadFailedDemandOnlyEvent -= m.InterstitialAdLoadFailedDemandOnlyEvent),
        (static (n, m) => n.InterstitialAdShowFailedDemandOnlyEvent += m.InterstitialAdShowFailedDemandOnlyEvent, static (n, m) => n.InterstitialAdShowFailedDemandOnlyEvent -= m.InterstitialAdShowFailedDemandOnlyEvent),
        (static (n, m) => n.InterstitialAdClickedDemandOnlyEvent += m.InterstitialAdClickedDemandOnlyEvent, static (n, m) => n.InterstitialAdClickedDemandOnlyEvent -= m.InterstitialAdClickedDemandOnlyEvent),
        (static (n, m) => n.InterstitialAdOpenedDemandOnlyEvent += m.InterstitialAdOpenedDemandOnlyEvent, static (n, m) => n.InterstitialAdOpenedDemandOnlyEvent -= m.InterstitialAdOpenedDemandOnlyEvent),
        (static (n, m) => n.InterstitialAdClosedDemandOnlyEvent += m.InterstitialAdClosedDemandOnlyEvent, static (n, m) => n.InterstitialAdClosedDemandOnlyEvent -= m.InterstitialAdClosedDemandOnlyEvent),
        (static (n, m) => n.InterstitialOnAdReadyEvent += m.InterstitialOnAdReadyEvent, static (n, m) => n.InterstitialOnAdReadyEvent -= m.InterstitialOnAdReadyEvent),
        (static (n, m) => n.InterstitialOnAdLoadFailed += m.InterstitialOnAdLoadFailed, static (n, m) => n.InterstitialOnAdLoadFailed -= m.InterstitialOnAdLoadFailed),
        (static (n, m) => n.InterstitialOnAdOpenedEvent += m.InterstitialOnAdOpenedEvent, static (n, m) => n.InterstitialOnAdOpenedEvent -= m.InterstitialOnAdOpenedEvent),
        (static (n, m) => n.InterstitialOnAdClickedEvent += m.InterstitialOnAdClickedEvent, static (n, m) => n.InterstitialOnAdClickedEvent -= m.InterstitialOnAdClickedEvent),
        (static (n, m) => n.InterstitialOnAdShowSucceededEvent += m.InterstitialOnAdShowSucceededEvent, static (n, m) => n.InterstitialOnAdShowSucceededEvent -= m.InterstitialOnAdShowSucceededEvent),
        (static (n, m) => n.InterstitialOnAdShowFailedEvent += m.InterstitialOnAdShowFailedEvent, static (n, m) => n.InterstitialOnAdShowFailedEvent -= m.InterstitialOnAdShowFailedEvent),
        (static (n, m) => n.InterstitialOnAdClosedEvent += m.InterstitialOnAdClosedEvent, static (n, m) => n.InterstitialOnAdClosedEvent -= m.InterstitialOnAdClosedEvent),
        (static (n, m) => n.BannerAdLoadedEvent += m.BannerAdLoadedEvent, static (n, m) => n.BannerAdLoadedEvent -= m.BannerAdLoadedEvent),
        (static (n, m) => n.BannerAdLoadFailedEvent += m.BannerAdLoadFailedEvent, static (n, m) => n.BannerAdLoadFailedEvent -= m.BannerAdLoadFailedEvent),
        (static (n, m) => n.BannerAdClickedEvent += m.BannerAdClickedEvent, static (n, m) => n.BannerAdClickedEvent -= m.BannerAdClickedEvent),
        (static (n, m) => n.BannerAdScreenPresentedEvent += m.BannerAdScreenPresentedEvent, static (n, m) => n.BannerAdScreenPresentedEvent -= m.BannerAdScreenPresentedEvent),
        (static (n, m) => n.BannerAdScreenDismissedEvent += m.BannerAdScreenDismissedEvent, static (n, m) => n.BannerAdScreenDismissedEvent -= m.BannerAdScreenDismissedEvent),
        (static (n, m) => n.BannerAdLeftApplicationEvent += m.BannerAdLeftApplicationEvent, static (n, m) => n.BannerAdLeftApplicationEvent -= m.BannerAdLeftApplicationEvent),
        (static (n, m) => n.BannerOnAdLoadedEvent += m.BannerOnAdLoadedEvent, static (n, m) => n.BannerOnAdLoadedEvent -= m.BannerOnAdLoadedEvent),
        (static (n, m) => n.BannerOnAdLoadFailedEvent += m.BannerOnAdLoadFailedEvent, static (n, m) => n.BannerOnAdLoadFailedEvent -= m.BannerOnAdLoadFailedEvent),
        (static (n, m) => n.BannerOnAdClickedEvent += m.BannerOnAdClickedEvent, static (n, m) => n.BannerOnAdClickedEvent -= m.BannerOnAdClickedEvent),
        (static (n, m) => n.BannerOnAdScreenPresentedEvent += m.BannerOnAdScreenPresentedEvent, static (n, m) => n.BannerOnAdScreenPresentedEvent -= m.BannerOnAdScreenPresentedEvent),
        (static (n, m) => n.BannerOnAdScreenDismissedEvent += m.BannerOnAdScreenDismissedEvent, static (n, m) => n.BannerOnAdScreenDismissedEvent -= m.BannerOnAdScreenDismissedEvent),
        (static (n, m) => n.BannerOnAdLeftApplicationEvent += m.BannerOnAdLeftApplicationEvent, static (n, m) => n.BannerOnAdLeftApplicationEvent -= m.BannerOnAdLeftApplicationEvent),
        (static (n, m) => n.OfferwallOpenedEvent += m.OfferwallOpenedEvent, static (n, m) => n.OfferwallOpenedEvent -= m.OfferwallOpenedEvent),
        (static (n, m) => n.OfferwallClosedEvent += m.OfferwallClosedEvent, static (n, m) => n.OfferwallClosedEvent -= m.OfferwallClosedEvent),
        (static (n, m) => n.OfferwallShowFailedEvent += m.OfferwallShowFailedEvent, static (n, m) => n.OfferwallShowFailedEvent -= m.OfferwallShowFailedEvent),
        (static (n, m) => n.OfferwallAdCreditedEvent += m.OfferwallAdCreditedEvent, static (n, m) => n.OfferwallAdCreditedEvent -= m.OfferwallAdCreditedEvent),
        (static (n, m) => n.GetOfferwallCreditsFailedEvent += m.GetOfferwallCreditsFailedEvent, static (n, m) => n.GetOfferwallCreditsFailedEvent -= m.GetOfferwallCreditsFailedEvent),
        (static (n, m) => n.OfferwallAvailableEvent += m.OfferwallAvailableEvent, static (n, m) => n.OfferwallAvailableEvent -= m.OfferwallAvailableEvent),
        (static (n, m) => n.ImpressionSuccessEvent += m.ImpressionSuccessEvent, static (n, m) => n.ImpressionSuccessEvent -= m.ImpressionSuccessEvent),
        (static (n, m) => n.ImpressionDataReadyEvent += m.ImpressionDataReadyEvent, static (n, m) => n.ImpressionDataReadyEvent -= m.ImpressionDataReadyEvent),
    ];

    /// <summary>How many notifications the manager subscribes to (one per event of the network).</summary>
    internal static int WiredNotifications => Wiring.Length;

    /// <summary>
    /// True between Subscribe and Unsubscribe, so that handlers are removed only after they were
    /// attached.
    /// </summary>
    private bool _subscribed;

    /// <summary>
    /// Meant to run once per manager, as Start does: events keep duplicates, so a second pass would
    /// call each handler twice and, for example, request two loads for one close.
    /// </summary>
    private void Subscribe(IAdNetwork n)
    {
        // The table's lambdas are static and hold no instance, so the network and this manager are
        // passed in; one table therefore serves any number of managers.
        foreach (var (add, _) in Wiring)
        {
            add(n, this);
        }
        _subscribed = true;
    }

    /// <summary>
    /// Must be given the same network that was subscribed to. OnDestroy passes _network, which is
    /// assigned only in Start, just before subscribing.
    /// </summary>
    private void Unsubscribe(IAdNetwork n)
    {
        // A manager that never subscribed, or has already unsubscribed, has nothing to remove.
        if (!_subscribed)
        {
            return;
        }
        foreach (var (_, remove) in Wiring)
        {
            // Builds a new delegate for the same method on the same manager. Delegates compare by
            // target and method, so it matches the one that was added; a lambda written inline as
            // the handler would not.
            remove(n, this);
        }
        _subscribed = false;
    }
}
