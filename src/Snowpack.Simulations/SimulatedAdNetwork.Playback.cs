/*
 * Plays the simulated ads through time: load timers end in a fill or a failure, show requests
 * become a running Showing, and its elapsed time leads to rewards and a close. Advance drives it,
 * starting queued shows, then ageing the loads, then the ad on screen, and last running the
 * notices these steps raised. Slots and _showing change at once, while events wait in _outbox, so
 * a handler sees state that has already moved on. The random draws come from _rng in the order of
 * these steps, so reordering them changes what a given seed produces.
 */
using System.Globalization;

namespace Snowpack.Platform;

public sealed partial class SimulatedAdNetwork
{
    // ---- the clock ----------------------------------------------------------------------------------

    /// <summary>Moves the network on by <paramref name="seconds"/> of unscaled time and delivers what is due.</summary>
    public void Advance(float seconds)
    {
        if (_showRequests.Count > 0)
        {
            var requests = _showRequests.ToArray();
            _showRequests.Clear();
            // The loop runs over a copy, so a start may queue another show for the next frame.
            // Starts come before AdvanceLoads, so an ad that fills in this frame is too late for a
            // request already waiting, which fails with NotReady.
            foreach (var start in requests)
            {
                start();
            }
        }

        AdvanceLoads(seconds);
        AdvanceShowing(seconds);

        // Notices raised by the handlers below wait for the next frame, so a handler that loads
        // or shows again never re-enters this loop.
        (_delivering, _outbox) = (_outbox, _delivering);
        foreach (var notice in _delivering)
        {
            notice();
        }
        // This list becomes the outbox at the next swap, so notices left in it would be delivered
        // a second time.
        _delivering.Clear();
    }

    /// <summary>
    /// Notices run in the order raised. One raised by the steps of Advance goes out in that same
    /// call; one raised between frames or by a handler goes out in the next.
    /// </summary>
    private void Raise(Action notice) => _outbox.Add(notice);

    /// <summary>
    /// Draws from _rng only when p lies strictly between 0 and 1. Moving a setting from 1 to 0.9
    /// therefore adds a draw and shifts the results that follow it.
    /// </summary>
    private bool Chance(float p) => p >= 1f || (p > 0f && _rng.Value < p);

