/*
 * Simulates interstitial, rewarded, banner and app-open advertisements with timers and random
 * draws, so game code can be run against loads, failures, closes and rewards. Load calls start a
 * timer, and show calls only queue a request. AdNetworkClock calls Advance each frame, which
 * starts the requested shows, moves the loads and then the ad on screen, and last delivers the
 * notices gathered on the way. One showing is shared by the full-screen kinds, so only one such ad
 * plays at a time. The lists and fields are not locked, so calls must come from the thread that
 * runs Advance.
 */
using System.Globalization;

namespace Snowpack.Platform;

/// <summary>What is on screen while an advertisement plays: the desktop draws it with a countdown and a close button.</summary>
public readonly record struct ShownAd(AdKind Kind, float SecondsLeft, float Duration, bool CanClose, bool IsRewarded);

/// <summary>
/// A local stand-in for the ad-mediation and app-open SDKs: load latency, fill rate, show
/// failures and videos that close before they pay, on the engine's clock (unscaled, so ads
/// play while the game's time scale is 0). <see cref="Advance"/> runs from a component's
/// Update; every notification is raised there, never inside the call that caused it, so
/// handlers always run on the main thread in the frame loop.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork, IAppOpenAdNetwork
{
    public const string Platform = "simulated";

    private static readonly AdError NoFill = new(509, "No ads to show");
    private static readonly AdError NotReady = new(510, "Show called before an ad was ready");
    private static readonly AdError AlreadyShowing = new(512, "Another ad is on screen");
    private static readonly AdError PlaybackFailed = new(520, "Show failed: the ad could not be played");

    private static readonly AdInfo InterstitialInfo = new("interstitial", Platform, "sim-interstitial-1", "DefaultInterstitial");
    private static readonly AdInfo RewardedInfo = new("rewarded_video", Platform, "sim-rewarded-1", "DefaultRewardedVideo");
    private static readonly AdInfo BannerInfo = new("banner", Platform, "sim-banner-1", "DefaultBanner");
    private static readonly AdPlacement RewardPlacement = new("DefaultRewardedVideo", "Reward", 1);

    /// <summary>
    /// Shared by fill, failure, early close, late reward and revenue draws, so adding, removing or
    /// reordering a draw changes the outcomes that follow for the same seed.
    /// </summary>
    private readonly Rng _rng;
    private readonly Log _log;
    /// <summary>
    /// Shows wait here until the next Advance, so a show call returns before it is known whether
    /// the ad can play; the answer comes as an opened or a failed notice.
    /// </summary>
    private readonly List<Action> _showRequests = new();
    private readonly List<AppOpenLoad> _appOpenLoads = new();
    /// <summary>
    /// Notices collect here in the order they are raised, and that order is what handlers see.
    /// Advance swaps this list with _delivering, so both are reused instead of allocating a new
    /// list each frame.
    /// </summary>
    private List<Action> _outbox = new();
    private List<Action> _delivering = new();

    private Slot _interstitial;
    private float _interstitialTimer;
    private Slot _rewarded;
    private float _rewardedTimer;
    /// <summary>
    /// Seconds until a failed rewarded load is tried again; a negative value means no retry is due.
    /// Only a load without fill sets it, so after a show the slot stays empty until
    /// LoadRewardedVideo is called.
    /// </summary>
    private float _rewardedRetry = -1f;
    private Slot _banner;
    private float _bannerTimer;
    /// <summary>
    /// The ad that holds the screen, or null. The Start methods refuse a show while it is set, and
    /// Close is what empties it.
    /// </summary>
    private Showing? _showing;
    private bool _appPaused;

    // The notices a load raises, made once: without fill the loads fail and retry every few
    // seconds for as long as the game runs, and a fresh delegate per notice would be garbage.
    private readonly Action _interstitialReady;
    private readonly Action _interstitialLoadFailed;
    private readonly Action _rewardedAvailable;
    private readonly Action _rewardedUnavailable;
    private readonly Action _bannerLoadFailed;

    public SimulatedAdNetwork(AdSimulationSettings settings, Rng rng, Log log)
    {
        Settings = settings;
        _rng = rng;
        _log = log;
        // A field initializer cannot refer to an instance method, so these delegates are made in
        // the constructor.
        _interstitialReady = RaiseInterstitialReady;
        _interstitialLoadFailed = RaiseInterstitialLoadFailed;
        _rewardedAvailable = RaiseRewardedAvailable;
        _rewardedUnavailable = RaiseRewardedUnavailable;
        _bannerLoadFailed = RaiseBannerLoadFailed;
    }

    /// <summary>
    /// A slot goes from Empty to Loading on a load call, then to Ready with fill or back to Empty
    /// without. Starting a full-screen show takes its slot from Ready to Empty, even when playback
    /// then fails; a banner stays Ready until it is destroyed or loaded again.
    /// </summary>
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
        // Takes one value from the engine's random stream. The unchecked cast keeps the bits, so
        // 4294967295 becomes the seed -1 where a checked conversion would throw. Each call builds
        // another network and another object to drive it.
        var network = new SimulatedAdNetwork(settings, new Rng(unchecked((int)engine.Random.NextUInt())), engine.Log);
        engine.Services.Set<IAdNetwork>(network);
        engine.Services.Set<IAppOpenAdNetwork>(network);
        engine.Services.Set(network);
        var obj = engine.CreateObject("AdNetwork");
        obj.PersistAcrossScenes = true;
        obj.AddComponent<AdNetworkClock>().Network = network;
        return network;
    }

    // ---- the mediation SDK ----------------------------------------------------------------------

    public void ValidateIntegration() =>
        _log.Info($"ads simulation: integration complete (mode {AdSimulationSettings.ModeName(Mode)})");

    public void Init(string appKey)
    {
        AppKey = appKey;
        // The event is read when the notice is delivered, not here, so a handler added after Init
        // but before the next delivery is still called. A second Init raises the event again.
        Raise(() => SdkInitializationCompletedEvent?.Invoke());
    }

    /// <summary>
    /// Unlike the other loads this has no guard: calling it while a banner is loading or visible
    /// hides the banner and starts the wait over.
    /// </summary>
    public void LoadBanner(BannerPosition position)
    {
        BannerPosition = position;
        BannerVisible = false;
        _banner = Slot.Loading;
        _bannerTimer = Settings.LoadSeconds;
    }

    public void DestroyBanner()
    {
        // Emptying the slot also cancels a load under way, because AdvanceLoads counts the banner
        // timer down only while the slot is Loading. No notice is raised for either.
        _banner = Slot.Empty;
        BannerVisible = false;
    }

    public void LoadInterstitial()
    {
        // A call while an ad is loading or ready is ignored without a notice, so it neither
        // restarts the timer nor causes a second ready event. After a failed load the slot is
        // Empty again and the caller must ask anew, since interstitials have no retry timer.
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
        // Clears a pending retry, so an explicit load made during the wait replaces it instead of
        // being followed by another.
        _rewardedRetry = -1f;
    }

    public bool IsRewardedVideoAvailable() => _rewarded == Slot.Ready;

    public void ShowRewardedVideo() => _showRequests.Add(StartRewarded);

    /// <summary>The SDK's own pause: a playing ad stops counting down while the application is away.</summary>
    public void OnApplicationPause(bool paused) => _appPaused = paused;

    // ---- the app-open SDK -------------------------------------------------------------------------

    public void Initialize(Action? onComplete) => Raise(() => onComplete?.Invoke());

    /// <summary>
    /// Each call adds a load of its own, so several can run side by side, each ending in one call
    /// of its completion. The unit id and orientation have no effect on the result.
    /// </summary>
    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> completion) =>
        _appOpenLoads.Add(new AppOpenLoad(Settings.AppOpenLoadSeconds, completion));

    /// <summary>What the host reports when the application leaves or regains the foreground.</summary>
    public void ReportApplicationPause(bool paused)
    {
        var state = paused ? AppState.Background : AppState.Foreground;
        // Only announces the change. The countdown of a playing ad is stopped by
        // OnApplicationPause, which the caller must use separately.
        Raise(() => AppStateChanged?.Invoke(state));
    }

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
        // The ad leaves the screen at once, but its closed notice, and a reward still owed, wait
        // for the next Advance.
        Close(s);
        return true;
    }

    // ---- the clock ----------------------------------------------------------------------------------

    /// <summary>Moves the network on by <paramref name="seconds"/> of unscaled time and delivers what is due.</summary>
    public void Advance(float seconds)
    {
        // Requests start before the loads move on, so a show asked for just before its ad finishes
        // loading is refused as not ready. When two shows are requested in one frame and the first
        // starts, the second is told that another ad is on screen.
        if (_showRequests.Count > 0)
        {
            var requests = _showRequests.ToArray();
            // The list is copied and emptied before anything starts, so a request added during the
            // loop would wait for the next call instead of disturbing the enumeration.
            _showRequests.Clear();
            foreach (var start in requests)
            {
                start();
            }
        }

        AdvanceLoads(seconds);
        // A show started above receives this frame's time too: with steps of 0.5 seconds, its
        // elapsed time is already 0.5 after the first call.
        AdvanceShowing(seconds);

        // Notices raised by the handlers below wait for the next frame, so a handler that loads
        // or shows again never re-enters this loop.
        (_delivering, _outbox) = (_outbox, _delivering);
        foreach (var notice in _delivering)
        {
            notice();
        }
        // Must be emptied after delivery, because the next swap makes this list the outbox and old
        // notices left in it would be delivered again.
        _delivering.Clear();
    }

    private void Raise(Action notice) => _outbox.Add(notice);

    /// <summary>
    /// Draws a random number only when p lies strictly between 0 and 1. A rate of 0 or less never
    /// succeeds and a rate of 1 or more always does, without using up a draw, so moving a setting
    /// to or from those ends shifts later results for the same seed.
    /// </summary>
    private bool Chance(float p) => p >= 1f || (p > 0f && _rng.Value < p);

    private void AdvanceLoads(float dt)
    {
        // The timer is lowered only while the slot is Loading, as && skips the right side
        // otherwise. A 1 second load with 0.4 second frames goes 0.6, 0.2, -0.2 and ends on the
        // third. The slot changes before the notice is raised, so a handler already sees the new
        // state.
        if (_interstitial == Slot.Loading && (_interstitialTimer -= dt) <= 0f)
        {
            if (Chance(Settings.FillRate))
            {
                _interstitial = Slot.Ready;
                Raise(_interstitialReady);
            }
            else
            {
                _interstitial = Slot.Empty;
                Raise(_interstitialLoadFailed);
            }
        }

        if (_rewarded == Slot.Loading && (_rewardedTimer -= dt) <= 0f)
        {
            if (Chance(Settings.FillRate))
            {
                _rewarded = Slot.Ready;
                Raise(_rewardedAvailable);
            }
            else
            {
                _rewarded = Slot.Empty;
                _rewardedRetry = Settings.RewardedRetrySeconds;
                Raise(_rewardedUnavailable);
            }
        }
        else if (_rewarded == Slot.Empty && _rewardedRetry >= 0f && (_rewardedRetry -= dt) < 0f)
        {
            LoadRewardedVideo();
        }

        if (_banner == Slot.Loading && (_bannerTimer -= dt) <= 0f)
        {
            if (Chance(Settings.FillRate))
            {
                _banner = Slot.Ready;
                BannerVisible = true;
                RaiseBannerLoaded(Impression(BannerInfo, 0.0002, 0.0008));
            }
            else
            {
                _banner = Slot.Empty;
                Raise(_bannerLoadFailed);
            }
        }

        for (var i = 0; i < _appOpenLoads.Count; i++)
        {
            var load = _appOpenLoads[i];
            load.TimeLeft -= dt;
            if (load.TimeLeft > 0f)
            {
                continue;
            }
            // Stepping back after the removal makes the loop's i++ land on the load that moved
            // into this place. Removing index 0 sets i to -1, then 0, so no load misses its time
            // for this frame.
            _appOpenLoads.RemoveAt(i--);
            if (Chance(Settings.FillRate))
            {
                RaiseAppOpenLoaded(load.Completion, new SimulatedAppOpenAd(this));
            }
            else
            {
                RaiseAppOpenLoaded(load.Completion, null);
            }
        }
    }

    // The notices that carry values are made in their own methods: a lambda capturing a local
    // here would have the compiler allocate its closure on every call of AdvanceLoads, that is
    // every frame, whether or not anything was due.
    private void RaiseBannerLoaded(ImpressionData impression) => Raise(() =>
    {
        BannerAdLoadedEvent?.Invoke();
        BannerOnAdLoadedEvent?.Invoke(BannerInfo);
        RaiseImpression(impression);
    });

    /// <summary>
    /// One of the two arguments is set and the other null: an ad without an error, or an error
    /// without an ad.
    /// </summary>
    private void RaiseAppOpenLoaded(Action<IAppOpenAd?, string?> completion, SimulatedAppOpenAd? ad) =>
        Raise(ad is not null ? () => completion(ad, null) : () => completion(null, "No fill."));

    private void RaiseInterstitialReady()
    {
        InterstitialAdReadyEvent?.Invoke();
        InterstitialOnAdReadyEvent?.Invoke(InterstitialInfo);
    }

    private void RaiseInterstitialLoadFailed()
    {
        InterstitialAdLoadFailedEvent?.Invoke(NoFill);
        InterstitialOnAdLoadFailed?.Invoke(NoFill);
    }

    /// <summary>
    /// Raises the same fact through two events, as most notices here do: a plain one and one
    /// carrying AdInfo. Code subscribed to both is called twice for one load.
    /// </summary>
    private void RaiseRewardedAvailable()
    {
        RewardedVideoAvailabilityChangedEvent?.Invoke(true);
        ReardedVideoOnAdAvailable?.Invoke(RewardedInfo);
    }

    private void RaiseBannerLoadFailed()
    {
        BannerAdLoadFailedEvent?.Invoke(NoFill);
        BannerOnAdLoadFailedEvent?.Invoke(NoFill);
    }

    private void RaiseRewardedUnavailable()
    {
        RewardedVideoAvailabilityChangedEvent?.Invoke(false);
        ReardedVideoOnAdUnavailable?.Invoke();
    }

    private void StartInterstitial()
    {
        if (_showing is not null || _interstitial != Slot.Ready)
        {
            // Being busy is reported ahead of not being ready. Either refusal leaves the slot as
            // it was, so an ad loaded while another plays can still be shown later.
            var error = _showing is not null ? AlreadyShowing : NotReady;
            Raise(() => RaiseInterstitialShowFailed(error));
            return;
        }
        // The loaded ad is spent before the playback draw, so a failed playback also needs a new
        // load before the next show.
        _interstitial = Slot.Empty;
        if (Chance(Settings.ShowFailChance))
        {
            Raise(() => RaiseInterstitialShowFailed(PlaybackFailed));
            return;
        }
        _showing = new Showing(AdKind.Interstitial, Settings.ShowSeconds);
        var impression = Impression(InterstitialInfo, 0.004, 0.012);
        Raise(() =>
        {
            InterstitialAdOpenedEvent?.Invoke();
            InterstitialOnAdOpenedEvent?.Invoke(InterstitialInfo);
            InterstitialAdShowSucceededEvent?.Invoke();
            InterstitialOnAdShowSucceededEvent?.Invoke(InterstitialInfo);
            RaiseImpression(impression);
        });
    }

    private void RaiseInterstitialShowFailed(AdError error)
    {
        InterstitialAdShowFailedEvent?.Invoke(error);
        InterstitialOnAdShowFailedEvent?.Invoke(error, InterstitialInfo);
    }

    private void StartRewarded()
    {
        if (_showing is not null || _rewarded != Slot.Ready)
        {
            var error = _showing is not null ? AlreadyShowing : NotReady;
            Raise(() => RaiseRewardedShowFailed(error));
            return;
        }
        _rewarded = Slot.Empty;
        // Raised before the outcome is known, so handlers hear that no rewarded ad is available
        // before they hear that this one opened or failed.
        Raise(_rewardedUnavailable);
        if (Chance(Settings.ShowFailChance))
        {
            Raise(() => RaiseRewardedShowFailed(PlaybackFailed));
            return;
        }
        var showing = new Showing(AdKind.Rewarded, Settings.ShowSeconds);
        if (Chance(Settings.EarlyCloseChance))
        {
            // The early close falls at a fraction of the ad's length: with ShowSeconds at 10, a
            // draw of 0.5 closes it at 5 seconds, before it counts as played and so without a
            // reward.
            showing.EarlyCloseAt = Settings.ShowSeconds * _rng.Range(0.2f, 0.8f);
        }
        // Decided at the start but acted on at the end: a late reward is held back by
        // AdvanceShowing and sent by Close.
        showing.LateReward = Chance(Settings.LateRewardChance);
        _showing = showing;
        var impression = Impression(RewardedInfo, 0.01, 0.03);
        Raise(() =>
        {
            RewardedVideoAdOpenedEvent?.Invoke();
            ReardedVideoOnAdOpenedEvent?.Invoke(RewardedInfo);
            RewardedVideoAdStartedEvent?.Invoke();
            RaiseImpression(impression);
        });
    }

    private void RaiseRewardedShowFailed(AdError error)
    {
        RewardedVideoAdShowFailedEvent?.Invoke(error);
        ReardedVideoOnAdShowFailedEvent?.Invoke(error, RewardedInfo);
    }

    internal void RequestAppOpenShow(SimulatedAppOpenAd ad) => _showRequests.Add(() => StartAppOpen(ad));

    private void StartAppOpen(SimulatedAppOpenAd ad)
    {
        string? failure = null;
        // The order of the checks matters: a used or blocked ad is refused before the playback
        // draw, so a refusal consumes no random number.
        if (ad.Used)
        {
            failure = "The ad has already been shown.";
        }
        else if (_showing is not null)
        {
            failure = "Another ad is on screen.";
        }
        else if (Chance(Settings.ShowFailChance))
        {
            failure = "The ad could not be played.";
        }
        // Set on failure as well as success, so after any attempt, even one refused because the
        // screen was taken, the caller must load a new ad.
        ad.Used = true;
        if (failure is not null)
        {
            Raise(() => ad.RaiseFailedToPresent(failure));
            return;
        }
        _showing = new Showing(AdKind.AppOpen, Settings.ShowSeconds) { AppOpenAd = ad };
        // Rounded to a whole number because the paid event carries a long; 2500.4 becomes 2500.
        var micros = (long)Math.Round(_rng.Range(2000f, 8000f));
        Raise(() =>
        {
            ad.RaisePresented();
            ad.RaiseImpression();
            ad.RaisePaid("USD", micros);
        });
    }

    /// <summary>
    /// Adds the frame's time to the ad on screen, then checks for an early close and then for the
    /// end. A finished ad stays up with AutoClose off, and Played keeps its end from being handled
    /// again on later frames.
    /// </summary>
    private void AdvanceShowing(float dt)
    {
        if (_showing is not { } s || _appPaused)
        {
            return;
        }
        s.Elapsed += dt;
        // Checked before the full length, so one long frame that passes both points still counts
        // as an early close and pays nothing.
        if (s.EarlyCloseAt is { } early && s.Elapsed >= early)
        {
            Close(s);
            return;
        }
        if (s.Elapsed < s.Duration || s.Played)
        {
            return;
        }
        s.Played = true;
        if (s.Kind == AdKind.Rewarded)
        {
            Raise(() => RewardedVideoAdEndedEvent?.Invoke());
            if (!s.LateReward)
            {
                // Sent before any Close below, so the usual order is ended, rewarded, closed. With
                // a late reward it is ended, closed, rewarded.
                RaiseReward(s);
            }
        }
        if (Settings.AutoClose)
        {
            Close(s);
        }
    }

    private void RaiseReward(Showing s)
    {
        // Marked when the notice is queued, not when it is delivered, because Close may run right
        // after in the same frame and would otherwise send a second reward.
        s.RewardSent = true;
        Raise(() =>
        {
            RewardedVideoAdRewardedEvent?.Invoke(RewardPlacement);
            ReardedVideoOnAdRewardedEvent?.Invoke(RewardPlacement, RewardedInfo);
        });
    }

    private void Close(Showing s)
    {
        // The screen is freed before the closed notice goes out, so a handler of that notice can
        // request another show and have it start on the next Advance.
        _showing = null;
        switch (s.Kind)
        {
            case AdKind.Interstitial:
                Raise(() =>
                {
                    InterstitialAdClosedEvent?.Invoke();
                    InterstitialOnAdClosedEvent?.Invoke(InterstitialInfo);
                });
                break;
            case AdKind.Rewarded:
                Raise(() =>
                {
                    RewardedVideoAdClosedEvent?.Invoke();
                    ReardedVideoOnAdClosedEvent?.Invoke(RewardedInfo);
                });
                // Some networks report the reward of a finished video only after its close.
                if (s.Played && !s.RewardSent)
                {
                    RaiseReward(s);
                }
                break;
            case AdKind.AppOpen:
                // Not null here, since StartAppOpen, which makes showings of this kind, always
                // sets the ad.
                var ad = s.AppOpenAd!;
                Raise(ad.RaiseDismissed);
                break;
        }
    }

    /// <summary>
    /// Offering the button is separate from earning the reward: a rewarded video can be closed at
    /// any moment, while the other kinds need CloseButtonDelaySeconds on screen first.
    /// </summary>
    private bool CanClose(Showing s) => s.Kind == AdKind.Rewarded || s.Elapsed >= Settings.CloseButtonDelaySeconds;

    private ImpressionData Impression(AdInfo info, double low, double high)
    {
        // Places the draw between low and high and keeps six decimals: 0.004 and 0.012 with a draw
        // of 0.5 give 0.008.
        var revenue = Math.Round(low + (high - low) * _rng.Value, 6);
        // The invariant culture keeps a point as the decimal sign; a comma from the user's locale
        // would break the JSON below.
        var text = revenue.ToString("R", CultureInfo.InvariantCulture);
        var all = $"{{\"adNetwork\":\"{Platform}\",\"adUnit\":\"{info.AdUnit}\",\"placement\":\"{info.Placement}\",\"instanceName\":\"{info.InstanceId}\",\"revenue\":{text}}}";
        return new ImpressionData(Platform, info.AdUnit, info.Placement, info.InstanceId, revenue, all);
    }

    /// <summary>
    /// Both events carry the same data, so revenue added up from both would be counted twice.
    /// App-open ads do not come through here; they report through the events of their own ad
    /// object.
    /// </summary>
    private void RaiseImpression(ImpressionData data)
    {
        ImpressionSuccessEvent?.Invoke(data);
        ImpressionDataReadyEvent?.Invoke(data);
    }

    private sealed class Showing(AdKind kind, float duration)
    {
        public AdKind Kind { get; } = kind;

        public float Duration { get; } = duration;

        public float Elapsed { get; set; }

        /// <summary>
        /// Seconds on screen at which a rewarded video closes by itself, or null when it runs to
        /// its end.
        /// </summary>
        public float? EarlyCloseAt { get; set; }

        public bool LateReward { get; set; }

        /// <summary>
        /// True once the full length has passed. Close pays a held-back reward only if this is set.
        /// </summary>
        public bool Played { get; set; }

        public bool RewardSent { get; set; }

        public SimulatedAppOpenAd? AppOpenAd { get; init; }
    }

    private sealed class AppOpenLoad(float timeLeft, Action<IAppOpenAd?, string?> completion)
    {
        public float TimeLeft { get; set; } = timeLeft;

        public Action<IAppOpenAd?, string?> Completion { get; } = completion;
    }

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

    public event Action<AppState>? AppStateChanged;

