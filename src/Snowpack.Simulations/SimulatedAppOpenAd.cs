/*
 * Links one app-open ad's events to the network that plays it. Show only passes the ad to
 * RequestAppOpenShow, and the network reports back through the Raise methods, needed because an
 * event can be invoked only from within its own class.
 */
namespace Snowpack.Platform;

/// <summary>A loaded simulated app-open ad; it can be shown once.</summary>
internal sealed class SimulatedAppOpenAd(SimulatedAdNetwork network) : IAppOpenAd
{
    public bool Used { get; set; }

    public event Action? OnAdDidDismissFullScreenContent;

    public event Action<string>? OnAdFailedToPresentFullScreenContent;

    public event Action? OnAdDidPresentFullScreenContent;

    public event Action? OnAdDidRecordImpression;

    public event Action<string, long>? OnPaidEvent;

    public void Show() => network.RequestAppOpenShow(this);

    /// <summary>
    /// Close queues this method itself, so the subscribers are those present at delivery.
    /// </summary>
    public void RaiseDismissed() => OnAdDidDismissFullScreenContent?.Invoke();

    public void RaiseFailedToPresent(string message) => OnAdFailedToPresentFullScreenContent?.Invoke(message);

    public void RaisePresented() => OnAdDidPresentFullScreenContent?.Invoke();

    public void RaiseImpression() => OnAdDidRecordImpression?.Invoke();

    public void RaisePaid(string currency, long value) => OnPaidEvent?.Invoke(currency, value);
}
