namespace Snowpack;

public static partial class ServiceSetup
{
    /// <summary>
    /// The main-thread queue the SDK tasks continue on, network reachability (none with
    /// <c>--offline</c>), the simulated remote configuration, the analytics family's start-up
    /// (dependency check, collection switch) over the analytics already installed, the social
    /// SDK, and the attribution service over the record file already installed.
    /// </summary>
    private static void InstallOutsideServices(Engine engine, string dataDir, ServiceSettings settings)
    {
        var log = engine.Log;
        MainThread.Of(engine);
        var options = engine.Services.Get<LaunchOptions>();
        var offline = options?.Offline == true;
        engine.Services.Set<INetworkReachability>(FixedReachability.For(offline));

        // The command line wins over the settings file, as for the ads.
        var remoteMode = RemoteConfigMode.Normal;
        var remoteText = string.IsNullOrWhiteSpace(options?.RemoteConfig) ? settings.RemoteConfig : options.RemoteConfig;
        if (!string.IsNullOrWhiteSpace(remoteText))
        {
            try
            {
                remoteMode = RemoteConfigSimulationSettings.ParseMode(remoteText);
            }
            catch (ArgumentException e)
            {
                log.Warning(e.Message + " Falling back to normal.");
            }
        }
        var serverFile = settings.RemoteConfigFile is { } f ? Path.GetFullPath(f, Path.GetFullPath(dataDir)) : null;
        SimulatedRemoteConfig.Install(engine, dataDir, new RemoteConfigSimulationSettings { Mode = remoteMode }, serverFile);
        var dependencies = DependencyStatus.Available;
        if (!string.IsNullOrWhiteSpace(settings.AnalyticsDependencies) && !Enum.TryParse(settings.AnalyticsDependencies.Trim(), ignoreCase: true, out dependencies))
        {
            log.Warning($"Unknown analytics dependency status '{settings.AnalyticsDependencies}': use one of {string.Join(", ", Enum.GetNames<DependencyStatus>())}. Falling back to available.");
            dependencies = DependencyStatus.Available;
        }
        if (!Enum.IsDefined(dependencies))
        {
            log.Warning($"Analytics dependency status {(int)dependencies} is not one of {string.Join(", ", Enum.GetNames<DependencyStatus>())}; falling back to available.");
            dependencies = DependencyStatus.Available;
        }
        SwitchedAnalytics.Install(engine, dependencies);

        var social = SocialMode.Ok;
        var socialText = string.IsNullOrWhiteSpace(options?.Social) ? settings.Social : options.Social;
        if (!string.IsNullOrWhiteSpace(socialText))
        {
            try
            {
                social = SimulatedSocialSdk.ParseMode(socialText);
            }
            catch (ArgumentException e)
            {
                log.Warning(e.Message + " Falling back to ok.");
            }
        }
        // Headless or under the bot, nobody answers the sign-in screen: it is skipped by itself.
        var unattended = (engine.Services.Get<HostControl>()?.Headless ?? true) || options?.Autoplay == true;
        SimulatedSocialSdk.Install(engine, social, dataDir, unattended ? 2f : null);

        if (engine.Services.Get<IAttribution>() is { } records and not SimulatedAttribution)
        {
            SimulatedAttribution.Install(engine, records, dataDir, settings.AttributionDeeplink);
        }

        log.Info($"services: simulated remote configuration ({RemoteConfigSimulationSettings.ModeName(remoteMode)}), social ({social.ToString().ToLowerInvariant()}), attribution{(offline ? "; offline" : "")}");
    }
}
