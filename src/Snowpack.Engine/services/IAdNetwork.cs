using System.Globalization;

namespace Snowpack.Platform;

/// <summary>Where the banner sits; the values are the mediation SDK's own.</summary>
public enum BannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,

    /// <summary>The offer list the network opens on request; it credits the player for finished offers.</summary>
    Offerwall,
}

/// <summary>What the SDK says about the advertisement a notification is about (only ever logged).</summary>
public sealed record AdInfo(string AdUnit, string AdNetwork, string InstanceId, string Placement)
{
    public override string ToString() =>
        $"adUnit: {AdUnit}, adNetwork: {AdNetwork}, instanceId: {InstanceId}, placement: {Placement}";
}

/// <summary>A failure reported by the SDK: a code and a description.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"code: {Code.ToString(CultureInfo.InvariantCulture)}, description: {Description}";
}

/// <summary>A rewarded placement: the reward it pays.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount)
{
    public override string ToString() =>
        $"placement: {PlacementName}, rewardName: {RewardName}, rewardAmount: {RewardAmount.ToString(CultureInfo.InvariantCulture)}";
}

/// <summary>A paid impression. Revenue is in US dollars, absent when the network did not say.</summary>
public sealed record ImpressionData(
    string AdNetwork,
    string AdUnit,
    string Placement,
    string InstanceName,
    double? Revenue,
    string AllData)
{
    public override string ToString() =>
        $"adNetwork: {AdNetwork}, adUnit: {AdUnit}, placement: {Placement}, instanceName: {InstanceName}, revenue: {Revenue?.ToString("R", CultureInfo.InvariantCulture) ?? "none"}";
}

