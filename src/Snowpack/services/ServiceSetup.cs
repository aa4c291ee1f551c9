namespace Snowpack;

/// <summary>Start-up of the local stand-ins for the outside services.</summary>
public static partial class ServiceSetup
{
    /// <summary>
    /// Registers in <paramref name="engine"/>'s services: the deployment settings (from
    /// <c>services.json</c> in <paramref name="dataDir"/>, else the shipped defaults), the
    /// simulated ad network (<see cref="IAdNetwork"/>, <see cref="IAppOpenAdNetwork"/> and
    /// <see cref="SimulatedAdNetwork"/>, driven by a persistent "AdNetwork" object), analytics
    /// (<c>analytics.jsonl</c>) and attribution (<c>attribution.jsonl</c>). <paramref name="adsMode"/>
    /// is fill, nofill or flaky; null or empty lets the settings file choose (fill if it does not).
    /// Call it before the ads manager starts.
    /// </summary>
    public static SimulatedAdNetwork InstallSimulations(Engine engine, string dataDir, AdSimulationMode? adsMode) => Install(engine, dataDir, adsMode, null);

    /// <summary>The same, with the mode as text (fill, nofill or flaky); unknown text warns and falls back to fill.</summary>
    public static SimulatedAdNetwork InstallSimulations(Engine engine, string dataDir, string? adsMode) => Install(engine, dataDir, null, adsMode);

    private static SimulatedAdNetwork Install(Engine engine, string dataDir, AdSimulationMode? given, string? text)
    {
        var log = engine.Log;
        var settings = ServiceSettings.Load(dataDir, log);
        engine.Services.Set(settings);

        var mode = given ?? ModeFromText(string.IsNullOrWhiteSpace(text) ? settings.Ads : text, log);
        var network = SimulatedAdNetwork.Install(engine, AdSimulationSettings.For(mode));

        var analytics = JsonlAnalytics.InDataDirectory(dataDir, log);
        engine.Services.Set<IAnalytics>(analytics);
        var attribution = JsonlAttribution.InDataDirectory(dataDir, log);
        engine.Services.Set<IAttribution>(attribution);
        engine.Quitting += () =>
        {
            analytics.Dispose();
            attribution.Dispose();
        };

        InstallOutsideServices(engine, dataDir, settings);

        log.Info($"services: simulated ads ({AdSimulationModes.ModeName(mode)}), analytics to {analytics.Path}");
        return network;
    }

    private static AdSimulationMode ModeFromText(string? text, Log log)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return AdSimulationMode.Fill;
        }
        try
        {
            return AdSimulationModes.ParseMode(text);
        }
        catch (ArgumentException e)
        {
            log.Warning(e.Message + " Falling back to fill.");
            return AdSimulationMode.Fill;
        }
    }
}
