/*
 * Drives pointer and Esc input through AdPointerGate and checks whether the ad or the game
 * receives it. Frame feeds one frame of input to the gate and then ticks the engine; Click is a
 * pair of such frames. Whatever gets past the gate to the canvas button lands in _clicks, while Ad
 * shows whether the network still has an ad open. The tests cover presses that start before,
 * during and after an ad, since the owner of a press is settled where it began and not where it
 * ends.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Services;

namespace Snowpack.Tests.Desktop;

/// <summary>
/// The desktop's pointer and Esc, fed through the ad gate into a scene with the simulated
/// network, the game's ads manager and a full-screen button standing in for the game's UI.
/// </summary>
public sealed class AdPointerGateTests
{
    private static readonly Vector2 Middle = new(540f, 960f);
    private static readonly Vector2 CloseButton = AdOverlayLayout.CloseButton.Center;

    private readonly AdsScene _scene;
    private readonly AdPointerGate _gate = new();
    private readonly List<string> _clicks = new();
    /// <summary>
    /// Last frame's Esc state, from which Frame works out the one frame in which the key went down.
    /// </summary>
    private bool _escapeWasDown;

    public AdPointerGateTests()
    {
        _scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        var canvas = _scene.Engine.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var play = _scene.Engine.CreateObject("play", canvas.transform);
        play.AddComponent<RectTransform>().stretch = Vector4.Zero;
        // The button is stretched over the canvas, so a click that slips past the gate is recorded
        // wherever it lands.
        play.AddComponent<Button>().AddListener(() => _clicks.Add("play"));
    }

    /// <summary>
    /// Read afresh at each use, so an assertion after a frame sees that frame's ad, or null when
    /// none is open.
    /// </summary>
    private ShownAd? Ad => _scene.Network.CurrentAd;

    /// <summary>One host frame: keys and pointer as the desktop sets them, through the gate, then the engine's tick.</summary>
    private void Frame(Vector2 at, bool held, bool tapped = false, bool escape = false)
    {
        // The raw key state goes in first because the gate may then hide it from the game; the
        // tick comes last so that the engine sees only what the gate let through.
        _scene.Engine.Input.SetKey(Key.Escape, escape);
        _gate.FeedPointer(_scene.Engine.Input, _scene.Network, at, held, tapped);
        // A key held for three frames gives pressed as true, false, false, while held stays true
        // throughout.
        _gate.FeedEscape(_scene.Engine.Input, _scene.Network, pressed: escape && !_escapeWasDown, held: escape);
        _escapeWasDown = escape;
        _scene.Host.Frame();
    }

    /// <summary>
    /// Press and release need a frame each, because both the button and the ad's close control act
    /// on the release.
    /// </summary>
    private void Click(Vector2 at)
    {
        Frame(at, held: true);
        Frame(at, held: false);
    }

    private void ShowInterstitial()
    {
        _scene.Ads.ShowInterstitial();
        // These frames run on the host directly and not through Frame, so the gate is fed nothing
        // while the ad opens.
        Assert.True(_scene.Host.RunUntil(() => Ad is not null, 10), "the interstitial did not open");
    }

    [Fact]
    public void Clicks_and_taps_on_an_ad_never_reach_the_button_under_it()
    {
        ShowInterstitial();

        // A held click and a one-frame tap are separate inputs to the gate, so both are tried.
        // Only the click made after the ad has gone may count, which leaves a single "play".
        Click(Middle);
        Frame(Middle, held: false, tapped: true);
        _scene.RunUntilNoAd();
        Click(Middle);

        Assert.Equal(["play"], _clicks);
    }

    [Fact]
    public void The_close_button_acts_on_release_over_it_once_the_ad_offers_it()
    {
        ShowInterstitial();
        // Too early: the ad is not closable yet, so a full click on its close button leaves it
        // open.
        Click(CloseButton);
        Assert.NotNull(Ad);
        Assert.False(Ad!.Value.CanClose);

        Assert.True(_scene.Host.RunUntil(() => Ad is { CanClose: true }, 120));
        // Pressing on the button and letting go elsewhere cancels the close. The second press is
        // let go over the button, and the ad closes on that release, not on the press.
        Frame(CloseButton, held: true);
        Frame(Middle, held: false);
        Assert.NotNull(Ad);
        Frame(CloseButton, held: true);
        Assert.True(_gate.ClosePressed);
        Frame(CloseButton, held: false);

        Assert.Null(Ad);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Closing_a_rewarded_video_early_loses_the_reward_and_the_card_says_so()
    {
        var paid = new List<bool>();
        _scene.Ads.ShowRewarded(paid.Add);
        Assert.True(_scene.Host.RunUntil(() => Ad is not null, 10));
        Assert.Equal(AdOverlayText.RewardLost, AdOverlayText.CloseWarning(Ad!.Value));

        // A tap closes the ad within a single frame, with no held frame before it. The payout
        // callback still runs, exactly once and with false, so the game learns that nothing was
        // earned.
        Frame(CloseButton, held: false, tapped: true);
        _scene.Host.Frames(2);

        Assert.Null(Ad);
        Assert.Equal([false], paid);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_press_the_game_held_when_an_ad_opened_lets_go_off_the_canvas()
    {
        // The press reaches the game before the ad exists. When the ad takes over, the pointer is
        // moved to the parked position, so the button sees its release somewhere else and does not
        // click.
        Frame(Middle, held: true);
        ShowInterstitial();
        Frame(Middle, held: true);
        Frame(Middle, held: false);
        _scene.RunUntilNoAd();

        Assert.Empty(_clicks);
        Assert.Equal(AdPointerGate.Parked, _scene.Engine.Input.PointerPosition);
    }

    [Fact]
    public void A_press_that_began_on_an_ad_stays_the_ads_after_the_ad_has_gone()
    {
        ShowInterstitial();
        // The ad ends by itself while the button is down. The rest of that press must not become a
        // game click; the fresh click afterwards shows that the gate hands the pointer back.
        Frame(Middle, held: true);
        _scene.RunUntilNoAd();
        Frame(Middle, held: true);
        Frame(Middle, held: false);

        Assert.Empty(_clicks);
        Click(Middle);
        Assert.Equal(["play"], _clicks);
    }

    [Fact]
    public void Esc_closes_an_ad_only_once_it_may_be_closed_and_the_press_never_reaches_the_game()
    {
        // Collects what the game sees at three moments: Esc pressed while the ad cannot close
        // (false), Esc still held after it closed the ad (false), and a new press after a release
        // (true).
        var seen = new List<bool>();
        ShowInterstitial();
        Frame(Middle, held: false, escape: true);
        seen.Add(_scene.Engine.Input.GetKey(Key.Escape));
        Assert.NotNull(Ad);
        Frame(Middle, held: false);

        Assert.True(_scene.Host.RunUntil(() => Ad is { CanClose: true }, 120));
        Frame(Middle, held: false, escape: true);
        Assert.Null(Ad);
        // Still held after the ad has gone: the game must not take it for a new press.
        Frame(Middle, held: false, escape: true);
        seen.Add(_scene.Engine.Input.GetKey(Key.Escape));
        Frame(Middle, held: false);
        Frame(Middle, held: false, escape: true);
        seen.Add(_scene.Engine.Input.GetKeyDown(Key.Escape));

        Assert.Equal([false, false, true], seen);
    }

    /// <summary>
    /// Canvas y grows downwards, so 1900 lies on a bottom banner and 20 on a top one. The second
    /// value is the point beside the banner, where the game's button must get the click.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.BOTTOM, 1900f, 1700f)]
    [InlineData(BannerPosition.TOP, 20f, 300f)]
    public void A_press_on_the_banner_is_the_banners_and_one_beside_it_the_games(BannerPosition position, float onBanner, float beside)
    {
        _scene.Network.LoadBanner(position);
        Assert.True(_scene.Host.RunUntil(() => _scene.Network.BannerVisible, 120));

        Click(new Vector2(540f, onBanner));
        Assert.Empty(_clicks);
        // The banner took the click and opened its page over the game; once that is closed,
        // a press beside the banner is the game's.
        Assert.Equal(AdKind.Banner, Ad?.Kind);
        Click(CloseButton);
        Assert.Null(Ad);
        Click(new Vector2(540f, beside));
        Assert.Equal(["play"], _clicks);
    }
}