/// <summary>
/// The ad-mediation SDK. Calls return at once; the outcome arrives later as a notification.
/// Notifications are raised on the main thread, from inside the frame loop, never from inside
/// one of these calls, so a handler may call back into the network freely. The event names are
/// the SDK's notification names; the handlers that receive them carry the same names.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The platform's name as analytics and attribution know it (revenue reports).</summary>
    string PlatformName { get; }

    /// <summary>The engine version string the SDK reports (only logged).</summary>
    string EngineVersion { get; }

    void ValidateIntegration();

    void Init(string appKey);

    /// <summary>Loads a banner of the standard size and shows it once loaded.</summary>
    void LoadBanner(BannerPosition position);

    void DestroyBanner();

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    void LoadRewardedVideo();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    void OnApplicationPause(bool paused);

    // ---- SDK start --------------------------------------------------------------------------
    event Action? SdkInitializationCompletedEvent;

    // ---- rewarded, basic ----------------------------------------------------------------------
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    event Action? RewardedVideoAdOpenedEvent;

    event Action<AdPlacement>? RewardedVideoAdRewardedEvent;

    event Action? RewardedVideoAdClosedEvent;

    event Action? RewardedVideoAdStartedEvent;

    event Action? RewardedVideoAdEndedEvent;

    event Action<AdError>? RewardedVideoAdShowFailedEvent;

    event Action<AdPlacement>? RewardedVideoAdClickedEvent;

    // ---- rewarded, per instance -----------------------------------------------------------------
    event Action<string>? RewardedVideoAdLoadedDemandOnlyEvent;

    event Action<string, AdError>? RewardedVideoAdLoadFailedDemandOnlyEvent;

    event Action<string>? RewardedVideoAdOpenedDemandOnlyEvent;

    event Action<string>? RewardedVideoAdRewardedDemandOnlyEvent;

    event Action<string>? RewardedVideoAdClosedDemandOnlyEvent;

    event Action<string, AdError>? RewardedVideoAdShowFailedDemandOnlyEvent;

    event Action<string>? RewardedVideoAdClickedDemandOnlyEvent;

    // ---- rewarded, with ad information ------------------------------------------------------------
    event Action<AdInfo>? ReardedVideoOnAdOpenedEvent;

    event Action<AdInfo>? ReardedVideoOnAdClosedEvent;

    event Action<AdInfo>? ReardedVideoOnAdAvailable;

    event Action? ReardedVideoOnAdUnavailable;

    event Action<AdError, AdInfo>? ReardedVideoOnAdShowFailedEvent;

    event Action<AdPlacement, AdInfo>? ReardedVideoOnAdRewardedEvent;

    event Action<AdPlacement, AdInfo>? ReardedVideoOnAdClickedEvent;

    // ---- interstitial, basic --------------------------------------------------------------------
    event Action? InterstitialAdReadyEvent;

    event Action<AdError>? InterstitialAdLoadFailedEvent;

    event Action? InterstitialAdShowSucceededEvent;

    event Action<AdError>? InterstitialAdShowFailedEvent;

    event Action? InterstitialAdClickedEvent;

    event Action? InterstitialAdOpenedEvent;

    event Action? InterstitialAdClosedEvent;

    // ---- interstitial, per instance -----------------------------------------------------------------
    event Action<string>? InterstitialAdReadyDemandOnlyEvent;

    event Action<string, AdError>? InterstitialAdLoadFailedDemandOnlyEvent;

    event Action<string, AdError>? InterstitialAdShowFailedDemandOnlyEvent;

    event Action<string>? InterstitialAdClickedDemandOnlyEvent;

    event Action<string>? InterstitialAdOpenedDemandOnlyEvent;

    event Action<string>? InterstitialAdClosedDemandOnlyEvent;

    // ---- interstitial, with ad information ------------------------------------------------------------
    event Action<AdInfo>? InterstitialOnAdReadyEvent;

    event Action<AdError>? InterstitialOnAdLoadFailed;

    event Action<AdInfo>? InterstitialOnAdOpenedEvent;

    event Action<AdInfo>? InterstitialOnAdClickedEvent;

    event Action<AdInfo>? InterstitialOnAdShowSucceededEvent;

    event Action<AdError, AdInfo>? InterstitialOnAdShowFailedEvent;

    event Action<AdInfo>? InterstitialOnAdClosedEvent;

    // ---- banner, basic ------------------------------------------------------------------------------
    event Action? BannerAdLoadedEvent;

    event Action<AdError>? BannerAdLoadFailedEvent;

    event Action? BannerAdClickedEvent;

    event Action? BannerAdScreenPresentedEvent;

    event Action? BannerAdScreenDismissedEvent;

    event Action? BannerAdLeftApplicationEvent;

    // ---- banner, with ad information ------------------------------------------------------------------
    event Action<AdInfo>? BannerOnAdLoadedEvent;

    event Action<AdError>? BannerOnAdLoadFailedEvent;

    event Action<AdInfo>? BannerOnAdClickedEvent;

    event Action<AdInfo>? BannerOnAdScreenPresentedEvent;

    event Action<AdInfo>? BannerOnAdScreenDismissedEvent;

    event Action<AdInfo>? BannerOnAdLeftApplicationEvent;

    // ---- offerwall ----------------------------------------------------------------------------------
    event Action? OfferwallOpenedEvent;

    event Action? OfferwallClosedEvent;

    event Action<AdError>? OfferwallShowFailedEvent;

    event Action<IReadOnlyDictionary<string, object?>>? OfferwallAdCreditedEvent;

    event Action<AdError>? GetOfferwallCreditsFailedEvent;

    event Action<bool>? OfferwallAvailableEvent;

    // ---- impressions --------------------------------------------------------------------------------
    event Action<ImpressionData>? ImpressionSuccessEvent;

    event Action<ImpressionData>? ImpressionDataReadyEvent;
}

/// <summary>Whether the application is in front of the player.</summary>
public enum AppState
{
    Foreground,
    Background,
}

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
}

/// <summary>A loaded app-open advertisement. Its notifications arrive on the main thread, from the frame loop.</summary>
public interface IAppOpenAd
{
    /// <summary>Dismissed by the player (or by itself).</summary>
    event Action? OnAdDidDismissFullScreenContent;

    /// <summary>Could not be shown; the argument is the error's message.</summary>
    event Action<string>? OnAdFailedToPresentFullScreenContent;

    event Action? OnAdDidPresentFullScreenContent;

    event Action? OnAdDidRecordImpression;

    /// <summary>Paid: currency code and value in micro-units.</summary>
    event Action<string, long>? OnPaidEvent;

    void Show();
}

/// <summary>The app-open ad SDK, separate from the mediation SDK.</summary>
public interface IAppOpenAdNetwork
{
    void Initialize(Action? onComplete);

    /// <summary>Loads an ad; the completion gets the ad, or null and the error's message.</summary>
    void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> completion);

    /// <summary>The application went to the background or came back.</summary>
    event Action<AppState>? AppStateChanged;
}
