using Snowpack.Platform;

namespace Snowpack.Tests.Services;

public sealed class ManagerAdsWiringTests
{
    private static int Heard(AdsScene scene, string text) => scene.Log.Lines.Count(l => l.Text == text);

    [Fact]
    public void The_manager_hears_each_notification_once_while_alive_and_none_after_it_is_destroyed()
    {
        const string ready = "tessel-script: I got InterstitialAdReadyEvent";
        var scene = new AdsScene(AdSimulationMode.Fill).WhenLoaded();
        Assert.Equal(1, Heard(scene, ready));

        scene.Engine.Destroy(scene.Ads.gameObject);
        scene.Host.Frame();
        scene.Network.LoadInterstitial();
        scene.Network.LoadBanner(BannerPosition.BOTTOM);
        scene.Host.RunFor(3f);

        Assert.Equal(1, Heard(scene, ready));
        Assert.True(scene.Network.IsInterstitialReady(), "the network should still have loaded the interstitial");
        Assert.Null(ManagerAds.ins);
    }
}
