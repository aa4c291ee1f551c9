namespace Snowpack.Platform;

/// <summary>What the ad network puts on screen this frame, as the host's overlay and input see it.</summary>
public readonly record struct AdScreen(ShownAd? Ad, bool BannerVisible, BannerPosition BannerPosition)
{
    public static AdScreen Of(IAdOverlay? network) =>
        network is null ? default : new AdScreen(network.CurrentAd, network.BannerVisible, network.BannerPosition);
}

/// <summary>
/// Where the desktop draws its test advertisements, in canvas reference units (1080 × 1920), so
/// the drawing and the pointer hit-test can never disagree: the full-screen card, its close
/// button in the top-right corner (where real full-screen ads put it) and the banner strip.
/// </summary>
public static class AdOverlayLayout
{
    /// <summary>A standard 320×50 banner on a 360-wide phone screen, scaled to the reference width.</summary>
    public const float BannerHeight = 150f;

    /// <summary>A finger is wider than the drawn button: presses this close still count.</summary>
    public const float TouchSlop = 24f;

    public static readonly UiRect Screen = new(0f, 0f, Canvas.ReferenceResolution.X, Canvas.ReferenceResolution.Y);

    public static readonly UiRect Card = new(90f, 330f, 900f, 1180f);

    public static readonly UiRect CloseButton = new(760f, 70f, 260f, 112f);

    /// <summary>The picture area inside the card.</summary>
    public static readonly UiRect Art = new(Card.X + 50f, Card.Y + 300f, Card.Width - 100f, 460f);

    /// <summary>The full-width strip along the bottom, or along the top when asked for.</summary>
    public static UiRect Banner(BannerPosition position) => position == BannerPosition.TOP
        ? new UiRect(0f, 0f, Screen.Width, BannerHeight)
        : new UiRect(0f, Screen.Height - BannerHeight, Screen.Width, BannerHeight);

    public static bool HitsClose(Vector2 canvas) => Grow(CloseButton, TouchSlop).Contains(canvas);

    /// <summary>True on the ad's picture, the part of the card that takes clicks.</summary>
    public static bool HitsArt(Vector2 canvas) => Art.Contains(canvas);

    /// <summary>True when a press at <paramref name="canvas"/> lands on something the ad network shows.</summary>
    public static bool HitsOverlay(in AdScreen screen, Vector2 canvas) =>
        screen.Ad is not null || (screen.BannerVisible && Banner(screen.BannerPosition).Contains(canvas));

    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
}

/// <summary>
/// The words on the test advertisement. Built once: the overlay redraws them every frame, and a
/// countdown formatted per frame would be garbage.
/// </summary>
public static class AdOverlayText
{
    public const string Title = "Test advertisement";
    public const string Banner = "Test banner";
    public const string Close = "Close \u00D7";
    public const string RewardLost = "Close now and the reward is lost";
    public const string RewardEarned = "Reward earned";
    public const string Finished = "Ad finished";

    private const int Cached = 120;
    private static readonly string[] EndsIn = Build("Ends in {0} s");
    private static readonly string[] RewardIn = Build("Reward in {0} s");

    public static string KindLabel(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "Interstitial",
        AdKind.Rewarded => "Rewarded video",
        AdKind.AppOpen => "App open",
        AdKind.Offerwall => "Offerwall",
        _ => "Banner",
    };

    /// <summary>Whole seconds left as a countdown shows them: 2.1 s reads "3" until it is really 2.</summary>
    public static int WholeSeconds(float secondsLeft) => secondsLeft <= 0f ? 0 : (int)MathF.Ceiling(secondsLeft);

    /// <summary>"Ends in 3 s", "Reward in 3 s", and once the ad has played "Ad finished" / "Reward earned".</summary>
    public static string Countdown(in ShownAd ad)
    {
        var s = WholeSeconds(ad.SecondsLeft);
        if (s == 0)
        {
            return ad.IsRewarded ? RewardEarned : Finished;
        }
        return Pick(ad.IsRewarded ? RewardIn : EndsIn, s, ad.IsRewarded ? "Reward in {0} s" : "Ends in {0} s");
    }

    /// <summary>
    /// The warning beside the close button, or null: a rewarded video closed before its end pays
    /// nothing, and the player must read that before choosing to close it.
    /// </summary>
    public static string? CloseWarning(in ShownAd ad) =>
        ad.IsRewarded && ad.CanClose && ad.SecondsLeft > 0f ? RewardLost : null;

    private static string Pick(string[] cache, int seconds, string format) =>
        seconds < cache.Length ? cache[seconds] : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, seconds);

    private static string[] Build(string format)
    {
        var all = new string[Cached];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
        }
        return all;
    }
}
