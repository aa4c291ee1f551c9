namespace Snowpack;

public static partial class ServiceSetup
{
    /// <summary>
    /// The main-thread queue the SDK tasks continue on, network reachability (none with
    /// <c>--offline</c>), the simulated remote configuration, and the attribution service over
    /// the record file already installed.
    /// </summary>
    private static void InstallOutsideServices(Engine engine, string dataDir, ServiceSettings settings)
    {
        var log = engine.Log;
        MainThread.Of(engine);
        var offline = engine.Services.Get<LaunchOptions>()?.Offline == true;
        engine.Services.Set<INetworkReachability>(FixedReachability.For(offline));

        var remoteMode = RemoteConfigMode.Normal;
        if (!string.IsNullOrWhiteSpace(settings.RemoteConfig))
        {
            try
            {
                remoteMode = RemoteConfigSimulationSettings.ParseMode(settings.RemoteConfig);
            }
            catch (ArgumentException e)
            {
                log.Warning(e.Message + " Falling back to normal.");
            }
        }
        var serverFile = settings.RemoteConfigFile is { } f ? Path.GetFullPath(f, Path.GetFullPath(dataDir)) : null;
        SimulatedRemoteConfig.Install(engine, dataDir, new RemoteConfigSimulationSettings { Mode = remoteMode }, serverFile);
        if (engine.Services.Get<IAttribution>() is { } records and not SimulatedAttribution)
        {
            SimulatedAttribution.Install(engine, records, dataDir, settings.AttributionDeeplink);
        }

        log.Info($"services: simulated remote configuration ({RemoteConfigSimulationSettings.ModeName(remoteMode)}){(offline ? ", offline" : "")}");
    }
}