    private void AdvanceLoads(float dt)
    {
        // The timer runs only while the slot is Loading, because the subtraction sits behind the
        // &&. A load of 1 second with frames of 0.4 goes to 0.6, 0.2 and -0.2, and ends on the
        // third frame.
        if (_interstitial == Slot.Loading && (_interstitialTimer -= dt) <= 0f)
        {
            if (Chance(Settings.FillRate))
            {
                _interstitial = Slot.Ready;
                Raise(_interstitialReady);
            }
            else
            {
                // No retry is scheduled here, unlike for the rewarded slot; the game has to call
                // LoadInterstitial again.
                _interstitial = Slot.Empty;
                Raise(_interstitialLoadFailed);
            }
        }

        if (_rewarded == Slot.Loading && (_rewardedTimer -= dt) <= 0f)
        {
            if (Chance(Settings.FillRate))
            {
                _rewarded = Slot.Ready;
                // Without this reset the new video would inherit the last one's age and expire
                // early.
                _rewardedAge = 0f;
                Raise(_rewardedAvailable);
            }
            else
            {
                _rewarded = Slot.Empty;
                // The countdown starts on the next frame, as this branch has already been taken. A
                // negative value means that no retry is pending, so a negative setting turns the
                // retry off.
                _rewardedRetry = Settings.RewardedRetrySeconds;
                Raise(_rewardedLoadFailed);
            }
        }
        else if (_rewarded == Slot.Ready && (_rewardedAge += dt) >= Settings.RewardedExpirySeconds)
        {
            // A loaded video is good for a limited time; the network drops it, says so, and
            // loads a fresh one by itself, as it does after a failed load.
            _rewarded = Slot.Empty;
            Raise(_rewardedUnavailable);
            // The slot has to be Empty by now, since LoadRewardedVideo returns at once in any
            // other state.
            LoadRewardedVideo();
        }
        else if (_rewarded == Slot.Empty && _rewardedRetry >= 0f && (_rewardedRetry -= dt) < 0f)
        {
            // Reached after a failed load only: a shown video also leaves the slot Empty, but its
            // retry is still -1 from the load, so the game must ask for the next one.
            LoadRewardedVideo();
        }

        if (_banner == Slot.Loading && (_bannerTimer -= dt) <= 0f)
        {
            if (Chance(Settings.FillRate))
            {
                _banner = Slot.Ready;
                BannerVisible = true;
                // A banner is on screen as soon as it fills, so its impression belongs to the
                // load. The revenue is drawn now and carried by the notice.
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
            // Stepping back keeps the entry that slides into the gap from being skipped: removing
            // index 1 of 3 sets i to 0, and the loop's increment returns it to 1, where the old
            // index 2 now is.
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
    /// The completion gets either an ad or an error text, with null for the other.
    /// </summary>
    private void RaiseAppOpenLoaded(Action<IAppOpenAd?, string?> completion, SimulatedAppOpenAd? ad) =>
        Raise(ad is not null ? () => completion(ad, null) : () => completion(null, "No fill."));

    // Each ad is served by one named instance, and the network reports on that instance's
    // channel as well as on the basic and ad-information ones.
    private void RaiseInterstitialReady()
    {
        InterstitialAdReadyEvent?.Invoke();
        InterstitialAdReadyDemandOnlyEvent?.Invoke(InterstitialInfo.InstanceId);
        InterstitialOnAdReadyEvent?.Invoke(InterstitialInfo);
    }

    private void RaiseInterstitialLoadFailed()
    {
        InterstitialAdLoadFailedEvent?.Invoke(NoFill);
        InterstitialAdLoadFailedDemandOnlyEvent?.Invoke(InterstitialInfo.InstanceId, NoFill);
        InterstitialOnAdLoadFailed?.Invoke(NoFill);
    }

    private void RaiseRewardedAvailable()
    {
        RewardedVideoAvailabilityChangedEvent?.Invoke(true);
        RewardedVideoAdLoadedDemandOnlyEvent?.Invoke(RewardedInfo.InstanceId);
        ReardedVideoOnAdAvailable?.Invoke(RewardedInfo);
    }

    /// <summary>
    /// Only the instance channel receives the error; the other two learn of a failed load as the
    /// video being unavailable.
    /// </summary>
    private void RaiseRewardedLoadFailed()
    {
        RewardedVideoAdLoadFailedDemandOnlyEvent?.Invoke(RewardedInfo.InstanceId, NoFill);
        RaiseRewardedUnavailable();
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
            // A busy screen is reported ahead of a missing ad. The slot is left alone, so an ad
            // that was Ready can still be shown later.
            var error = _showing is not null ? AlreadyShowing : NotReady;
            Raise(() => RaiseInterstitialShowFailed(error));
            return;
        }
        // Emptied before the failure draw, so an ad that fails to play is used up and must be
        // loaded again.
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
            InterstitialAdOpenedDemandOnlyEvent?.Invoke(InterstitialInfo.InstanceId);
            InterstitialOnAdOpenedEvent?.Invoke(InterstitialInfo);
            InterstitialAdShowSucceededEvent?.Invoke();
            InterstitialOnAdShowSucceededEvent?.Invoke(InterstitialInfo);
            RaiseImpression(impression);
        });
    }

    private void RaiseInterstitialShowFailed(AdError error)
    {
        InterstitialAdShowFailedEvent?.Invoke(error);
        InterstitialAdShowFailedDemandOnlyEvent?.Invoke(InterstitialInfo.InstanceId, error);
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
        // Raised ahead of the failure draw, so handlers hear that the video is gone before they
        // hear that it opened or failed.
        Raise(_rewardedUnavailable);
        if (Chance(Settings.ShowFailChance))
        {
            Raise(() => RaiseRewardedShowFailed(PlaybackFailed));
            return;
        }
        var showing = new Showing(AdKind.Rewarded, Settings.ShowSeconds);
        if (Chance(Settings.EarlyCloseChance))
        {
            // With 10 seconds of show time and a factor of 0.5 the video closes at 5, before it
            // has played, and so pays nothing.
            showing.EarlyCloseAt = Settings.ShowSeconds * _rng.Range(0.2f, 0.8f);
        }
        // Matters only if the video plays to its end; an early close pays nothing either way.
        showing.LateReward = Chance(Settings.LateRewardChance);
        _showing = showing;
        var impression = Impression(RewardedInfo, 0.01, 0.03);
        Raise(() =>
        {
            RewardedVideoAdOpenedEvent?.Invoke();
            RewardedVideoAdOpenedDemandOnlyEvent?.Invoke(RewardedInfo.InstanceId);
            ReardedVideoOnAdOpenedEvent?.Invoke(RewardedInfo);
            RewardedVideoAdStartedEvent?.Invoke();
            RaiseImpression(impression);
        });
    }