#pragma warning disable CS0067 // Nobody clicks a simulated ad, and there is no per-instance demand or offerwall here.
    /// <summary>
    /// None of the events from here to the end of the class is raised, so code that waits for one
    /// of them waits forever.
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

    public event Action? BannerAdClickedEvent;

    public event Action? BannerAdScreenPresentedEvent;

    public event Action? BannerAdScreenDismissedEvent;

    public event Action? BannerAdLeftApplicationEvent;

    public event Action<AdInfo>? BannerOnAdClickedEvent;

    public event Action<AdInfo>? BannerOnAdScreenPresentedEvent;

    public event Action<AdInfo>? BannerOnAdScreenDismissedEvent;

    public event Action<AdInfo>? BannerOnAdLeftApplicationEvent;

    public event Action? OfferwallOpenedEvent;

    public event Action? OfferwallClosedEvent;

    public event Action<AdError>? OfferwallShowFailedEvent;

    public event Action<IReadOnlyDictionary<string, object?>>? OfferwallAdCreditedEvent;

    public event Action<AdError>? GetOfferwallCreditsFailedEvent;

    public event Action<bool>? OfferwallAvailableEvent;
#pragma warning restore CS0067
}

/// <summary>A loaded simulated app-open ad; it can be shown once.</summary>
internal sealed class SimulatedAppOpenAd(SimulatedAdNetwork network) : IAppOpenAd
{
    /// <summary>
    /// Set when the network handles the request, not in Show. Two Show calls in one frame are
    /// therefore both queued, and the second fails as already shown.
    /// </summary>
    public bool Used { get; set; }

