namespace Snowpack;

public static partial class ServiceSetup
{
    /// <summary>
    /// The main-thread queue the SDK tasks continue on, network reachability (none with
    /// <c>--offline</c>), and the simulated remote configuration.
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
        log.Info($"services: simulated remote configuration ({RemoteConfigSimulationSettings.ModeName(remoteMode)}){(offline ? ", offline" : "")}");
    }
}