    private void RaiseRewardedShowFailed(AdError error)
    {
        RewardedVideoAdShowFailedEvent?.Invoke(error);
        RewardedVideoAdShowFailedDemandOnlyEvent?.Invoke(RewardedInfo.InstanceId, error);
        ReardedVideoOnAdShowFailedEvent?.Invoke(error, RewardedInfo);
    }

    private void AdvanceShowing(float dt)
    {
        // A pause of the application freezes only the ad on screen; AdvanceLoads keeps counting.
        if (_showing is not { } s || _appPaused)
        {
            return;
        }
        s.Elapsed += dt;
        // Checked before the duration, so one long frame that passes both times still closes the
        // video unpaid.
        if (s.EarlyCloseAt is { } early && s.Elapsed >= early)
        {
            Close(s);
            return;
        }
        // Played lets the ending run once. Without AutoClose the ad stays on screen past its
        // duration and returns here each frame until it is closed.
        if (s.Elapsed < s.Duration || s.Played)
        {
            return;
        }
        s.Played = true;
        if (s.Kind == AdKind.Offerwall)
        {
            CompleteOffer();
        }
        if (s.Kind == AdKind.Rewarded)
        {
            Raise(() => RewardedVideoAdEndedEvent?.Invoke());
            // A normal reward is queued between the ended and closed notices; a late one is left
            // for Close to queue after the closed notice.
            if (!s.LateReward)
            {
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
        // Set when the reward is queued, not when it is delivered, so a Close in the same frame
        // does not pay twice.
        s.RewardSent = true;
        Raise(() =>
        {
            RewardedVideoAdRewardedEvent?.Invoke(RewardPlacement);
            RewardedVideoAdRewardedDemandOnlyEvent?.Invoke(RewardedInfo.InstanceId);
            ReardedVideoOnAdRewardedEvent?.Invoke(RewardPlacement, RewardedInfo);
        });
    }

    private void Close(Showing s)
    {
        // Cleared before the closed notice is delivered, so a handler that asks for another show
        // is not refused because of this ad.
        _showing = null;
        switch (s.Kind)
        {
            case AdKind.Interstitial:
                Raise(() =>
                {
                    InterstitialAdClosedEvent?.Invoke();
                    InterstitialAdClosedDemandOnlyEvent?.Invoke(InterstitialInfo.InstanceId);
                    InterstitialOnAdClosedEvent?.Invoke(InterstitialInfo);
                });
                break;
            case AdKind.Rewarded:
                Raise(() =>
                {
                    RewardedVideoAdClosedEvent?.Invoke();
                    RewardedVideoAdClosedDemandOnlyEvent?.Invoke(RewardedInfo.InstanceId);
                    ReardedVideoOnAdClosedEvent?.Invoke(RewardedInfo);
                });
                // Some networks report the reward of a finished video only after its close.
                if (s.Played && !s.RewardSent)
                {
                    RaiseReward(s);
                }
                break;
            case AdKind.AppOpen:
                // An app-open Showing must be created with its AppOpenAd set; this case relies on
                // it.
                var ad = s.AppOpenAd!;
                Raise(ad.RaiseDismissed);
                break;
            case AdKind.Banner:
                Raise(_bannerScreenDismissed);
                break;
            case AdKind.Offerwall:
                CloseOfferwall();
                break;
        }
    }

    // Videos can be closed unpaid at any time; a banner's page and the offerwall are the player's own to leave.
    private bool CanClose(Showing s) => s.Kind is AdKind.Rewarded or AdKind.Banner or AdKind.Offerwall || s.Elapsed >= Settings.CloseButtonDelaySeconds;

    private ImpressionData Impression(AdInfo info, double low, double high)
    {
        // A draw of 0.5 between 0.004 and 0.012 gives 0.008. Each call takes one draw.
        var revenue = Math.Round(low + (high - low) * _rng.Value, 6);
        // The invariant culture keeps the decimal separator a point; a comma would break the JSON
        // below.
        var text = revenue.ToString("R", CultureInfo.InvariantCulture);
        var all = $"{{\"adNetwork\":\"{Platform}\",\"adUnit\":\"{info.AdUnit}\",\"placement\":\"{info.Placement}\",\"instanceName\":\"{info.InstanceId}\",\"revenue\":{text}}}";
        return new ImpressionData(Platform, info.AdUnit, info.Placement, info.InstanceId, revenue, all);
    }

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
        /// Null means that the ad runs its full duration.
        /// </summary>
        public float? EarlyCloseAt { get; set; }

        public bool LateReward { get; set; }

        public bool Played { get; set; }

        public bool RewardSent { get; set; }

        public SimulatedAppOpenAd? AppOpenAd { get; init; }
    }
}
