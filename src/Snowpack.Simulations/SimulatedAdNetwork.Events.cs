/*
 * Declares the notices that the rest of the class raises and that subscribers listen to. One
 * moment can be reported in several forms: a plain event, a DemandOnly event carrying an instance
 * id, and one carrying an AdInfo. A click on an interstitial, for example, raises all three in
 * that order within one call, so a handler attached to more than one form runs more than once per
 * click. Handlers run synchronously in the order they subscribed, and one that throws keeps the
 * later forms of the same notice from going out.
 */
namespace Snowpack.Platform;

public sealed partial class SimulatedAdNetwork
{
    // ---- notifications ----------------------------------------------------------------------------

    public event Action? SdkInitializationCompletedEvent;

    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    public event Action? RewardedVideoAdOpenedEvent;

    public event Action<AdPlacement>? RewardedVideoAdRewardedEvent;

    public event Action? RewardedVideoAdClosedEvent;

    public event Action? RewardedVideoAdStartedEvent;

    public event Action? RewardedVideoAdEndedEvent;

    public event Action<AdError>? RewardedVideoAdShowFailedEvent;

    public event Action<AdInfo>? ReardedVideoOnAdOpenedEvent;

    public event Action<AdInfo>? ReardedVideoOnAdClosedEvent;

    public event Action<AdInfo>? ReardedVideoOnAdAvailable;

    public event Action? ReardedVideoOnAdUnavailable;

    public event Action<AdError, AdInfo>? ReardedVideoOnAdShowFailedEvent;

    public event Action<AdPlacement, AdInfo>? ReardedVideoOnAdRewardedEvent;

    public event Action? InterstitialAdReadyEvent;

    public event Action<AdError>? InterstitialAdLoadFailedEvent;

    public event Action? InterstitialAdShowSucceededEvent;

    public event Action<AdError>? InterstitialAdShowFailedEvent;

    public event Action? InterstitialAdOpenedEvent;

    public event Action? InterstitialAdClosedEvent;

    public event Action<AdInfo>? InterstitialOnAdReadyEvent;

    public event Action<AdError>? InterstitialOnAdLoadFailed;

    public event Action<AdInfo>? InterstitialOnAdOpenedEvent;

    public event Action<AdInfo>? InterstitialOnAdShowSucceededEvent;

    public event Action<AdError, AdInfo>? InterstitialOnAdShowFailedEvent;

    public event Action<AdInfo>? InterstitialOnAdClosedEvent;

    public event Action? BannerAdLoadedEvent;

    public event Action<AdError>? BannerAdLoadFailedEvent;

    public event Action<AdInfo>? BannerOnAdLoadedEvent;

    public event Action<AdError>? BannerOnAdLoadFailedEvent;

    public event Action<ImpressionData>? ImpressionSuccessEvent;

    public event Action<ImpressionData>? ImpressionDataReadyEvent;

    /// <summary>
    /// Raised by ReportApplicationPause: true gives Background and false gives Foreground. Repeated
    /// reports of the same state are not filtered out.
    /// </summary>
    public event Action<AppState>? AppStateChanged;

    /// <summary>
    /// The first of the three notices for a press on a playing video. The click leaves the video on
    /// screen, so it says nothing about the reward or the close.
    /// </summary>
    public event Action<AdPlacement>? RewardedVideoAdClickedEvent;

    public event Action<string>? RewardedVideoAdLoadedDemandOnlyEvent;

    public event Action<string, AdError>? RewardedVideoAdLoadFailedDemandOnlyEvent;

    public event Action<string>? RewardedVideoAdOpenedDemandOnlyEvent;

    public event Action<string>? RewardedVideoAdRewardedDemandOnlyEvent;

    public event Action<string>? RewardedVideoAdClosedDemandOnlyEvent;

    public event Action<string, AdError>? RewardedVideoAdShowFailedDemandOnlyEvent;

    public event Action<string>? RewardedVideoAdClickedDemandOnlyEvent;

    public event Action<AdPlacement, AdInfo>? ReardedVideoOnAdClickedEvent;

    public event Action? InterstitialAdClickedEvent;

    public event Action<string>? InterstitialAdReadyDemandOnlyEvent;

    public event Action<string, AdError>? InterstitialAdLoadFailedDemandOnlyEvent;

    public event Action<string, AdError>? InterstitialAdShowFailedDemandOnlyEvent;

    public event Action<string>? InterstitialAdClickedDemandOnlyEvent;

    public event Action<string>? InterstitialAdOpenedDemandOnlyEvent;

    public event Action<string>? InterstitialAdClosedDemandOnlyEvent;

    public event Action<AdInfo>? InterstitialOnAdClickedEvent;

    /// <summary>
    /// Raised once ClickBanner has already put the banner's page in the _showing slot.
    /// </summary>
    public event Action? BannerAdClickedEvent;

    /// <summary>
    /// Follows both banner click events in the same call, so a subscriber hears of the click before
    /// the page.
    /// </summary>
    public event Action? BannerAdScreenPresentedEvent;

    public event Action? BannerAdScreenDismissedEvent;

    /// <summary>
    /// Raised when the player presses the page a banner opened, not the banner itself. It is handed
    /// to Raise before the page is closed.
    /// </summary>
    public event Action? BannerAdLeftApplicationEvent;

    public event Action<AdInfo>? BannerOnAdClickedEvent;

    public event Action<AdInfo>? BannerOnAdScreenPresentedEvent;

    public event Action<AdInfo>? BannerOnAdScreenDismissedEvent;

    public event Action<AdInfo>? BannerOnAdLeftApplicationEvent;

    public event Action? OfferwallOpenedEvent;

    /// <summary>
    /// Comes before the credit notice. Credits are reported on closing only if some were unreported
    /// when the close began.
    /// </summary>
    public event Action? OfferwallClosedEvent;

    /// <summary>
    /// When something else is on screen, that error is the one reported, even if there are no
    /// offers either.
    /// </summary>
    public event Action<AdError>? OfferwallShowFailedEvent;

    /// <summary>
    /// "credits" holds what was earned since the last report and "totalCredits" the running sum:
    /// one offer reports 10 and 10, and a second one later reports 10 and 20. The unreported count
    /// is reset before handlers run, so asking again from a handler yields 0 credits, not the same
    /// ones twice.
    /// </summary>
    public event Action<IReadOnlyDictionary<string, object?>>? OfferwallAdCreditedEvent;

    /// <summary>
    /// The answer to GetOfferwallCredits when the fill rate is zero. With fill, the answer is a
    /// credit notice, even if nothing was earned.
    /// </summary>
    public event Action<AdError>? GetOfferwallCreditsFailedEvent;

    public event Action<bool>? OfferwallAvailableEvent;
}
