using System.Globalization;

namespace Snowpack;

/// <summary>
/// Fetches the remote configuration once per launch, 2 s after start, and copies
/// "Time_Show_Ads" into <see cref="ManagerAds.timeShowAds"/>. The value read right after the
/// fetch is the one already active on the device (activated in an earlier run); the values just
/// fetched are activated for the next run. Needs the ads manager awake before it starts.
/// </summary>
public sealed class ConfigRemote : Component
{
    public const string TimeShowAdsKey = "Time_Show_Ads";

    /// <summary>The interval the ads manager keeps when there is no usable remote value.</summary>
    public const float DefaultTimeShowAds = 60f;

    /// <summary>Longest interval taken from the server: a day. Anything outside 0..this is a bad deployment, not an interval.</summary>
    public const long MaxTimeShowAds = 86_400;

    /// <summary>The dependency status of the SDK family: 7, unavailable for another reason. Nothing reads it.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.Other;

    private IRemoteConfig? _config;
    private MainThread? _main;

    public static ConfigRemote CreateObject(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject("ConfigRemote");
        obj.PersistAcrossScenes = true;
        return obj.AddComponent<ConfigRemote>();
    }

    protected override void Start()
    {
        _config = Engine.Services.Get<IRemoteConfig>();
        _main = MainThread.Of(Engine);
        var reach = Engine.Services.Get<INetworkReachability>()?.InternetReachability ?? NetworkReachability.ReachableViaLocalAreaNetwork;
        if (reach != NetworkReachability.NotReachable && _config is not null)
        {
            Invoke(DelayGetData, 2f);
            return;
        }
        Log.Info("Error. Check internet connection!");
        if (ManagerAds.ins is { } ads)
        {
            ads.timeShowAds = DefaultTimeShowAds;
        }
    }

    public void DelayGetData() => FetchDataAsync();

    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        var fetch = _config!.FetchAsync(TimeSpan.Zero);
        fetch.ContinueOnMainThread(_main!, FetchComplete);
        return fetch;
    }

    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        if (IsDestroyed || _config is null)
        {
            return;
        }
        var info = _config.Info;
        switch (info.Status)
        {
            case FetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            case FetchStatus.Failure when info.FailureReason == FetchFailure.Throttled:
                Log.Info("Fetch throttled until " + DateText(info.ThrottledUntil));
                break;
            case FetchStatus.Failure when info.FailureReason == FetchFailure.Error:
                Log.Info("Fetch failed for unknown reason");
                break;
            case FetchStatus.Success:
                _config.ActivateAsync().ContinueOnMainThread(_main!, _ =>
                {
                    if (!IsDestroyed)
                    {
                        Log.Info($"Remote data loaded and ready (last fetch time {DateText(_config.Info.LastFetchTime)}).");
                    }
                });
                break;
        }

        if (fetchTask.IsCanceled)
        {
            Log.Info("Fetch canceled.");
        }
        else if (fetchTask.IsFaulted)
        {
            Log.Info("Fetch encountered an error.");
        }
        else if (fetchTask.IsCompleted)
        {
            Log.Info("Fetch completed successfully!");
            ShowData();
        }
    }

    public void ShowData()
    {
        if (_config is null)
        {
            return;
        }
        var value = _config.GetValue(TimeShowAdsKey);
        var seconds = value.AsLong;
        Log.Info("Time_Show_Ads: " + seconds.ToString(CultureInfo.InvariantCulture));
        if (ManagerAds.ins is not { } ads)
        {
            return;
        }
        // A key the device holds no value for reads as 0: on a first run that would set the
        // interval to "no wait at all". Only a value the server really sent, and that is an
        // interval, replaces the one in force.
        if (value.Source != ConfigValueSource.Server)
        {
            Log.Info($"remote configuration: no value of {TimeShowAdsKey} is active on this device yet; the interstitial interval stays {Seconds(ads.timeShowAds)} s");
            return;
        }
        if (!value.IsWholeNumber || seconds < 0 || seconds > MaxTimeShowAds)
        {
            Log.Warning($"remote configuration: {TimeShowAdsKey} \"{Clip(value.AsText)}\" is not a number of seconds from 0 to {MaxTimeShowAds}; the interstitial interval stays {Seconds(ads.timeShowAds)} s. Fix the value on the configuration server.");
            return;
        }
        ads.timeShowAds = seconds;
    }

    private static string DateText(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    private static string Seconds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
