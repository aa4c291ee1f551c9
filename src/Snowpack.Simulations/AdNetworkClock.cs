namespace Snowpack.Platform;

/// <summary>Drives a simulated network from the frame loop, and tells it when the application leaves or returns.</summary>
public sealed class AdNetworkClock : Component
{
    public SimulatedAdNetwork? Network { get; set; }

    protected internal override void Update() => Network?.Advance(Time.unscaledDeltaTime);

    protected internal override void OnApplicationPause(bool paused) => Network?.ReportApplicationPause(paused);
}
