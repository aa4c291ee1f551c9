/*
 * Checks the text on the simulated ad card: kind label, countdown and close warning, each worked
 * out by AdOverlayText from a ShownAd value. One test pins the wording case by case, and the other
 * measures that asking for countdowns does not allocate.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform;

namespace Snowpack.Tests.Desktop;

[Collection(AllocationCollection.Name)]
public sealed class AdOverlayTextTests
{
    /// <summary>
    /// Seconds round up, so 2.1 shows as 3 and 0.01 still shows as 1; the finished wording appears
    /// only at exactly 0. The warning needs a rewarded ad with time left, so it is null once the
    /// reward is earned.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Interstitial, 2.1f, false, "Interstitial", "Ends in 3 s", null)]
    [InlineData(AdKind.Interstitial, 0f, true, "Interstitial", "Ad finished", null)]
    [InlineData(AdKind.AppOpen, 1f, true, "App open", "Ends in 1 s", null)]
    [InlineData(AdKind.Rewarded, 2.9f, true, "Rewarded video", "Reward in 3 s", AdOverlayText.RewardLost)]
    [InlineData(AdKind.Rewarded, 0.01f, true, "Rewarded video", "Reward in 1 s", AdOverlayText.RewardLost)]
    [InlineData(AdKind.Rewarded, 0f, true, "Rewarded video", "Reward earned", null)]
    public void The_card_names_the_kind_counts_down_and_warns_before_an_unpaid_close(
        AdKind kind, float secondsLeft, bool canClose, string label, string countdown, string? warning)
    {
        var ad = new ShownAd(kind, secondsLeft, 3f, canClose, kind == AdKind.Rewarded);

        Assert.Equal(label, AdOverlayText.KindLabel(kind));
        Assert.Equal(countdown, AdOverlayText.Countdown(ad));
        Assert.Equal(warning, AdOverlayText.CloseWarning(ad));
    }

    [Fact]
    public void Counting_down_builds_no_new_strings()
    {
        var ads = Enumerable.Range(0, 240).Select(i => new ShownAd(AdKind.Rewarded, i * 0.25f, 60f, true, i % 2 == 0)).ToArray();
        // Called once before measuring, so that first-use work is not counted against the loop.
        AdOverlayText.Countdown(ads[0]);

        var allocated = Allocations.OnThisThread(() =>
        {
            foreach (var ad in ads)
            {
                AdOverlayText.Countdown(ad);
            }
        }, tries: 2);

        Assert.Equal(0, allocated);
    }
}
