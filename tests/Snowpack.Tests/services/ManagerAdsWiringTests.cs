/*
 * Checks that a ManagerAds object subscribes to the ad network's notifications once and lets go of
 * them when destroyed. The first test judges by effect, counting one log line in a simulated scene
 * before and after the destroy. The second installs RecordingNetwork, a proxy whose Invoke notes
 * each handler added or removed, and compares those notes with the events reflection finds on
 * IAdNetwork. A new event on the interface is therefore covered without editing the test.
 */
using System.Reflection;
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
        // Without this check the unchanged count could simply mean that no second interstitial had
        // loaded.
        Assert.True(scene.Network.IsInterstitialReady(), "the network should still have loaded the interstitial");
        Assert.Null(ManagerAds.ins);
    }

    [Fact]
    public void Every_notification_of_the_network_is_subscribed_once_and_the_same_handler_is_removed_on_destroy()
    {
        var engine = new Engine(seed: 5, log: new Log());
        var host = new HeadlessHost(engine);
        var network = RecordingNetwork.Create();
        engine.Services.Set(network);
        var ads = ManagerAds.CreateObject(engine);
        host.Frame();

        var events = typeof(IAdNetwork).GetEvents().Select(e => e.Name).Order(StringComparer.Ordinal).ToArray();
        var recording = (RecordingNetwork)(object)network;
        Assert.Equal(events.Length, ManagerAds.WiredNotifications);
        Assert.Equal(events, recording.Added.Keys.Order(StringComparer.Ordinal));
        Assert.All(events, e => Assert.Single(recording.Added[e]));
        Assert.All(events, e => Assert.Same(ads, recording.Added[e][0].Target));
        // Ties handler names to event names, so renaming a handler in ManagerAds alone fails here.
        Assert.All(events, e => Assert.Equal(e, recording.Added[e][0].Method.Name));
        Assert.Empty(recording.Removed);

        engine.Destroy(ads.gameObject);
        host.Frame();

        Assert.Equal(events, recording.Removed.Keys.Order(StringComparer.Ordinal));
        // Delegates are equal when target and method match, so removing a different lambda or
        // another object's method would fail.
        Assert.All(events, e => Assert.Equal(recording.Added[e], recording.Removed[e]));
    }

    /// <summary>An ad network that only records which handlers are added to and removed from each of its events.</summary>
    public class RecordingNetwork : DispatchProxy
    {
        /// <summary>
        /// Keyed by event name without the accessor prefix; a double subscription shows as two
        /// entries in one list.
        /// </summary>
        public Dictionary<string, List<Delegate>> Added { get; } = [];

        public Dictionary<string, List<Delegate>> Removed { get; } = [];

        public static IAdNetwork Create() => Create<IAdNetwork, RecordingNetwork>();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // Subscribing calls the event's accessor: "add_X" loses four characters and is
            // recorded as "X", while "remove_X" loses seven.
            var name = targetMethod!.Name;
            if (name.StartsWith("add_", StringComparison.Ordinal))
            {
                Record(Added, name[4..], (Delegate)args![0]!);
            }
            else if (name.StartsWith("remove_", StringComparison.Ordinal))
            {
                Record(Removed, name[7..], (Delegate)args![0]!);
            }
            // The proxy unboxes this result, so a bool method needs a boxed false; null serves
            // void and reference types.
            return targetMethod.ReturnType.IsValueType && targetMethod.ReturnType != typeof(void)
                ? Activator.CreateInstance(targetMethod.ReturnType)
                : null;
        }

        private static void Record(Dictionary<string, List<Delegate>> into, string name, Delegate handler)
        {
            if (!into.TryGetValue(name, out var list))
            {
                into[name] = list = [];
            }
            list.Add(handler);
        }
    }
}
