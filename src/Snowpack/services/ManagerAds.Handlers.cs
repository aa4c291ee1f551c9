/*
 * Receives what the ad network reports and turns a few of those reports into action. The network
 * may describe one step through a basic, a per-instance and an ad-information notification, so
 * each effect is tied to chosen handlers and the sibling handlers only log. Rewarded handlers work
 * on receivedRewardComplete and the pending reward completion, interstitial handlers on the
 * pending close completion, and load results feed the two back-offs that Update ticks. Paid
 * impressions go on to attribution and analytics. The handlers are attached through the Wiring
 * table in the other half of the class, so a handler added here does nothing until it has a row
 * there.
 */
using System.Globalization;

namespace Snowpack;

/// <summary>
/// The SDK's notifications, one handler each, named after the notification. Nearly all only
/// write their debug line; the rewarded reward and close, the interstitial close and load
/// failures, the banner load failure and the impression data drive the flows.
/// </summary>
public sealed partial class ManagerAds
{
    /// <summary>
    /// A constant, so the static lambdas below can use it without capturing anything.
    /// </summary>
    private const string P = "tessel-script: I got ";
    private const string OfferwallPrefix = "I got ";
    /// <summary>
    /// Spelled with spaces around the hyphen, unlike P, so a log search for one prefix does not
    /// find lines written with the other.
    /// </summary>
    private const string ImpressionPrefix = "tessel - script: I got ";

    /// <summary>The value the analytics service expects in "ad_platform" for this mediation platform.</summary>
    private string AdPlatform => _network?.PlatformName ?? "unknown";

    /// <summary>
    /// Starts with a comma because it is appended straight to an event name: code 7 with
    /// description "x" gives ", code :  7, description : x".
    /// </summary>
    private static string BasicError(AdError e) => $", code :  {e.Code}, description : {e.Description}";

    // Without fill the interstitial and the banner fail to load, and are asked for again for as
    // long as the game runs (after a growing wait): their lines are kept, not formatted afresh each time.
    private readonly ErrorLine _interstitialLoadFailedLine = new(static e => $"{P}InterstitialAdLoadFailedEvent, code: {e.Code}, description : {e.Description}");
    /// <summary>
    /// A cache of its own, apart from the basic handler's: both may see the same error but word it
    /// differently, and one shared cache would return the wrong text.
    /// </summary>
    private readonly ErrorLine _interstitialOnLoadFailedLine = new(static e => P + "InterstitialOnAdLoadFailed With Error " + e);
    private readonly ErrorLine _bannerLoadFailedLine = new(static e => $"{P}BannerAdLoadFailedEvent, code: {e.Code}, description : {e.Description}");
    private readonly ErrorLine _bannerOnLoadFailedLine = new(static e => P + "BannerOnAdLoadFailedEvent With Error " + e);
    private readonly InstanceErrorLine _interstitialLoadFailedDemandOnlyLine = new(static (id, e) => $"{P}InterstitialAdLoadFailedDemandOnlyEvent for instance: {id}, error code: {e.Code},error description : {e.Description}");
    private readonly InstanceErrorLine _rewardedLoadFailedDemandOnlyLine = new(static (id, e) => P + "RewardedVideoAdLoadFailedDemandOnlyEvent for instance: " + id + BasicError(e));

    /// <summary>A handler's log line for the last error it saw, made again only when the error differs.</summary>
    private sealed class ErrorLine(Func<AdError, string> format)
    {
        /// <summary>
        /// Null until the first call, so the first error is different from it and gets formatted;
        /// the empty _text is therefore not returned for a real error.
        /// </summary>
        private AdError? _error;
        private string _text = "";

        public string For(AdError error)
        {
            if (_error != error)
            {
                // The text is made before the error is remembered. If format throws, the old key
                // stays, and the next call formats again instead of returning a text that belongs
                // to another error.
                _text = format(error);
                _error = error;
            }
            return _text;
        }
    }

    /// <summary>As <see cref="ErrorLine"/>, for the per-instance notices, which name their instance too.</summary>
    private sealed class InstanceErrorLine(Func<string, AdError, string> format)
    {
        private string? _instance;
        private AdError? _error;
        private string _text = "";

        public string For(string instanceId, AdError error)
        {
            // Both parts form the key: the same error for instance "0" and then for "1" is
            // formatted twice, since the text names the instance. Only the last pair is kept, so
            // two instances failing in turn format afresh each time.
            if (_error != error || !string.Equals(_instance, instanceId, StringComparison.Ordinal))
            {
                _text = format(instanceId, error);
                _instance = instanceId;
                _error = error;
            }
            return _text;
        }
    }

