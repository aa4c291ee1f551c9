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

        var remoteMode = Mode(options?.RemoteConfig, settings.RemoteConfig, RemoteConfigSimulationSettings.ParseMode, RemoteConfigMode.Normal, "normal", log);
        var serverFile = settings.RemoteConfigFile is { } f ? Path.GetFullPath(f, Path.GetFullPath(dataDir)) : null;
        SimulatedRemoteConfig.Install(engine, dataDir, new RemoteConfigSimulationSettings { Mode = remoteMode }, serverFile);

        var dependencies = Mode(null, settings.AnalyticsDependencies, SwitchedAnalytics.ParseStatus, DependencyStatus.Available, "available", log);
        SwitchedAnalytics.Install(engine, dependencies);

        var social = Mode(options?.Social, settings.Social, SimulatedSocialSdk.ParseMode, SocialMode.Ok, "ok", log);
        // Headless or under the bot, nobody answers the sign-in screen: it is skipped by itself.
        var unattended = (engine.Services.Get<HostControl>()?.Headless ?? true) || GameOptions.Of(options).Autoplay;
        SimulatedSocialSdk.Install(engine, social, dataDir, unattended ? 2f : null);

        if (engine.Services.Get<IAttribution>() is { } records and not SimulatedAttribution)
        {
            SimulatedAttribution.Install(engine, records, dataDir, settings.AttributionDeeplink);
        }

        log.Info($"services: simulated remote configuration ({RemoteConfigSimulationSettings.ModeName(remoteMode)}), social ({social.ToString().ToLowerInvariant()}), attribution{(offline ? "; offline" : "")}");
    }

    /// <summary>
    /// A simulation's mode: the command line's text, else the settings file's, else
    /// <paramref name="fallback"/>, as for the ads. Text that names no mode costs one warning.
    /// </summary>
    private static T Mode<T>(string? fromCommandLine, string? fromSettings, Func<string, T> parse, T fallback, string fallbackName, Log log)
    {
        var text = string.IsNullOrWhiteSpace(fromCommandLine) ? fromSettings : fromCommandLine;
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        try
        {
            return parse(text);
        }
        catch (ArgumentException e)
        {
            log.Warning($"{e.Message} Falling back to {fallbackName}.");
            return fallback;
        }
    }
}
