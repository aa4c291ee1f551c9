/*
 * Makes the simulated ad network go through loads, shows, clicks, expiries and offerwall visits,
 * and checks what the ads manager logs, returns to callbacks and reports to analytics. For the
 * main theory, Lines pairs each Happening with its expected log lines, and Drive sets up an
 * AdsScene in which it occurs and returns the log position where it began. The theory then looks
 * for the lines in order from that position. Pointer turns clicks and drags into presses passed
 * through an AdPointerGate, running one host frame per step. The remaining tests drive an AdsScene
 * directly, waiting for its ads to load before they show or click anything.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Services;

/// <summary>
/// Every notification the ads manager listens to, produced by the simulated network at the
/// moment it happens (a load, a show, a press on the test ad's picture or on the banner, an
/// expiry, the offerwall), reaching its handler through the frame loop and written as its line.
/// </summary>
public sealed class AdNotificationsTests
{
    private const string P = "tessel-script: I got ";
    /// <summary>
    /// The theory compares whole lines, so the order of the fields and the punctuation in these
    /// texts are part of the check.
    /// </summary>
    private const string InterstitialInfo = "adUnit: interstitial, adNetwork: simulated, instanceId: sim-interstitial-1, placement: snow_interstitial";
    private const string RewardedInfo = "adUnit: rewarded_video, adNetwork: simulated, instanceId: sim-rewarded-1, placement: snow_rewarded";
    private const string BannerInfo = "adUnit: banner, adNetwork: simulated, instanceId: sim-banner-1, placement: snow_banner";
    /// <summary>
    /// Goes between "With Placement" and "And AdInfo" with no spaces added, so the expected line
    /// reads "With Placementplacement: snow_rewarded, rewardName: Reward, rewardAmount: 1And AdInfo
    /// adUnit: rewarded_video" and so on.
    /// </summary>
    private const string Placement = "placement: snow_rewarded, rewardName: Reward, rewardAmount: 1";

    /// <summary>
    /// Press points are the centres of the overlay's own rectangles, so they follow a change of
    /// layout. The banner point assumes a banner at the bottom.
    /// </summary>
    private static readonly Vector2 Picture = AdOverlayLayout.Art.Center;
    private static readonly Vector2 Close = AdOverlayLayout.CloseButton.Center;
    private static readonly Vector2 Banner = AdOverlayLayout.Banner(BannerPosition.BOTTOM).Center;

    /// <summary>
    /// A new value needs a row in Lines, or the theory never runs it, and usually a case in Drive's
    /// last switch. That switch has no default, so a value without a case would only load the ads
    /// and then find no lines of its own.
    /// </summary>
    public enum Happening
    {
        InterstitialLoads,
        InterstitialFailsToLoad,
        InterstitialPlays,
        InterstitialFailsToShow,
        InterstitialPictureClicked,
        VideoLoads,
        VideoFailsToLoad,
        VideoPlays,
        VideoFailsToShow,
        VideoPictureClicked,
        VideoExpires,
        BannerClickedAndPageClosed,
        BannerPagePictureClicked,
        OfferwallStarts,
        OfferwallStartsWithoutFill,
        OfferwallPlays,
        OfferwallWithoutOffers,
        OfferwallCreditsAskedWithoutOffers,
    }

    /// <summary>
    /// The order within a row is checked, but gaps are allowed. A played video starts with
    /// availability False, because showing it uses it up, and its reward line comes before the
    /// closed lines. An expiry gives False and then True, the True belonging to the replacement
    /// video. The offerwall credits its 10 only after it has closed. Failure codes tell the causes
    /// apart: 509 for a load without fill, 520 for a show that failed, 530 for an offerwall without
    /// offers and 531 for a credits request that failed.
    /// </summary>
    public static TheoryData<Happening, string[]> Lines => new()
    {
        { Happening.InterstitialLoads, [P + "InterstitialAdReadyEvent", P + "InterstitialAdReadyDemandOnlyEvent for instance: sim-interstitial-1", P + "InterstitialOnAdReadyEvent With AdInfo " + InterstitialInfo] },
        {
            Happening.InterstitialFailsToLoad,
            [
                P + "InterstitialAdLoadFailedEvent, code: 509, description : No ads to show",
                P + "InterstitialAdLoadFailedDemandOnlyEvent for instance: sim-interstitial-1, error code: 509,error description : No ads to show",
                P + "InterstitialOnAdLoadFailed With Error code: 509, description: No ads to show",
            ]
        },
        {
            Happening.InterstitialPlays,
            [
                P + "InterstitialAdOpenedEvent",
                P + "InterstitialAdOpenedDemandOnlyEvent for instance: sim-interstitial-1",
                P + "InterstitialOnAdOpenedEvent With AdInfo " + InterstitialInfo,
                P + "InterstitialAdShowSucceededEvent",
                P + "InterstitialOnAdShowSucceededEvent With AdInfo " + InterstitialInfo,
                P + "InterstitialAdClosedEvent",
                P + "InterstitialAdClosedDemandOnlyEvent for instance: sim-interstitial-1",
                P + "InterstitialOnAdClosedEvent With AdInfo " + InterstitialInfo,
            ]
        },
        {
            Happening.InterstitialFailsToShow,
            [
                P + "InterstitialAdShowFailedEvent, code :  520, description : Show failed: the ad could not be played",
                P + "InterstitialAdShowFailedDemandOnlyEvent for instance: sim-interstitial-1, error code :  520,error description : Show failed: the ad could not be played",
                P + "InterstitialOnAdShowFailedEvent With Error code: 520, description: Show failed: the ad could not be played And AdInfo " + InterstitialInfo,
            ]
        },
        {
            Happening.InterstitialPictureClicked,
            [P + "InterstitialAdClickedEvent", P + "InterstitialAdClickedDemandOnlyEvent for instance: sim-interstitial-1", P + "InterstitialOnAdClickedEvent With AdInfo " + InterstitialInfo]
        },
        {
            Happening.VideoLoads,
            [P + "RewardedVideoAvailabilityChangedEvent, value = True", P + "RewardedVideoAdLoadedDemandOnlyEvent for instance: sim-rewarded-1", P + "ReardedVideoOnAdAvailable With AdInfo " + RewardedInfo]
        },
        {
            Happening.VideoFailsToLoad,
            [
                P + "RewardedVideoAdLoadFailedDemandOnlyEvent for instance: sim-rewarded-1, code :  509, description : No ads to show",
                P + "RewardedVideoAvailabilityChangedEvent, value = False",
                P + "ReardedVideoOnAdUnavailable",
            ]
        },
        {
            Happening.VideoPlays,
            [
                P + "RewardedVideoAvailabilityChangedEvent, value = False",
                P + "RewardedVideoAdOpenedEvent",
                P + "RewardedVideoAdOpenedDemandOnlyEvent for instance: sim-rewarded-1",
                P + "ReardedVideoOnAdOpenedEvent With AdInfo " + RewardedInfo,
                P + "RewardedVideoAdStartedEvent",
                P + "RewardedVideoAdEndedEvent",
                P + "RewardedVideoAdRewardedEvent, amount = 1 name = Reward",
                P + "RewardedVideoAdRewardedDemandOnlyEvent for instance: sim-rewarded-1",
                P + "ReardedVideoOnAdRewardedEvent With Placement" + Placement + "And AdInfo " + RewardedInfo,
                P + "RewardedVideoAdClosedEvent",
                P + "RewardedVideoAdClosedDemandOnlyEvent for instance: sim-rewarded-1",
                P + "ReardedVideoOnAdClosedEvent With AdInfo " + RewardedInfo,
            ]
        },
        {
            Happening.VideoFailsToShow,
            [
                P + "RewardedVideoAdShowFailedEvent, code :  520, description : Show failed: the ad could not be played",
                P + "RewardedVideoAdShowFailedDemandOnlyEvent for instance: sim-rewarded-1, code :  520, description : Show failed: the ad could not be played",
                P + "ReardedVideoOnAdShowFailedEvent With Error code: 520, description: Show failed: the ad could not be played And AdInfo " + RewardedInfo,
            ]
        },
        {
            Happening.VideoPictureClicked,
            [
                P + "RewardedVideoAdClickedEvent, name = Reward",
                P + "RewardedVideoAdClickedDemandOnlyEvent for instance: sim-rewarded-1",
                P + "ReardedVideoOnAdClickedEvent With Placement" + Placement + "And AdInfo " + RewardedInfo,
            ]
        },
        {
            Happening.VideoExpires,
            [P + "RewardedVideoAvailabilityChangedEvent, value = False", P + "ReardedVideoOnAdUnavailable", P + "RewardedVideoAvailabilityChangedEvent, value = True"]
        },
        {
            Happening.BannerClickedAndPageClosed,
            [
                P + "BannerAdClickedEvent",
                P + "BannerOnAdClickedEvent With AdInfo " + BannerInfo,
                P + "BannerAdScreenPresentedEvent",
                P + "BannerOnAdScreenPresentedEvent With AdInfo " + BannerInfo,
                P + "BannerAdScreenDismissedEvent",
                P + "BannerOnAdScreenDismissedEvent With AdInfo " + BannerInfo,
            ]
        },
        {
            Happening.BannerPagePictureClicked,
            [
                P + "BannerAdScreenPresentedEvent",
                P + "BannerAdLeftApplicationEvent",
                P + "BannerOnAdLeftApplicationEvent With AdInfo " + BannerInfo,
                P + "BannerAdScreenDismissedEvent",
                P + "BannerOnAdScreenDismissedEvent With AdInfo " + BannerInfo,
            ]
        },
        { Happening.OfferwallStarts, [P + "SdkInitializationCompletedEvent", "I got OfferwallAvailableEvent, value = True"] },
        { Happening.OfferwallStartsWithoutFill, [P + "SdkInitializationCompletedEvent", "I got OfferwallAvailableEvent, value = False"] },
        { Happening.OfferwallPlays, ["I got OfferwallOpenedEvent", "I got OfferwallClosedEvent", "I got OfferwallAdCreditedEvent, current credits = 10 totalCredits = 10"] },
        { Happening.OfferwallWithoutOffers, ["I got OfferwallShowFailedEvent, code :  530, description : The offerwall has no offers"] },
        { Happening.OfferwallCreditsAskedWithoutOffers, ["I got GetOfferwallCreditsFailedEvent, code :  531, description : The offerwall could not be reached"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_notification_reaches_its_handler_when_it_happens_and_writes_its_line(Happening happening, string[] expected)
    {
        var (scene, from) = Drive(happening);

        // The lines since the happening began, in the order they were written; other lines may come between.
        var lines = scene.Log.Lines.Skip(from).Select(l => l.Text).ToList();
        // Starting at -1 makes the first search begin at index 0.
        var at = -1;
        foreach (var line in expected)
        {
            // Searching from at + 1 enforces the order and stops one log line from satisfying two
            // expected ones. If the last match was at 4, the search starts at 5. A missing line
            // gives -1, which is never greater than at, not even on the first pass, so the
            // assertion below catches it.
            var next = lines.FindIndex(at + 1, l => l == line);
            Assert.True(next > at, $"no line \"{line}\" after line {at} in:\n" + string.Join("\n", lines));
            at = next;
        }
    }

    /// <summary>
    /// Works in two stages: settings that make the happening certain, then the calls or presses
    /// that set it off. From is the number of log lines written before the second stage, or 0 when
    /// the loading itself is what is tested.
    /// </summary>
    private static (AdsScene Scene, int From) Drive(Happening happening)
    {
        // The five happenings that need an empty network get NoFill; the failures to show use
        // Fill, since an ad has to load before its show can fail.
        var settings = AdSimulationSettings.For(happening switch
        {
            Happening.InterstitialFailsToLoad or Happening.VideoFailsToLoad or Happening.OfferwallStartsWithoutFill
                or Happening.OfferwallWithoutOffers or Happening.OfferwallCreditsAskedWithoutOffers => AdSimulationMode.NoFill,
            _ => AdSimulationMode.Fill,
        });
        // A ShowFailChance of 1 makes the failure certain. An expiry of 5 s falls inside the 7 s
        // that the expiry case runs. With AutoClose off, the banner's page stays until the test
        // presses something, so its end can be put down to that press.
        settings = happening switch
        {
            Happening.InterstitialFailsToShow or Happening.VideoFailsToShow => settings with { ShowFailChance = 1f },
            Happening.VideoExpires => settings with { RewardedExpirySeconds = 5f },
            Happening.BannerClickedAndPageClosed or Happening.BannerPagePictureClicked => settings with { AutoClose = false },
            _ => settings,
        };
        var scene = new AdsScene(settings);
        var gate = new Pointer(scene);
        // These notifications come while the scene starts up, so the whole log counts and nothing
        // has to be shown or clicked.
        if (happening is Happening.InterstitialLoads or Happening.InterstitialFailsToLoad or Happening.VideoLoads
            or Happening.VideoFailsToLoad or Happening.OfferwallStarts or Happening.OfferwallStartsWithoutFill)
        {
            scene.Host.RunFor(1.5f);
            return (scene, 0);
        }
        // Without fill there is nothing for WhenLoaded to wait for, so the two offerwall
        // happenings that get here run for a fixed time instead.
        if (settings.FillRate > 0f)
        {
            scene.WhenLoaded();
        }
        else
        {
            scene.Host.RunFor(1.5f);
        }
        // Counted after loading, so that start-up lines cannot match. The expiry case depends on
        // this: its "value = True" must come from the fresh video, not from the first load.
        var from = scene.Log.Lines.Count;
        switch (happening)
        {
            case Happening.InterstitialPlays or Happening.InterstitialFailsToShow:
                scene.Ads.ShowInterstitial();
                // Long enough for the ad to open, play and close by itself, since the expected
                // lines run up to the closed events. A failed show needs less but shares the case.
                scene.Host.RunFor(5f);
                break;
            case Happening.InterstitialPictureClicked:
                scene.Ads.ShowInterstitial();
                // One frame puts the ad on screen before the press; the frame after the click lets
                // its notification reach the handler and the log.
                scene.Host.Frame();
                gate.Click(Picture);
                scene.Host.Frame();
                break;
            case Happening.VideoPlays or Happening.VideoFailsToShow:
                // No callback is needed here, as only the log lines are checked.
                scene.Ads.ShowRewarded(null);
                scene.Host.RunFor(5f);
                break;
            case Happening.VideoPictureClicked:
                scene.Ads.ShowRewarded(null);
                scene.Host.Frame();
                gate.Click(Picture);
                scene.Host.Frame();
                break;
            case Happening.VideoExpires:
                // 7 s cover the expiry at 5 s and the loading of a replacement, which the
                // assertion below confirms. Nothing is shown, so the availability changes can only
                // come from the expiry.
                scene.Host.RunFor(7f);
                Assert.True(scene.Network.IsRewardedVideoAvailable(), "the fresh video did not load");
                break;
            case Happening.BannerClickedAndPageClosed:
                gate.Click(Banner);
                Assert.Equal(AdKind.Banner, scene.Network.CurrentAd?.Kind);
                // The page is still up after 10 s without input, so the dismissed lines can only
                // come from the press on the close button.
                scene.Host.RunFor(10f);
                Assert.NotNull(scene.Network.CurrentAd);
                gate.Click(Close);
                scene.Host.Frame();
                Assert.Null(scene.Network.CurrentAd);
                break;
            case Happening.BannerPagePictureClicked:
                gate.Click(Banner);
                scene.Host.Frame();
                gate.Click(Picture);
                scene.Host.Frame();
                // A press on the page's picture leaves the application and also ends the page,
                // with no press on the close button. A click on a video's picture, by contrast,
                // leaves the video playing.
                Assert.Null(scene.Network.CurrentAd);
                break;
            case Happening.OfferwallPlays:
                scene.Network.ShowOfferwall();
                scene.Host.RunFor(5f);
                break;
            case Happening.OfferwallWithoutOffers:
                scene.Network.ShowOfferwall();
                scene.Host.Frames(2);
                break;
            case Happening.OfferwallCreditsAskedWithoutOffers:
                // Asks for the credits without opening the offerwall, which is why this NoFill
                // case ends in code 531 and the one above in 530.
                scene.Network.GetOfferwallCredits();
                scene.Host.Frames(2);
                break;
        }
        return (scene, from);
    }

    /// <summary>
    /// A click counts only when the press both starts and ends on the target. Both halves are tried
    /// on the banner, and a drag from the picture to the close button tries it on the interstitial.
    /// </summary>
    [Fact]
    public void Presses_that_start_or_end_off_the_picture_or_the_banner_click_nothing()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        var gate = new Pointer(scene);

        // Onto the banner from beside it, and off it again.
        gate.Drag(Banner - new Vector2(0f, 400f), Banner);
        gate.Drag(Banner, Banner - new Vector2(0f, 400f));
        Assert.Null(scene.Network.CurrentAd);

        scene.Ads.ShowInterstitial();
        scene.Host.Frame();
        gate.Drag(Picture, Close);
        // A point inside the ad's card but off its picture: the card's centre in X, and 60 units
        // in from its Y edge.
        gate.Click(AdOverlayLayout.Card.Center with { Y = AdOverlayLayout.Card.Y + 60f });
        scene.Host.Frames(2);

        // The search text leaves out the prefix and any ending, so any line containing the event's
        // name would fail the test.
        Assert.False(scene.Log.Contains("BannerAdClickedEvent"));
        Assert.False(scene.Log.Contains("InterstitialAdClickedEvent"));
    }

    [Fact]
    public void A_click_on_a_video_leaves_it_playing_and_its_reward_still_comes()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        // Collects every call of the callback, so the comparison with [true] proves both that the
        // reward was paid and that it was reported just once.
        var got = new List<bool>();

        scene.Ads.ShowRewarded(got.Add);
        scene.Host.Frame();
        new Pointer(scene).Click(Picture);
        scene.RunUntilNoAd();
        scene.Host.Frame();

        Assert.Equal([true], got);
        Assert.Equal(1, scene.Log.Count(P + "RewardedVideoAdClickedEvent"));
    }

    [Fact]
    public void The_banners_page_covers_the_game_until_it_is_closed_and_the_banner_is_still_up_after()
    {
        var scene = new AdsScene(AdSimulationSettings.For(AdSimulationMode.Fill) with { AutoClose = false }).WhenLoaded();
        var gate = new Pointer(scene);

        gate.Click(Banner);
        var page = Assert.NotNull(scene.Network.CurrentAd);
        Assert.True(page.CanClose);
        // No interstitial or video over the page: the network says another ad is on screen.
        scene.Ads.ShowInterstitial();
        scene.Host.Frames(2);
        // Code 512 stands for a show refused because another ad is up, unlike the 520 of an ad
        // that could not be played. The match stops at the code, leaving the description open.
        Assert.True(scene.Log.Contains(P + "InterstitialAdShowFailedEvent, code :  512"));

        gate.Click(Close);
        scene.Host.Frame();
        Assert.Null(scene.Network.CurrentAd);
        Assert.True(scene.Network.BannerVisible);
    }

    /// <summary>
    /// An offerwall left to finish credits 10, as the OfferwallPlays row shows. Here it is closed
    /// after two frames, so the total has to stay 0.
    /// </summary>
    [Fact]
    public void An_offerwall_closed_before_its_offer_ends_credits_nothing()
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();

        scene.Network.ShowOfferwall();
        scene.Host.Frames(2);
        Assert.Equal(AdKind.Offerwall, scene.Network.CurrentAd?.Kind);
        Assert.True(scene.Network.CloseCurrentAd());
        scene.Network.GetOfferwallCredits();
        scene.Host.Frames(2);

        Assert.True(scene.Log.Contains("I got OfferwallClosedEvent"));
        // The single credited line is the answer to GetOfferwallCredits; a second one would mean
        // that closing had credited something too.
        Assert.Equal(1, scene.Log.Count("I got OfferwallAdCreditedEvent"));
        Assert.True(scene.Log.Contains("I got OfferwallAdCreditedEvent, current credits = 0 totalCredits = 0"));
    }

    [Fact]
    public void An_expired_video_is_not_offered_and_a_request_meanwhile_completes_with_false()
    {
        // A load time of 2 s leaves a gap between the expiry and the replacement video. The
        // request below has to fall into that gap, or it would find a video to play.
        var scene = new AdsScene(AdSimulationSettings.For(AdSimulationMode.Fill) with { RewardedExpirySeconds = 5f, LoadSeconds = 2f }).WhenLoaded();
        var got = new List<bool>();

        Assert.True(scene.Host.RunUntil(() => !scene.Network.IsRewardedVideoAvailable(), 600), "the video never expired");
        scene.Ads.ShowRewarded(got.Add);

        // No frame runs between the request and this check, so the callback must be called before
        // ShowRewarded returns.
        Assert.Equal([false], got);
        Assert.True(scene.Host.RunUntil(scene.Network.IsRewardedVideoAvailable, 300), "no fresh video after the expiry");
    }

    public enum AdFormat
    {
        Banner,
        Interstitial,
        Rewarded,
    }

    /// <summary>
    /// The banner row shows nothing itself, because the banner is already up once the scene has
    /// loaded and its impression is reported without a call.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner, "banner", "snow_banner", "sim-banner-1")]
    [InlineData(AdFormat.Interstitial, "interstitial", "snow_interstitial", "sim-interstitial-1")]
    [InlineData(AdFormat.Rewarded, "rewarded_video", "snow_rewarded", "sim-rewarded-1")]
    public void Every_kind_of_ad_reports_its_impression_to_analytics_and_attribution(AdFormat format, string unit, string placement, string instance)
    {
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        if (format == AdFormat.Interstitial)
        {
            scene.Ads.ShowInterstitial();
        }
        else if (format == AdFormat.Rewarded)
        {
            scene.Ads.ShowRewarded(null);
        }
        scene.Host.Frames(2);

        // The banner's impression is also logged in the interstitial and rewarded rows, so the
        // filter on the ad unit is what makes a single match possible.
        var impression = Assert.Single(scene.Analytics.Events, e => e.Name == "ad_impression" && e.Text("ad_unit_name") == unit);
        // The first five parameters are compared as "name=value" text in a fixed order, so
        // reordering them fails the test. The instance id is expected under ad_format. The sixth,
        // the revenue, is only required to be a positive number.
        Assert.Equal(
            ["ad_platform=simulated", "ad_source=simulated", "ad_unit_name=" + unit, "ad_format=" + instance, "currency=USD"],
            impression.Parameters.Take(5).Select(p => p.ToString()).ToArray());
        var value = impression.Parameters[5];
        Assert.Equal("value", value.Name);
        Assert.True(value.IsNumber && value.Number > 0d);
        var record = Assert.Single(scene.Attribution.Records, r => r.AdRevenueUnit == unit);
        // Analytics and attribution must carry exactly the same amount; the comparison has no
        // tolerance, so rounding on one side would fail it.
        Assert.Equal(value.Number, record.Revenue);
        Assert.Equal(("USD", "simulated", placement), (record.Currency, record.AdRevenueNetwork, record.AdRevenuePlacement));
        // The doubled brace gives a single one, so the banner row looks for
        // {"adNetwork":"simulated","adUnit":"banner", and so on. The text stops right after
        // "revenue": because the amount is not fixed here.
        var data = $"{{\"adNetwork\":\"simulated\",\"adUnit\":\"{unit}\",\"placement\":\"{placement}\",\"instanceName\":\"{instance}\",\"revenue\":";
        Assert.True(scene.Log.Contains("tessel - script: I got ImpressionSuccessEvent allData: " + data));
        Assert.True(scene.Log.Contains("tessel - script: I got ImpressionDataReadyEvent ToString(): adNetwork: simulated, adUnit: " + unit));
    }

    /// <summary>The desktop's pointer, fed through the ad gate a frame at a time, as the host does.</summary>
    private sealed class Pointer(AdsScene scene)
    {
        /// <summary>
        /// One gate serves all frames of a Pointer, since a press begun in one frame is judged by
        /// where it is released in a later one.
        /// </summary>
        private readonly AdPointerGate _gate = new();

        /// <summary>
        /// A drag that ends where it began, so a click also takes three host frames.
        /// </summary>
        public void Click(Vector2 at) => Drag(at, at);

        /// <summary>
        /// Pressed at from, moved to to while still held, then released there. Leaving out the
        /// middle frame would turn the move and the release into a single step.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to)
        {
            Frame(from, held: true);
            Frame(to, held: true);
            Frame(to, held: false);
        }

        private void Frame(Vector2 at, bool held)
        {
            // The pointer is fed before the host's frame, so that what the press causes in the
            // network can be handled in that same frame.
            _gate.FeedPointer(scene.Engine.Input, scene.Network, at, held, tapped: false);
            scene.Host.Frame();
        }
    }
}
