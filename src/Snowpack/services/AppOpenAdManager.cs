namespace Snowpack;

/// <summary>
/// The app-open advertisement, on its own SDK: loaded at start-up and after every show, shown
/// when the home screen asks, when the application returns to the foreground, and on the key L.
/// Lives with its scene; put it in the scene that shows the home screen.
/// </summary>
public sealed class AppOpenAdManager : Component
{
    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    [ThreadStatic]
    public static AppOpenAdManager? ins;

    public string appOpenAdUnitID = new ServiceSettings().AppOpenAdUnitID;

    /// <summary>The loaded advertisement waiting to be shown. It never expires.</summary>
    public IAppOpenAd? appOpenAd;

    public bool isShowingAd;
    public bool showAppOpen;

    private IAppOpenAdNetwork? _sdk;

    public static AppOpenAdManager CreateObject(Engine engine)
    {
        var manager = engine.CreateObject("AppOpenAdManager").AddComponent<AppOpenAdManager>();
        if (engine.Services.Get<ServiceSettings>() is { } settings)
        {
            manager.appOpenAdUnitID = settings.AppOpenAdUnitID;
        }
        return manager;
    }

    public bool IsAdAvailable => appOpenAd is not null;

    public bool IsAdvailable() => appOpenAd is not null && !isShowingAd;

    protected override void Awake() => ins = this;

    protected override void Start()
    {
        _sdk = Engine.Services.Get<IAppOpenAdNetwork>();
        if (_sdk is null)
        {
            return;
        }
        _sdk.Initialize(null);
        LoadAd();
        _sdk.AppStateChanged += OnAppStateChanged;
    }

    protected override void OnDestroy()
    {
        if (_sdk is not null)
        {
            _sdk.AppStateChanged -= OnAppStateChanged;
        }
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.L))
        {
            ShowAppOpenAds();
        }
    }

    /// <summary>Asks for an app-open advertisement; a failed load is logged and not retried.</summary>
    public void LoadAd() =>
        _sdk?.LoadAppOpenAd(appOpenAdUnitID, ScreenOrientation.Portrait, (ad, error) =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (ad is null)
            {
                Log.Info($"Failed to load the ad. (reason: {error})");
                return;
            }
            appOpenAd = ad;
        });

    /// <summary>Shows the loaded advertisement, if there is one and none is on screen.</summary>
    public void ShowAppOpenAds()
    {
        if (appOpenAd is not { } ad || isShowingAd)
        {
            return;
        }
        ad.OnAdDidDismissFullScreenContent += HandleAdDidDismissFullScreenContent;
        ad.OnAdFailedToPresentFullScreenContent += HandleAdFailedToPresentFullScreenContent;
        ad.OnAdDidPresentFullScreenContent += HandleAdDidPresentFullScreenContent;
        ad.OnAdDidRecordImpression += HandleAdDidRecordImpression;
        ad.OnPaidEvent += HandlePaidEvent;
        ad.Show();
    }

    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + state);
        if (state == AppState.Foreground)
        {
            ShowAppOpenAds();
        }
    }

    public void HandleAdDidDismissFullScreenContent()
    {
        Log.Info("Closed app open ad");
        appOpenAd = null;
        isShowingAd = false;
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(string message)
    {
        Log.Info($"Failed to present the ad (reason: {message})");
        appOpenAd = null;
        LoadAd();
    }

    public void HandleAdDidPresentFullScreenContent()
    {
        Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    public void HandleAdDidRecordImpression() => Log.Info("Recorded ad impression");

    public void HandlePaidEvent(string currencyCode, long value) =>
        Log.Info($"Received paid event. (currency: {currencyCode}, value: {value}");
}