    public event Action? OnAdDidDismissFullScreenContent;

    public event Action<string>? OnAdFailedToPresentFullScreenContent;

    public event Action? OnAdDidPresentFullScreenContent;

    public event Action? OnAdDidRecordImpression;

    public event Action<string, long>? OnPaidEvent;

    public void Show() => network.RequestAppOpenShow(this);

    /// <summary>
    /// An event can be raised only from inside its own class, so the network goes through this and
    /// the methods below. It calls them from queued notices, which keeps these handlers in the same
    /// delivery order as the rest.
    /// </summary>
    public void RaiseDismissed() => OnAdDidDismissFullScreenContent?.Invoke();

    public void RaiseFailedToPresent(string message) => OnAdFailedToPresentFullScreenContent?.Invoke(message);

    public void RaisePresented() => OnAdDidPresentFullScreenContent?.Invoke();

    public void RaiseImpression() => OnAdDidRecordImpression?.Invoke();

    public void RaisePaid(string currency, long value) => OnPaidEvent?.Invoke(currency, value);
}

/// <summary>Drives a simulated network from the frame loop, and tells it when the application leaves or returns.</summary>
public sealed class AdNetworkClock : Component
{
    /// <summary>
    /// Assigned by Install just after the component is added; while it is null, the calls below do
    /// nothing.
    /// </summary>
    public SimulatedAdNetwork? Network { get; set; }

    protected internal override void Update() => Network?.Advance(Time.unscaledDeltaTime);

    /// <summary>
    /// The change is queued in the network, so handlers hear of it at the next Update, however long
    /// that takes to come.
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => Network?.ReportApplicationPause(paused);
}