    // ---- SDK start ------------------------------------------------------------------------------------

    public void SdkInitializationCompletedEvent() => Log.Info(P + "SdkInitializationCompletedEvent");

    // ---- rewarded, basic ------------------------------------------------------------------------------

    public void RewardedVideoAvailabilityChangedEvent(bool canShowAd) =>
        Log.Info(canShowAd ? P + "RewardedVideoAvailabilityChangedEvent, value = True" : P + "RewardedVideoAvailabilityChangedEvent, value = False");

    public void RewardedVideoAdOpenedEvent() => Log.Info(P + "RewardedVideoAdOpenedEvent");

    /// <summary>
    /// Earning the reward answers the request at once, without waiting for the video to close.
    /// </summary>
    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log.Info($"{P}RewardedVideoAdRewardedEvent, amount = {placement.RewardAmount} name = {placement.RewardName}");
        // Set before the completion runs, because a completion that asks for another video clears
        // this flag through ShowRewarded; setting it afterwards would mark the new request as
        // already rewarded.
        receivedRewardComplete = true;
        CompleteRewarded(true);
    }

    public void RewardedVideoAdClosedEvent()
    {
        Log.Info(P + "RewardedVideoAdClosedEvent");
        // The next video is requested whether or not this one was rewarded, and before the
        // completion runs, so a completion that throws cannot prevent the load.
        LoadRewardedAd();
        // When the reward came first, the completion has already had its true and the close adds
        // nothing. A video closed without a reward leaves the flag false, and the waiting caller
        // gets false.
        if (!receivedRewardComplete)
        {
            CompleteRewarded(false);
        }
    }

    public void RewardedVideoAdStartedEvent() => Log.Info(P + "RewardedVideoAdStartedEvent");

    public void RewardedVideoAdEndedEvent() => Log.Info(P + "RewardedVideoAdEndedEvent");

    /// <summary>Logged, next video requested; the pending completion is left alone (its callers do nothing on false anyway).</summary>
    public void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Log.Info(P + "RewardedVideoAdShowFailedEvent" + BasicError(error));
        LoadRewardedAd();
    }

    public void RewardedVideoAdClickedEvent(AdPlacement placement) =>
        Log.Info($"{P}RewardedVideoAdClickedEvent, name = {placement.RewardName}");

    // ---- rewarded, per instance -----------------------------------------------------------------------

    public void RewardedVideoAdLoadedDemandOnlyEvent(string instanceId) =>
        Log.Info(P + "RewardedVideoAdLoadedDemandOnlyEvent for instance: " + instanceId);

    /// <summary>
    /// Logged only. The rewarded flow has no back-off; this class requests its videos at start,
    /// after a close and after a failed show.
    /// </summary>
    public void RewardedVideoAdLoadFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Log.Info(_rewardedLoadFailedDemandOnlyLine.For(instanceId, error));

    public void RewardedVideoAdOpenedDemandOnlyEvent(string instanceId) =>
        Log.Info(P + "RewardedVideoAdOpenedDemandOnlyEvent for instance: " + instanceId);

    /// <summary>
    /// The reward is granted in RewardedVideoAdRewardedEvent alone. Completing here as well could
    /// answer a newer request, if the first completion had already asked for another video.
    /// </summary>
    public void RewardedVideoAdRewardedDemandOnlyEvent(string instanceId) =>
        Log.Info(P + "RewardedVideoAdRewardedDemandOnlyEvent for instance: " + instanceId);

    public void RewardedVideoAdClosedDemandOnlyEvent(string instanceId) =>
        Log.Info(P + "RewardedVideoAdClosedDemandOnlyEvent for instance: " + instanceId);

    public void RewardedVideoAdShowFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Log.Info(P + "RewardedVideoAdShowFailedDemandOnlyEvent for instance: " + instanceId + BasicError(error));

    public void RewardedVideoAdClickedDemandOnlyEvent(string instanceId) =>
        Log.Info(P + "RewardedVideoAdClickedDemandOnlyEvent for instance: " + instanceId);

    // ---- rewarded, with ad information ----------------------------------------------------------------

    public void ReardedVideoOnAdOpenedEvent(AdInfo adInfo) => Log.Info(P + "ReardedVideoOnAdOpenedEvent With AdInfo " + adInfo);

    /// <summary>
    /// The reload and the unrewarded answer belong to RewardedVideoAdClosedEvent, so this variant
    /// must stay free of side effects or one close would be handled twice.
    /// </summary>
    public void ReardedVideoOnAdClosedEvent(AdInfo adInfo) => Log.Info(P + "ReardedVideoOnAdClosedEvent With AdInfo " + adInfo);

    /// <summary>
    /// Availability is not stored from this or the next notification: ShowRewarded asks the network
    /// itself at the moment of the request.
    /// </summary>
    public void ReardedVideoOnAdAvailable(AdInfo adInfo) => Log.Info(P + "ReardedVideoOnAdAvailable With AdInfo " + adInfo);

    public void ReardedVideoOnAdUnavailable() => Log.Info(P + "ReardedVideoOnAdUnavailable");

    public void ReardedVideoOnAdShowFailedEvent(AdError error, AdInfo adInfo) =>
        Log.Info(P + "ReardedVideoOnAdShowFailedEvent With Error " + error + " And AdInfo " + adInfo);

    public void ReardedVideoOnAdRewardedEvent(AdPlacement placement, AdInfo adInfo) =>
        Log.Info(P + "ReardedVideoOnAdRewardedEvent With Placement" + placement + "And AdInfo " + adInfo);

    public void ReardedVideoOnAdClickedEvent(AdPlacement placement, AdInfo adInfo) =>
        Log.Info(P + "ReardedVideoOnAdClickedEvent With Placement" + placement + "And AdInfo " + adInfo);

    // ---- interstitial, basic ----------------------------------------------------------------------------

    public void InterstitialAdReadyEvent()
    {
        Log.Info(P + "InterstitialAdReadyEvent");
        // The one place that tells the back-off an interstitial has loaded; the per-instance and
        // ad-information variants of this notification only log.
        InterstitialRetry.Filled();
    }

    /// <summary>Asked for again after the back-off's wait, not at once.</summary>
    public void InterstitialAdLoadFailedEvent(AdError error)
    {
        Log.Info(_interstitialLoadFailedLine.For(error));
        // Nothing is loaded here. The back-off starts its wait, and Update calls LoadInterstitial
        // when Tick reports that the wait is over.
        InterstitialRetry.Failed();
    }

    public void InterstitialAdShowSucceededEvent() => Log.Info(P + "InterstitialAdShowSucceededEvent");

    /// <summary>
    /// The screens continue only from the interstitial's completion (the result panels open in
    /// it), so a failed show still runs it, and asks for a fresh interstitial, since nothing
    /// else would: loads follow only closes and load failures.
    /// </summary>
    public void InterstitialAdShowFailedEvent(AdError error)
    {
        Log.Info(P + "InterstitialAdShowFailedEvent" + BasicError(error));
        // Requested before the completion runs, so the load goes out even if the completion
        // throws.
        LoadInterstitial();
        CompleteInterstitial();
    }

    public void InterstitialAdClickedEvent() => Log.Info(P + "InterstitialAdClickedEvent");

    public void InterstitialAdOpenedEvent() => Log.Info(P + "InterstitialAdOpenedEvent");

    /// <summary>
    /// The normal end of a shown interstitial: a replacement is requested, then the caller
    /// continues. Should a failed show and a close both be reported for one request, the second
    /// finds the completion already cleared and only asks for another load.
    /// </summary>
    public void InterstitialAdClosedEvent()
    {
        Log.Info(P + "InterstitialAdClosedEvent");
        LoadInterstitial();
        CompleteInterstitial();
    }

    // ---- interstitial, per instance -----------------------------------------------------------------------

    public void InterstitialAdReadyDemandOnlyEvent(string instanceId) =>
        Log.Info(P + "InterstitialAdReadyDemandOnlyEvent for instance: " + instanceId);

    public void InterstitialAdLoadFailedDemandOnlyEvent(string instanceId, AdError error)
    {
        Log.Info(_interstitialLoadFailedDemandOnlyLine.For(instanceId, error));
        // Feeds the same back-off as the basic load failure, so a failure reported in either form
        // leads to a new request from Update.
        InterstitialRetry.Failed();
    }

    /// <summary>
    /// Logged only: the caller's continuation is run by the basic InterstitialAdShowFailedEvent.
    /// </summary>
    public void InterstitialAdShowFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Log.Info($"{P}InterstitialAdShowFailedDemandOnlyEvent for instance: {instanceId}, error code :  {error.Code},error description : {error.Description}");

    public void InterstitialAdClickedDemandOnlyEvent(string instanceId) =>
        Log.Info(P + "InterstitialAdClickedDemandOnlyEvent for instance: " + instanceId);

    public void InterstitialAdOpenedDemandOnlyEvent(string instanceId) =>
        Log.Info(P + "InterstitialAdOpenedDemandOnlyEvent for instance: " + instanceId);

    /// <summary>
    /// Logged only. The basic close handler loads the next interstitial and runs the completion;
    /// doing it here too would repeat the load request.
    /// </summary>
    public void InterstitialAdClosedDemandOnlyEvent(string instanceId) =>
        Log.Info(P + "InterstitialAdClosedDemandOnlyEvent for instance: " + instanceId);

    // ---- interstitial, with ad information ----------------------------------------------------------------

    public void InterstitialOnAdReadyEvent(AdInfo adInfo) => Log.Info(P + "InterstitialOnAdReadyEvent With AdInfo " + adInfo);

    /// <summary>
    /// Does not touch InterstitialRetry, so a failure the network reports in both the basic and
    /// this form is not counted twice.
    /// </summary>
    public void InterstitialOnAdLoadFailed(AdError error) => Log.Info(_interstitialOnLoadFailedLine.For(error));

    public void InterstitialOnAdOpenedEvent(AdInfo adInfo) => Log.Info(P + "InterstitialOnAdOpenedEvent With AdInfo " + adInfo);

    public void InterstitialOnAdClickedEvent(AdInfo adInfo) => Log.Info(P + "InterstitialOnAdClickedEvent With AdInfo " + adInfo);

    public void InterstitialOnAdShowSucceededEvent(AdInfo adInfo) => Log.Info(P + "InterstitialOnAdShowSucceededEvent With AdInfo " + adInfo);

    public void InterstitialOnAdShowFailedEvent(AdError error, AdInfo adInfo) =>
        Log.Info(P + "InterstitialOnAdShowFailedEvent With Error " + error + " And AdInfo " + adInfo);

    public void InterstitialOnAdClosedEvent(AdInfo adInfo) => Log.Info(P + "InterstitialOnAdClosedEvent With AdInfo " + adInfo);

    // ---- banner, basic ------------------------------------------------------------------------------------

    public void BannerAdLoadedEvent() => Log.Info(P + "BannerAdLoadedEvent");

    /// <summary>
    /// Logged only. For banners it is the ad-information variant, BannerOnAdLoadFailedEvent, that
    /// hides the banner and starts the wait, the reverse of the interstitial arrangement.
    /// </summary>
    public void BannerAdLoadFailedEvent(AdError error) => Log.Info(_bannerLoadFailedLine.For(error));

    public void BannerAdClickedEvent() => Log.Info(P + "BannerAdClickedEvent");

    public void BannerAdScreenPresentedEvent() => Log.Info(P + "BannerAdScreenPresentedEvent");

    public void BannerAdScreenDismissedEvent() => Log.Info(P + "BannerAdScreenDismissedEvent");

    public void BannerAdLeftApplicationEvent() => Log.Info(P + "BannerAdLeftApplicationEvent");

    // ---- banner, with ad information ----------------------------------------------------------------------

    public void BannerOnAdLoadedEvent(AdInfo adInfo)
    {
        Log.Info(P + "BannerOnAdLoadedEvent With AdInfo " + adInfo);
        // The banner's back-off learns of success here and not in BannerAdLoadedEvent; moving one
        // half of the Filled and Failed pair means checking the other.
        BannerRetry.Filled();
    }

    /// <summary>The failed banner goes at once; the new one is loaded after the back-off's wait.</summary>
    public void BannerOnAdLoadFailedEvent(AdError error)
    {
        Log.Info(_bannerOnLoadFailedLine.For(error));
        // Destroying the failed banner first means none is held during the wait; Update then calls
        // ShowBanner, which loads a new one at the current bannerPosition.
        HideBanner();
        BannerRetry.Failed();
    }

    public void BannerOnAdClickedEvent(AdInfo adInfo) => Log.Info(P + "BannerOnAdClickedEvent With AdInfo " + adInfo);

    public void BannerOnAdScreenPresentedEvent(AdInfo adInfo) => Log.Info(P + "BannerOnAdScreenPresentedEvent With AdInfo " + adInfo);

    public void BannerOnAdScreenDismissedEvent(AdInfo adInfo) => Log.Info(P + "BannerOnAdScreenDismissedEvent With AdInfo " + adInfo);

    public void BannerOnAdLeftApplicationEvent(AdInfo adInfo) => Log.Info(P + "BannerOnAdLeftApplicationEvent With AdInfo " + adInfo);

    // ---- offerwall ----------------------------------------------------------------------------------------

    public void OfferwallOpenedEvent() => Log.Info(OfferwallPrefix + "OfferwallOpenedEvent");

    public void OfferwallClosedEvent() => Log.Info(OfferwallPrefix + "OfferwallClosedEvent");

    public void OfferwallShowFailedEvent(AdError error) => Log.Info(OfferwallPrefix + "OfferwallShowFailedEvent" + BasicError(error));

    public void OfferwallAdCreditedEvent(IReadOnlyDictionary<string, object?> credits)
    {
        // The results of both lookups are ignored on purpose: a missing key leaves null, which
        // prints as nothing. With only "credits" = 5 the line ends "current credits = 5
        // totalCredits = ".
        credits.TryGetValue("credits", out var current);
        credits.TryGetValue("totalCredits", out var total);
        Log.Info($"{OfferwallPrefix}OfferwallAdCreditedEvent, current credits = {Format(current)} totalCredits = {Format(total)}");
    }

    public void GetOfferwallCreditsFailedEvent(AdError error) => Log.Info(OfferwallPrefix + "GetOfferwallCreditsFailedEvent" + BasicError(error));

    public void OfferwallAvailableEvent(bool available) => Log.Info(OfferwallPrefix + "OfferwallAvailableEvent, value = " + available);

    /// <summary>
    /// The invariant culture keeps numbers alike on every device, so 1.5 prints as "1.5" and not
    /// "1,5". Null becomes an empty string, and the fallback covers an object whose ToString
    /// returns null.
    /// </summary>
    private static string Format(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    // ---- impressions --------------------------------------------------------------------------------------

    public void ImpressionSuccessEvent(ImpressionData impressionData)
    {
        // No revenue is sent from here; ImpressionDataReadyEvent does that, so an impression
        // announced through both notifications is counted once.
        Log.Info(ImpressionPrefix + "ImpressionSuccessEvent ToString(): " + impressionData);
        Log.Info(ImpressionPrefix + "ImpressionSuccessEvent allData: " + impressionData.AllData);
    }

    /// <summary>A paid impression: its revenue goes to attribution and to analytics, unless the network gave none.</summary>
    public void ImpressionDataReadyEvent(ImpressionData impressionData)
    {
        // Only a missing revenue stops here, and then nothing is logged either. A revenue of 0 is
        // a value and is sent on.
        if (impressionData.Revenue is not { } revenue)
        {
            return;
        }
        sendRevenueToAttribution(impressionData, revenue);
        sendRevenueToAnalytics(impressionData, revenue);
        Log.Info(ImpressionPrefix + "ImpressionDataReadyEvent ToString(): " + impressionData);
        Log.Info(ImpressionPrefix + "ImpressionDataReadyEvent allData: " + impressionData.AllData);
    }

    /// <summary>
    /// Asks for IAttribution, a different service from the IAttributionSdk that AttributionManager
    /// starts. Without it this report is skipped, and the caller still sends the analytics one.
    /// </summary>
    private void sendRevenueToAttribution(ImpressionData data, double revenue)
    {
        if (Engine.Services.Get<IAttribution>() is not { } attribution)
        {
            return;
        }
        // Named as the attribution SDK names the mediation platform, not as the ad network names itself.
        var record = new AdRevenue(AdRevenueSource.For(AdPlatform));
        // The currency is fixed as "USD" here and in the analytics event below; both must change
        // together or the two reports would disagree.
        record.SetRevenue(revenue, "USD");
        record.AdRevenueNetwork = data.AdNetwork;
        record.AdRevenueUnit = data.AdUnit;
        record.AdRevenuePlacement = data.Placement;
        // Sent last, once the amount and the three descriptive fields are on the record.
        attribution.TrackAdRevenue(record);
    }

    /// <summary>
    /// Sends the same amount as the attribution record, as one "ad_impression" event. "ad_format"
    /// is filled from the impression's InstanceName, and "ad_platform" reads "unknown" while no
    /// network is held.
    /// </summary>
    private void sendRevenueToAnalytics(ImpressionData data, double revenue) =>
        Analytics.Log(Engine, "ad_impression",
        [
            AnalyticsParameter.Of("ad_platform", AdPlatform),
            AnalyticsParameter.Of("ad_source", data.AdNetwork),
            AnalyticsParameter.Of("ad_unit_name", data.AdUnit),
            AnalyticsParameter.Of("ad_format", data.InstanceName),
            AnalyticsParameter.Of("currency", "USD"),
            AnalyticsParameter.Of("value", revenue),
        ]);
}
