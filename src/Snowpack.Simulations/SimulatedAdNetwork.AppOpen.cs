/*
 * Queues app-open loads and shows, and reports their outcome through Raise. A load request becomes
 * a countdown entry in _appOpenLoads, while a show request waits in _showRequests until
 * StartAppOpen runs. A successful start takes the _showing slot, which the offerwall and the
 * banner page also use, so only one of them can hold the screen.
 */
namespace Snowpack.Platform;

public sealed partial class SimulatedAdNetwork
{
    // ---- the app-open SDK -------------------------------------------------------------------------

    public void Initialize(Action? onComplete) => Raise(() => onComplete?.Invoke());

    /// <summary>
    /// The unit id and orientation do not affect the result. Each call adds its own entry, so
    /// overlapping requests keep separate countdowns.
    /// </summary>
    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> completion) =>
        _appOpenLoads.Add(new AppOpenLoad(Settings.AppOpenLoadSeconds, completion));

    /// <summary>What the host reports when the application leaves or regains the foreground.</summary>
    public void ReportApplicationPause(bool paused)
    {
        var state = paused ? AppState.Background : AppState.Foreground;
        Raise(() => AppStateChanged?.Invoke(state));
    }

    internal void RequestAppOpenShow(SimulatedAppOpenAd ad) => _showRequests.Add(() => StartAppOpen(ad));

    private void StartAppOpen(SimulatedAppOpenAd ad)
    {
        string? failure = null;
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
        // Set on failure too: an ad gets one attempt, even when it was refused only because
        // another was on screen.
        ad.Used = true;
        if (failure is not null)
        {
            Raise(() => ad.RaiseFailedToPresent(failure));
            return;
        }
        _showing = new Showing(AdKind.AppOpen, Settings.ShowSeconds) { AppOpenAd = ad };
        // Drawn here rather than in the notice. The amount is in millionths, so 5000 means 0.005
        // USD.
        var micros = (long)Math.Round(_rng.Range(2000f, 8000f));
        Raise(() =>
        {
            ad.RaisePresented();
            ad.RaiseImpression();
            ad.RaisePaid("USD", micros);
        });
    }

    /// <summary>
    /// A class, so TimeLeft can be changed in place while the entry sits in the list.
    /// </summary>
    private sealed class AppOpenLoad(float timeLeft, Action<IAppOpenAd?, string?> completion)
    {
        public float TimeLeft { get; set; } = timeLeft;

        public Action<IAppOpenAd?, string?> Completion { get; } = completion;
    }
}
