/*
 * Tests ManagerAds, which loads and shows banners, interstitials and rewarded videos, against a
 * simulated ad network with adjustable odds. An AdsScene supplies the engine, host, network,
 * manager and recorders for analytics and attribution; tests make a request, advance frames and
 * check the callbacks, logs and recorded events. An ad that opens reports back through the frame
 * loop, whereas a request that cannot be served completes inside the call. Further tests cover the
 * doubling retry wait, reporting of paid impressions, pausing, and survival across threads and
 * scene loads.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Services;

public sealed class ManagerAdsTests
{
    [Fact]
    public void Start_up_validates_starts_the_sdk_with_the_android_key_loads_both_ads_and_shows_a_bottom_banner()
    {
        var scene = new AdsScene(AdSimulationMode.Fill);
        Assert.Same(scene.Ads, ManagerAds.ins);

        // A single frame is enough to run the manager's start-up, whose order of steps is read
        // from the log below.
        scene.Host.Frame();

        var lines = scene.Log.Lines.Select(l => l.Text).ToList();
        var validate = lines.IndexOf("tessel-script: validating the ad integration");
        var version = lines.FindIndex(l => l.StartsWith("tessel-script: engine version Snowpack", StringComparison.Ordinal));
        var init = lines.IndexOf("tessel-script: starting the ad SDK");
        // A missing line gives -1. The first index must be at least 0 and the others must rise, so
        // the check covers presence as well as order.
        Assert.True(validate >= 0 && validate < version && version < init, string.Join("\n", lines));
        Assert.Equal("3f1a7b20", scene.Ads.appKey);
        Assert.Equal("3f1a7b20", scene.Network.AppKey);
        // Needed for the manager to outlive the scene it was created in.
        Assert.True(scene.Ads.gameObject.PersistAcrossScenes);

        scene.WhenLoaded();
        Assert.True(scene.Network.BannerVisible);
        Assert.Equal(BannerPosition.BOTTOM, scene.Network.BannerPosition);
        Assert.True(scene.Log.Contains("tessel-script: I got SdkInitializationCompletedEvent"));
    }

    [Theory]
    [InlineData(false, "0a0b0c0d")]
    [InlineData(true, "1f2e3d4c")]
    public void Test_mode_starts_the_sdk_with_the_test_key_whatever_the_android_key_holds(bool testMode, string expected)
    {
        // The callback changes the keys before the first frame, when start-up picks one of them; a
        // later change would not reach the SDK.
        var scene = new AdsScene(AdSimulationSettings.For(AdSimulationMode.Fill), ads =>
        {
            ads.appKeyAndroid = "0a0b0c0d";
            ads.testAppKey = "1f2e3d4c";
            ads.enableTestMode = testMode;
        });

        scene.Host.Frame();

        Assert.Equal(expected, scene.Network.AppKey);
        // The chosen key goes to the network but must not appear in the log.
        Assert.False(scene.Log.Contains(expected));
    }

    /// <summary>
    /// As shipped, both keys are equal, so test mode makes no difference until one of them is
    /// changed. The test above uses two different keys for that reason.
    /// </summary>
    [Fact]
    public void The_shipped_test_key_is_the_android_key()
    {
        var ads = new AdsScene(AdSimulationMode.Fill).Ads;

        Assert.Equal(ads.appKeyAndroid, ads.testAppKey);
        Assert.Equal("3f1a7b20", ads.testAppKey);
    }

    /// <summary>
    /// The ways a rewarded request can end. The test turns each into simulation settings, and for
    /// an early close also into an action during the video.
    /// </summary>
    public enum VideoEnding
    {
        PlaysToTheEnd,
        PlayerClosesEarly,
        /// <summary>
        /// The network reports the close first and the reward afterwards, so the outcome has been
        /// given before the reward is known.
        /// </summary>
        CloseReportedBeforeReward,
        FailsToShow,
        NoneAvailable,
    }

    /// <summary>
    /// Each case lists the values passed to the callback, then whether the reward was noted. With a
    /// late reward the callback has already had false while the flag still becomes true. With a
    /// failed show the callback is not called at all, hence the empty array.
    /// </summary>
    [Theory]
    [InlineData(VideoEnding.PlaysToTheEnd, new[] { true }, true)]
    [InlineData(VideoEnding.PlayerClosesEarly, new[] { false }, false)]
    [InlineData(VideoEnding.CloseReportedBeforeReward, new[] { false }, true)]
    [InlineData(VideoEnding.FailsToShow, new bool[0], false)]
    [InlineData(VideoEnding.NoneAvailable, new[] { false }, false)]
    public void A_rewarded_request_ends_with_the_outcome_of_its_video(VideoEnding ending, bool[] outcomes, bool rewardNoticed)
    {
        // A chance of 1 makes the late reward or the failed show certain, so no case depends on
        // luck.
        var settings = ending switch
        {
            VideoEnding.CloseReportedBeforeReward => AdSimulationSettings.For(AdSimulationMode.Fill) with { LateRewardChance = 1f },
            VideoEnding.FailsToShow => AdSimulationSettings.For(AdSimulationMode.Fill) with { ShowFailChance = 1f },
            VideoEnding.NoneAvailable => AdSimulationSettings.For(AdSimulationMode.NoFill),
            _ => AdSimulationSettings.For(AdSimulationMode.Fill),
        };
        var scene = new AdsScene(settings);
        // A load takes 1 s, so after 1.5 s a video is ready, or without fill the first load has
        // failed.
        scene.Host.RunFor(1.5f);
        var got = new List<bool>();

        scene.Ads.ShowRewarded(got.Add);
        if (ending == VideoEnding.NoneAvailable)
        {
            // With no video to show, the answer comes inside the request, before another frame
            // runs.
            Assert.Equal([false], got);
        }
        if (ending == VideoEnding.PlayerClosesEarly)
        {
            scene.Host.RunFor(1f);
            // The video is closed one second after the request, while it is still playing; True
            // confirms that there was an ad to close.
            Assert.True(scene.Network.CloseCurrentAd());
        }
        scene.Host.RunFor(6f);

        Assert.Equal(outcomes, got.ToArray());
        Assert.Equal(rewardNoticed, scene.Ads.receivedRewardComplete);
        var shown = ending != VideoEnding.NoneAvailable;
        // The event is counted for a video that fails to open as well; it is left out just when
        // none was available.
        Assert.Equal(shown ? 1 : 0, scene.Analytics.Count(PreConsts.VIDEO_REWARD_AD_SHOW));
        if (shown)
        {
            // Every close and every show failure asks for the next video.
            Assert.True(scene.Host.RunUntil(scene.Network.IsRewardedVideoAvailable, 120));
        }
    }

    [Fact]
    public void Two_rewarded_requests_before_any_notice_give_the_outcome_to_the_second_only_once()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        var first = new List<bool>();
        var second = new List<bool>();

        scene.Ads.ShowRewarded(first.Add);
        scene.Ads.ShowRewarded(second.Add);
        scene.Host.RunFor(6f);

        // The second request replaces the first one's callback. The first caller hears nothing,
        // and the single video answers the second once.
        Assert.Empty(first);
        Assert.Equal([true], second);
        Assert.True(scene.Log.Contains("tessel-script: I got RewardedVideoAdRewardedEvent, amount = 1 name = Reward"));
    }

    [Fact]
    public void Notices_arrive_in_the_frame_loop_not_inside_the_request_and_ads_play_while_the_game_is_paused()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        // With the scale at 0 game time stands still, so the video can only play to its end if ads
        // run on real time.
        scene.Engine.Time.timeScale = 0f;
        var got = new List<bool>();

        scene.Ads.ShowRewarded(got.Add);
        // The request only queues the show; the ad and its notices come with the next frame.
        Assert.Null(scene.Network.CurrentAd);
        Assert.False(scene.Log.Contains("RewardedVideoAdOpenedEvent"));

        scene.Host.Frame();
        var ad = Assert.NotNull(scene.Network.CurrentAd);
        Assert.Equal(AdKind.Rewarded, ad.Kind);
        Assert.True(ad.IsRewarded);
        Assert.True(ad.CanClose);
        Assert.Empty(got);

        scene.RunUntilNoAd();
        // The ad's end is also reported through the frame loop, so one more frame gives the
        // callback time to arrive.
        scene.Host.Frame();
        Assert.Equal([true], got);
    }

    [Fact]
    public void An_interstitial_completion_waits_for_the_close_and_the_close_asks_for_the_next_one()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        var closed = 0;

        scene.Ads.ShowInterstitial(() => closed++);
        scene.Host.Frame();

        Assert.True(scene.Log.Contains("tessel-script: CountingDown False"));
        Assert.Equal(1, scene.Analytics.Count(PreConsts.INTER_AD_SHOW));
        var ad = Assert.NotNull(scene.Network.CurrentAd);
        Assert.Equal(AdKind.Interstitial, ad.Kind);
        // Unlike the rewarded video above, an interstitial cannot be closed as soon as it opens.
        Assert.False(ad.CanClose);
        Assert.Equal(0, closed);

        scene.RunUntilNoAd();
        scene.Host.Frame();
        Assert.Equal(1, closed);
        // The completion is cleared after it has run, so the next interstitial cannot run it
        // again.
        Assert.Null(scene.Ads.OnInterstitialClosed);
        Assert.True(scene.Host.RunUntil(scene.Network.IsInterstitialReady, 120));
    }

    [Fact]
    public void With_no_interstitial_ready_the_completion_runs_at_once_and_nothing_is_logged_to_analytics()
    {
        var scene = new AdsScene(AdSimulationMode.NoFill);
        scene.Host.RunFor(1.5f);
        var closed = 0;

        scene.Ads.ShowInterstitial(() => closed++);
        // A null completion is allowed. Together with the first call it accounts for the two log
        // lines below, while the counter stays at 1.
        scene.Ads.ShowInterstitial(null);

        Assert.Equal(1, closed);
        Assert.Equal(2, scene.Log.Count("tessel-script: CountingDown False"));
        Assert.Empty(scene.Analytics.Events);
    }

    [Fact]
    public void While_counting_down_an_interstitial_request_completes_at_once_without_showing()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        // An interstitial is loaded at this point, so the countdown flag alone is what stops it
        // from being shown.
        scene.Ads.interstitialIsCountingDown = true;
        var closed = 0;

        scene.Ads.ShowInterstitial(() => closed++);
        scene.Host.Frame();

        Assert.Equal(1, closed);
        Assert.True(scene.Log.Contains("tessel-script: CountingDown True"));
        Assert.Null(scene.Network.CurrentAd);
        // The loaded ad was not used up and can serve a request after the countdown.
        Assert.True(scene.Network.IsInterstitialReady());
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_still_runs_its_completion_and_a_fresh_one_is_requested()
    {
        var scene = new AdsScene(AdSimulationSettings.For(AdSimulationMode.Fill) with { ShowFailChance = 1f }).WhenLoaded();
        var closed = 0;

        scene.Ads.ShowInterstitial(() => closed++);
        // The failure is a notice too, so it arrives over the next frames and not inside the
        // request.
        scene.Host.Frames(2);

        // The caller goes on even though no ad was seen; otherwise a game waiting for the
        // completion would be stuck.
        Assert.Equal(1, closed);
        Assert.True(scene.Log.Contains("tessel-script: I got InterstitialAdShowFailedEvent, code :  520, description : "));
        Assert.Null(scene.Network.CurrentAd);
        Assert.True(scene.Host.RunUntil(scene.Network.IsInterstitialReady, 120));
    }

    private const string InterstitialFailed = "tessel-script: I got InterstitialAdLoadFailedEvent, code: 509, description : No ads to show";
    private const string BannerFailed = "tessel-script: I got BannerOnAdLoadFailedEvent With Error";

    /// <summary>
    /// Each gap is the wait plus 1 s of loading: the first failure comes at 1 s, then 1 + 1 + 1 = 3
    /// and 3 + 2 + 1 = 6. The run lengths fall well between two failures, so a frame of drift does
    /// not matter; 50 s, for example, lies between the sixth at 37 and the seventh at 70.
    /// </summary>
    [Theory]
    // A load takes 1 s; the waits after failures go 1, 2, 4, 8, 16, 32, 64, 64: failures at
    // about 1, 3, 6, 11, 20, 37, 70, 135 and 200 seconds (each a frame or so later).
    [InlineData(0.5f, 0)]
    [InlineData(2f, 1)]
    [InlineData(4.5f, 2)]
    [InlineData(8f, 3)]
    [InlineData(15f, 4)]
    [InlineData(28f, 5)]
    [InlineData(50f, 6)]
    [InlineData(100f, 7)]
    [InlineData(165f, 8)]
    [InlineData(230f, 9)]
    public void Without_fill_interstitials_and_banners_are_asked_for_again_after_a_doubling_wait_capped_at_64_s(float seconds, int failures)
    {
        var scene = new AdsScene(AdSimulationMode.NoFill);

        scene.Host.RunFor(seconds);

        Assert.Equal(failures, scene.Log.Count(InterstitialFailed));
        // The banner has the same count as the interstitial, so both follow the same schedule.
        Assert.Equal(failures, scene.Log.Count(BannerFailed));
        Assert.False(scene.Network.BannerVisible);
    }

    [Fact]
    public void A_fill_resets_the_wait_and_a_paused_game_does_not_hold_the_retry_back()
    {
        var scene = new AdsScene(AdSimulationMode.NoFill);
        // By 6.5 s loads have failed at about 1, 3 and 6 s. The wait of 4 s is now running, so the
        // next delay has already doubled to 8.
        scene.Host.RunFor(6.5f);
        Assert.Equal(3, scene.Log.Count(InterstitialFailed));
        Assert.Equal(8f, scene.Ads.InterstitialRetry.NextDelay);

        // The interstitial now pending fills; the SDK says so and the next failure waits 1 s again.
        scene.Ads.InterstitialAdReadyEvent();
        Assert.False(scene.Ads.InterstitialRetry.Pending);
        Assert.Equal(RetryBackoff.FirstDelay, scene.Ads.InterstitialRetry.NextDelay);
        scene.Ads.LoadInterstitial();
        scene.Engine.Time.timeScale = 0f;
        // The load asked for above takes 1 s and fails, giving the fourth failure although game
        // time is stopped.
        scene.Host.RunFor(1.05f);
        Assert.Equal(4, scene.Log.Count(InterstitialFailed));
        // A wait of 1 s and a load of 1 s make 2 s, so the fifth failure falls within 2.1 s. Had
        // the wait not been reset, it would have come several seconds later.
        scene.Host.RunFor(2.1f);
        Assert.Equal(5, scene.Log.Count(InterstitialFailed));
    }

    [Fact]
    public void A_paid_impression_goes_to_attribution_and_to_analytics_with_the_same_revenue()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();

        scene.Ads.ShowInterstitial(null);
        scene.Host.Frame();

        // The banner loaded at start-up has impressions of its own, so the last event is the one
        // that belongs to the interstitial.
        var impression = scene.Analytics.Events.Last(e => e.Name == "ad_impression");
        Assert.Equal(
            ["ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency", "value"],
            impression.Parameters.Select(p => p.Name).ToArray());
        Assert.Equal("interstitial", impression.Text("ad_unit_name"));
        Assert.Equal("USD", impression.Text("currency"));
        // Index 5 is the value, as the list of names above has just confirmed. It must be sent as
        // a number and not as text.
        var value = impression.Parameters[5];
        Assert.True(value.IsNumber);
        var record = scene.Attribution.Records[^1];
        // Both services must be given the same amount, so their revenue totals can be compared.
        Assert.Equal(value.Number, record.Revenue);
        Assert.Equal("USD", record.Currency);
        Assert.Equal("interstitial", record.AdRevenueUnit);
        Assert.True(scene.Log.Contains("tessel - script: I got ImpressionDataReadyEvent allData: "));
    }

    [Fact]
    public void An_impression_without_revenue_is_not_reported()
    {
        var scene = new AdsScene(AdSimulationMode.Fill);

        // The fifth argument, the revenue, is null. The notice is handed straight to the manager,
        // before any frame has run, so the recorders hold nothing else.
        scene.Ads.ImpressionDataReadyEvent(new ImpressionData("net", "banner", "p", "i", null, "{}"));

        Assert.Empty(scene.Analytics.Events);
        Assert.Empty(scene.Attribution.Records);
        Assert.False(scene.Log.Contains("ImpressionDataReadyEvent"));
    }

    [Fact]
    public void Pause_is_logged_and_passed_on_and_a_playing_ad_waits_for_the_return()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        scene.Ads.ShowInterstitial(null);
        scene.Host.Frame();

        scene.Engine.SetApplicationPaused(true);
        // An ad is still showing after five seconds in the background, as it does not advance
        // while the application is paused.
        scene.Host.RunFor(5f);
        Assert.NotNull(scene.Network.CurrentAd);
        scene.Engine.SetApplicationPaused(false);

        Assert.True(scene.Log.Contains("tessel-script: OnApplicationPause = True"));
        Assert.True(scene.Log.Contains("tessel-script: OnApplicationPause = False"));
        // Once the application is back, the same ad must still be able to finish.
        scene.RunUntilNoAd();
    }

    [Fact]
    public async Task An_ads_manager_built_on_another_thread_is_the_live_one_where_the_frames_run()
    {
        // Built on a worker, as a host building while its window opens would, then the frames
        // run on another thread.
        var scene = await Task.Run(() =>
        {
            var built = new AdsScene(AdSimulationMode.Fill);
            // The worker is a pooled thread that other tests run on later: leave it as found.
            ManagerAds.ins = null;
            return built;
        });
        // The code after the await may run on a different thread from the one before it, so the
        // reference is cleared here too. Whatever is found at the end was then set by the running
        // frames.
        ManagerAds.ins = null;

        scene.WhenLoaded();
        var got = new List<bool>();
        ManagerAds.ins?.ShowRewarded(got.Add);
        scene.Host.RunFor(5f);

        // Running frames made the manager current on this thread, although it was built on
        // another.
        Assert.Same(scene.Ads, ManagerAds.ins);
        Assert.Equal([true], got);
        Assert.Equal(1, scene.Analytics.Count(PreConsts.VIDEO_REWARD_AD_SHOW));
    }

    [Fact]
    public void The_ads_manager_survives_a_scene_load_and_keeps_serving()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        // The scene is registered empty, so an ads manager found after the load must be the one
        // from before it.
        scene.Engine.RegisterScene(1, _ => { });

        scene.Engine.LoadSceneImmediate(1);
        var got = new List<bool>();
        scene.Ads.ShowRewarded(got.Add);
        scene.Host.RunFor(5f);

        Assert.False(scene.Ads.gameObject.IsDestroyed);
        // The rewarded video loaded before the scene change can still be shown, and its callback
        // still arrives.
        Assert.Equal([true], got);
    }
}
